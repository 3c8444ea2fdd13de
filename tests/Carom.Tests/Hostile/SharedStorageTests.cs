/*
 * Pits the save file against the trouble a real folder can hold: six threads saving at once, a
 * link or file already sitting at the temporary name, folders blocking the name for a damaged
 * save, and a second game on the same storage. The tests call GameDataFile and StorageLock
 * directly, and go through Program.Main only where the exit code and message matter. Console.Error
 * belongs to the whole process, so the tests that read it swap it and put it back, and the class
 * joins the ConsoleCapture collection, whose tests do not run beside each other.
 */
using Carom.Engine.Core;
using Carom.Models;
using Carom.Tests.Save;

namespace Carom.Tests.Hostile;

/// <summary>The save under sharing and tampering: writers at once, planted links, names taken, a second game.</summary>
[Collection(ConsoleCapture.Name)]
public sealed class SharedStorageTests : StorageTest
{
    [Fact]
    public void SavesAtOnce_AllSucceed_AndALoaderMeanwhileNeverFindsABrokenFile()
    {
        // Worker threads cannot fail a test by asserting, so they only count here; the asserts run
        // after the joins.
        int failedSaves = 0, brokenLoads = 0;
        bool done = false;
        var loader = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                // Before the first save lands there is no file, which is not a broken load. A file
                // that vanishes after this check does count, because FileNotFoundException is an
                // IOException.
                if (!File.Exists(SaveFile)) continue;
                // What a second game starting now would read: never a half-written or empty file.
                try
                {
                    GameDataStream.Read(File.ReadAllBytes(SaveFile));
                }
                catch (Exception e) when (e is Carom.Engine.Serialization.NrbfFormatException or IOException)
                {
                    Interlocked.Increment(ref brokenLoads);
                }
            }
        });
        loader.Start();
        var writers = Enumerable.Range(0, 6).Select(w => new Thread(() =>
        {
            // Money carries writer and round: writer 3 in round 17 saves 3017. Whichever writer
            // lands last, the remainder by 1000 is a round from 0 to 39.
            for (int i = 0; i < 40; i++)
                if (!GameDataFile.Save(SaveFile, new GameData { Money = w * 1000 + i })) Interlocked.Increment(ref failedSaves);
        })).ToArray();
        foreach (var t in writers) t.Start();
        foreach (var t in writers) t.Join();
        // Set only after the writers are joined, so the loader keeps reading until the last save
        // is done.
        Volatile.Write(ref done, true);
        loader.Join();

        Assert.Equal(0, failedSaves);
        Assert.Equal(0, brokenLoads);
        Assert.Contains(GameDataFile.Load(SaveFile).Data.Money % 1000, Enumerable.Range(0, 40));
        Assert.Empty(Directory.GetFiles(Dir, "*" + GameDataFile.TempSuffix));
    }

    [Fact]
    public void ALinkPlantedAtTheTemporaryName_IsNeverWrittenThrough()
    {
        var outside = Path.Combine(Dir, "outside");
        Directory.CreateDirectory(outside);
        var target = Path.Combine(outside, "victim.txt");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(SaveFile + GameDataFile.TempSuffix, target);

        Assert.True(GameDataFile.Save(SaveFile, new GameData { Money = 3 }));

        Assert.Equal("keep me", File.ReadAllText(target));
        // Had the planted link been moved into place as the save, LinkTarget would name the victim
        // file.
        Assert.Null(new FileInfo(SaveFile).LinkTarget);
        Assert.Equal(3, GameDataFile.Load(SaveFile).Data.Money);
    }

    [Fact]
    public void ATemporaryFileIsAlwaysNew_NeverOneThatIsThere()
    {
        var path = Path.Combine(Dir, "taken.tmp");
        File.WriteAllText(path, "someone's");
        // Dispose runs only if the open wrongly succeeds, so a failing test leaves no open handle
        // behind.
        Assert.Throws<IOException>(() => GameDataFile.OpenTemp(path).Dispose());
        Assert.Equal("someone's", File.ReadAllText(path));
    }

    [Theory]
    [InlineData(1, "GameData.save.damaged.1")]
    [InlineData(10, null)]
    public void ADamagedFile_IsKeptUnderAFreeName_OrTheMessageSaysItCouldNotBe(int foldersInTheWay, string? keptAs)
    {
        // One folder takes the bare damaged name, so the save goes to ".1". Ten take the bare name
        // and ".1" to ".9", and no name is left to try.
        for (int i = 0; i < foldersInTheWay; i++)
            Directory.CreateDirectory(DamagedFile + (i == 0 ? "" : "." + i));
        var bytes = new byte[] { 9, 9, 9 };
        File.WriteAllBytes(SaveFile, bytes);

        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.True(GameDataFile.Load(SaveFile).IsNew); }
        finally { Console.SetError(old); }

        var line = err.ToString().Trim();
        if (keptAs != null)
        {
            Assert.EndsWith($"it was kept as {keptAs} and a new game starts", line);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Dir, keptAs)));
        }
        else
        {
            Assert.Contains("could not be kept aside", line);
            Assert.DoesNotContain("it was kept as", line);
        }
        Assert.True(Directory.Exists(DamagedFile), "what held the name is left alone");
    }

    [Fact]
    public void ASecondGameOnTheSameFolder_SaysTheGameIsRunning_AndTouchesNothing()
    {
        GameDataFile.Save(SaveFile, new GameData { Money = 4242 });
        var before = File.ReadAllBytes(SaveFile);
        using (var first = StorageLock.TryAcquire(Dir))
        {
            Assert.NotNull(first);
            // Refused even though the holder is this same process.
            Assert.Null(StorageLock.TryAcquire(Dir));
            var (code, err) = Run("--headless", "--frames", "5", "--storage", Dir);
            Assert.Equal(1, code);
            Assert.Equal($"carom: the game is already running on the storage folder {Dir}; close it first, or give this run its own --storage folder", err.Trim());
            Assert.Equal(before, File.ReadAllBytes(SaveFile));
        }
        // The lock goes with the game that held it.
        Assert.Equal(0, Run("--headless", "--frames", "5", "--storage", Dir).Code);
        Assert.Equal(4242, GameDataFile.Load(SaveFile).Data.Money);
    }

    /// <summary>
    /// Runs the game inside the test process. The tuple is filled left to right, so Main has
    /// returned before the captured text is read.
    /// </summary>
    static (int Code, string Err) Run(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { return (Program.Main(args), err.ToString()); }
        finally { Console.SetError(old); }
    }
}
