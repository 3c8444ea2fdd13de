/*
 * Starts the game headless twice on one temporary folder and reads the save file after each run.
 * The first run must leave a new record; the second is given a file written by the platform's
 * formatter and must keep its values.
 */
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Models;

namespace Carom.Tests.Save;

/// <summary>The executable's headless run, as a player's first start and a later one.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Only a name is made here, not the folder, so the first run starts with a storage path that
    /// does not exist yet.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "carom-run-" + Guid.NewGuid().ToString("N"));

    static int Run(string storage)
    {
        var cl = CommandLine.Parse(new[] { "--headless", "--frames", "200", "--storage", storage });
        return GameHost.Run(cl, new RuntimeOptions { Headless = true, StoragePath = cl.Storage }, new HostOptions { Frames = cl.Frames }, null);
    }

    [Fact]
    public void FirstRun_OnAnEmptyFolder_LeavesTheNewRecord_AndALaterRunKeepsAReferenceFormatterFile()
    {
        Assert.Equal(0, Run(dir));
        var file = Path.Combine(dir, "GameData.save");
        SaveAssert.IsNewRecord(GameDataStream.Read(File.ReadAllBytes(file)));

        var stored = new GameData
        {
            Level = 5, TotalLevel = 41, Money = 2_000_000_000, InAppReviewCompleted = true, SoundOff = true,
            HapticOff = true, IsGDPRCountry = true, ActiveGun = "ак47", LastUnlockedLevel = 40,
            EarnedGuns = new List<string> { "pistol", "ak47" }, UnlockedGuns = new List<string> { "pistol", "ak47", "laser" },
        };
        // Replaces the first run's save, so the second run has to load these values and cannot
        // pass by writing a new record.
        File.WriteAllBytes(file, ReferenceFormatter.Write(stored));
        Assert.Equal(0, Run(dir));
        SaveAssert.Same(stored, GameDataStream.Read(File.ReadAllBytes(file)));
        Assert.False(File.Exists(file + ".damaged"));
    }

    public void Dispose()
    {
        // A missing folder also raises an IOException, so clean-up does not fail a test whose run
        // never created it.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
