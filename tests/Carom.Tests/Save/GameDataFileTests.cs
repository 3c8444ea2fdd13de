using Carom.Engine.Serialization;
using Carom.Models;

namespace Carom.Tests.Save;

/// <summary>The save file on disk: damaged files, a write that fails halfway, repairs on loading.</summary>
public sealed class GameDataFileTests : StorageTest
{
    /// <summary>A GameData-shaped stream whose earned list declares <paramref name="slots"/> slots for <paramref name="size"/> items.</summary>
    static byte[] RecordWithList(int slots, int size) =>
        new NrbfClassWriter(GameDataStream.ClassName, "x")
            .Int32("<Level>k__BackingField", 0).Int32("<TotalLevel>k__BackingField", 0).Int32("<Money>k__BackingField", 100)
            .Boolean("<InAppReviewCompleted>k__BackingField", false).Boolean("<SoundOff>k__BackingField", false)
            .Boolean("<HapticOff>k__BackingField", false).Boolean("<IsGDPRCountry>k__BackingField", false)
            .String("<ActiveGun>k__BackingField", "pistol").Int32("<LastUnlockedLevel>k__BackingField", 0)
            .StringList("<EarnedGuns>k__BackingField", new[] { "pistol" }, slots, 1)
            .StringList("<UnlockedGuns>k__BackingField", new[] { "pistol" }, 4, 1)
            .ToArray()
            // _size is the second Int32 after the first list's _items reference; patch it in place.
            .WithSize(size);

