/*
 * Checks that the game's own save stream and the platform's binary formatter agree on GameData.
 * The theories run each row of Records through one side's writer and the other side's reader,
 * compare with SaveAssert.Same, and also read our bytes back with our own reader. A further test
 * demands identical bytes from both writers, since files that merely load could still differ in
 * layout. The remaining tests cover what a plain comparison misses: that the two lists stay
 * separate objects, and that a stream of another class is refused.
 */
using Carom.Engine.Serialization;
using Carom.Models;

namespace Carom.Tests.Save;

/// <summary>Our writer and reader against the platform's reference binary formatter, both ways.</summary>
public sealed class GameDataStreamTests
{
    /// <summary>
    /// Nine fixed names come first, then names built from the index: Guns(17) ends with gun9 to
    /// gun16, and Guns(0) is empty. No name repeats within one list.
    /// </summary>
    static List<string> Guns(int n)
    {
        var names = new[] { "pistol", "shotgun", "ak47", "axe", "mac10", "shuriken", "laser", "revolver", "bazooka" };
        var list = new List<string>();
        for (int i = 0; i < n; i++) list.Add(i < names.Length ? names[i] : $"gun{i}");
        return list;
    }

    /// <summary>Every member off its default, strings beyond ASCII, lists of 0, 1 and 17.</summary>
    public static TheoryData<string, GameData> Records() => new()
    {
        { "new record", new GameData() },
        {
            "17 earned, 1 unlocked, non-ASCII gun", new GameData
            {
                Level = 7, TotalLevel = 123456, Money = -42, InAppReviewCompleted = true, SoundOff = true,
                HapticOff = true, IsGDPRCountry = true, ActiveGun = "пистолет-銃-🔫", LastUnlockedLevel = 99,
                EarnedGuns = Guns(17), UnlockedGuns = new List<string> { "пистолет-銃-🔫" },
            }
        },
        {
            "empty earned, 17 unlocked, extremes", new GameData
            {
                Level = int.MaxValue, TotalLevel = int.MinValue, Money = int.MaxValue, SoundOff = true,
                ActiveGun = "laser", LastUnlockedLevel = -1, EarnedGuns = new List<string>(), UnlockedGuns = Guns(17),
            }
        },
        {
            "nulls and a roomy list", new GameData
            {
                Level = 3, Money = 0, HapticOff = true, ActiveGun = null!, EarnedGuns = null!,
                UnlockedGuns = new List<string>(300) { "pistol", "ak47" },
            }
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void ReferenceFormatterFile_ReadsBackEveryValue(string name, GameData data)
    {
        // The name only labels the row in the test results; the discard keeps the parameter from
        // counting as unused.
        _ = name;
        SaveAssert.Same(data, GameDataStream.Read(ReferenceFormatter.Write(data)));
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void OurFile_ReadsBackEveryValue_InTheReferenceFormatter(string name, GameData data)
    {
        _ = name;
        // One byte array feeds both readers. A mistake shared by our writer and our reader would
        // pass the second check, but not the first.
        var bytes = GameDataStream.Write(data);
        SaveAssert.Same(data, ReferenceFormatter.Read(bytes));
        SaveAssert.Same(data, GameDataStream.Read(bytes));
    }

    [Fact]
    public void OurFile_IsByteForByteTheReferenceFormattersFile()
    {
        // Literals are interned, so equal strings are one object and both sides share them.
        var records = new[]
        {
            new GameData(),
            new GameData { Money = 5, ActiveGun = "shotgun", EarnedGuns = new List<string> { "pistol", "shotgun" } },
            // a seen string in mid-list still takes an id number in the formatter's count
            new GameData { EarnedGuns = Guns(17), UnlockedGuns = Guns(9), ActiveGun = "bazooka", IsGDPRCountry = true },
            // the same string twice in a row, a null item, long null runs, null members
            new GameData { EarnedGuns = new List<string>(300) { "ak47", "ak47", null!, "laser" }, ActiveGun = null!, UnlockedGuns = null! },
        };
        // Array equality is by element, so one differing byte fails. The built names gun9 to gun16
        // are not interned, but each occurs once in its record, so object sharing does not matter
        // for them.
        foreach (var d in records) Assert.Equal(ReferenceFormatter.Write(d), GameDataStream.Write(d));
    }

    [Fact]
    public void TwoLists_ComeBackAsTwoDistinctLists()
    {
        // Both lists of a new record are read back here; a reader that resolved them to one object
        // would let the Add below show up in UnlockedGuns.
        var d = GameDataStream.Read(GameDataStream.Write(new GameData()));
        Assert.NotSame(d.EarnedGuns, d.UnlockedGuns);
        d.EarnedGuns.Add("shotgun");
        Assert.Equal(new[] { "pistol" }, d.UnlockedGuns);
    }

    [Fact]
    public void AnotherClass_IsRefused()
    {
        // A stream with a single int member under a foreign class name. The reader must name that
        // class in its exception, so the message tells what was found.
        var bytes = new NrbfClassWriter("Models.Other", "x").Int32("a", 1).ToArray();
        var e = Assert.Throws<NrbfFormatException>(() => GameDataStream.Read(bytes));
        Assert.Contains("Models.Other", e.Message);
    }
}