    static byte[] Header => new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 };

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = GameDataStream.Write(new GameData { Money = 7 });
        var random = new byte[1500];
        new Random(4).NextBytes(random);

        // A 32-byte file: header, an array of two billion string slots filled by one null run, end.
        var huge = new List<byte>(Header) { 17, 1, 0, 0, 0 };
        huge.AddRange(BitConverter.GetBytes(2_000_000_000));
        huge.Add(14);
        huge.AddRange(BitConverter.GetBytes(2_000_000_000));
        huge.Add(11);

        // A library name claiming two gigabytes of text.
        var longString = new List<byte>(Header) { 12, 2, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x07 };

        // A member that is not the type the record has: Money as a string.
        var wrongType = new NrbfClassWriter(GameDataStream.ClassName, "x")
            .Int32("<Level>k__BackingField", 0).Int32("<TotalLevel>k__BackingField", 0).String("<Money>k__BackingField", "lots").ToArray();

        var bitFlip = (byte[])good.Clone();
        bitFlip[0] ^= 0x40;

        var multiMegabyte = new byte[6 * 1024 * 1024];
        good.CopyTo(multiMegabyte, 0);

        return new TheoryData<string, byte[]>
        {
            { "empty", System.Array.Empty<byte>() },
            { "truncated", good[..(good.Length / 2)] },
            { "one byte short", good[..^1] },
            { "random bytes", random },
            { "bad header byte", bitFlip },
            { "another class", new NrbfClassWriter("Models.Settings", "x").Int32("<Level>k__BackingField", 1).ToArray() },
            { "member of another type", wrongType },
            { "hostile string length", longString.ToArray() },
            { "32 bytes declaring two billion slots", huge.ToArray() },
            { "record whose list declares two billion slots", RecordWithList(2_000_000_000, 1) },
            { "list size beyond its slots", RecordWithList(4, 9) },
            { "negative list size", RecordWithList(4, -1) },
            { "a valid record followed by megabytes", multiMegabyte },
            { "text file", "Level=3\nMoney=100\n"u8.ToArray() },
        };
    }

    [Theory]
    // Rows hold megabytes of bytes: left out of discovery, where the runner would serialise every one.
    [MemberData(nameof(DamagedFiles), DisableDiscoveryEnumeration = true)]
    public void DamagedFile_IsKeptAside_AndANewRecordStarts(string name, byte[] bytes)
    {
        if (name.StartsWith("32 bytes", StringComparison.Ordinal)) Assert.Equal(32, bytes.Length);
        File.WriteAllBytes(SaveFile, bytes);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = GameDataFile.Load(SaveFile);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(result.IsNew, name);
        Assert.NotNull(result.Problem);
        SaveAssert.IsNewRecord(result.Data);
        Assert.False(File.Exists(SaveFile));
        Assert.Equal(bytes, File.ReadAllBytes(DamagedFile));
        // Hostile lengths must be refused before anything is sized by them.
        Assert.True(allocated < 32 * 1024 * 1024, $"{name}: loading allocated {allocated} bytes");
    }

    [Fact]
    public void CorruptedSaves_NeverEscapeAsAnException()
    {
        // Truncations and 1-3 byte corruptions of a real save: each loads as some record or as a
        // new one, and a loaded one is always usable (lists present and non-empty, a gun set).
        var good = GameDataStream.Write(new GameData { Money = 77, EarnedGuns = new List<string> { "pistol", "ak47" } });
        var rng = new Random(11);
        for (int n = 0; n < 3000; n++)
        {
            byte[] bytes;
            if (n < good.Length) bytes = good[..n];
            else
            {
                bytes = (byte[])good.Clone();
                int flips = 1 + rng.Next(3);
                for (int f = 0; f < flips; f++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            }
            File.WriteAllBytes(SaveFile, bytes);
            var r = GameDataFile.Load(SaveFile);
            Assert.NotEmpty(r.Data.EarnedGuns);
            Assert.NotEmpty(r.Data.UnlockedGuns);
            Assert.False(string.IsNullOrEmpty(r.Data.ActiveGun));
        }
    }

    [Fact]
    public void SecondDamagedFile_ReplacesTheFirst_SoTheNewestIsKept()
    {
        File.WriteAllBytes(SaveFile, new byte[] { 1, 2, 3 });
        GameDataFile.Load(SaveFile);
        File.WriteAllBytes(SaveFile, new byte[] { 4, 5 });
        GameDataFile.Load(SaveFile);
        Assert.Equal(new byte[] { 4, 5 }, File.ReadAllBytes(DamagedFile));
    }

    /// <summary>A disk that fills up after some bytes.</summary>
    sealed class FailingStream : MemoryStream
    {
        readonly int limit;
        public FailingStream(int limit) => this.limit = limit;
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Length + count > limit) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }
    }

    [Fact]
    public void WriteFailingHalfway_LeavesThePreviousFileIntact_AndNoTemporaryFile()
    {
        var old = new GameData { Money = 1234, TotalLevel = 9 };
        Assert.True(GameDataFile.Save(SaveFile, old));
        var oldBytes = File.ReadAllBytes(SaveFile);

        Assert.False(GameDataFile.Save(SaveFile, new GameData { Money = 1 }, path =>
        {
            // Leave a half-written temporary file on disk, as a crash would, then fail.
            File.WriteAllBytes(path, oldBytes[..100]);
            return new FailingStream(100);
        }));

        Assert.Equal(oldBytes, File.ReadAllBytes(SaveFile));
        Assert.Empty(Directory.GetFiles(Dir, "*" + GameDataFile.TempSuffix));
        SaveAssert.Same(old, GameDataFile.Load(SaveFile).Data);
    }

    [Fact]
    public void StaleTemporaryFiles_FromACrash_DoNotDisturbLoadingOrTheNextSave_AndGoWhenTheGameStarts()
    {
        GameDataFile.Save(SaveFile, new GameData { Money = 55 });
        File.WriteAllBytes(SaveFile + GameDataFile.TempSuffix, new byte[] { 0, 1, 2 });
        File.WriteAllBytes(SaveFile + "." + Guid.NewGuid().ToString("N") + GameDataFile.TempSuffix, new byte[] { 3 });
        File.WriteAllBytes(Path.Combine(Dir, "notes.tmp"), new byte[] { 4 });
        Assert.Equal(55, GameDataFile.Load(SaveFile).Data.Money);
        Assert.True(GameDataFile.Save(SaveFile, new GameData { Money = 56 }));
        Assert.Equal(56, GameDataFile.Load(SaveFile).Data.Money);
        GameDataFile.RemoveLeftovers(SaveFile);
        Assert.Equal(new[] { "notes.tmp" }, Directory.GetFiles(Dir, "*" + GameDataFile.TempSuffix).Select(Path.GetFileName));
    }

    [Fact]
    public void Repairs_FillOnlyWhatIsMissing_AndLeaveTheFileAsItWas()
    {
        var stored = new GameData
        {
            Level = 4, TotalLevel = 20, Money = -5, SoundOff = true, ActiveGun = "", LastUnlockedLevel = 8,
            EarnedGuns = new List<string>(), UnlockedGuns = null!,
        };
        File.WriteAllBytes(SaveFile, GameDataStream.Write(stored));
        var bytes = File.ReadAllBytes(SaveFile);

        var loaded = GameDataFile.Load(SaveFile);

        Assert.False(loaded.IsNew);
        var expected = new GameData { Level = 4, TotalLevel = 20, Money = -5, SoundOff = true, LastUnlockedLevel = 8 };
        SaveAssert.Same(expected, loaded.Data);
        Assert.NotSame(loaded.Data.EarnedGuns, loaded.Data.UnlockedGuns);
        Assert.Equal(bytes, File.ReadAllBytes(SaveFile));
    }

    [Theory]
    [InlineData(100, 50, 150)]
    [InlineData(int.MaxValue - 10, 16777215 * 5, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(100, -150, -50)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    public void AddMoney_SticksAtTheLimits_InsteadOfWrapping(int money, int add, int expected)
    {
        var d = new GameData { Money = money };
        d.AddMoney(add);
        Assert.Equal(expected, d.Money);
    }
}

static class PatchExtensions
{
    /// <summary>Overwrites the first list's _size (the Int32 right after its _items member reference).</summary>
    public static byte[] WithSize(this byte[] stream, int size)
    {
        var marker = "_version"u8.ToArray();
        int at = stream.AsSpan().IndexOf(marker);
        // after "_version": 3 binary types, 2 primitive types, then MemberReference (1 + 4), then _size
        int sizeAt = at + marker.Length + 3 + 2 + 5;
        BitConverter.GetBytes(size).CopyTo(stream, sizeAt);
        return stream;
    }
}
