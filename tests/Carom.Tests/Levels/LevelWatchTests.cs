using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Levels;
using Carom.Scenes;

namespace Carom.Tests.Levels;

/// <summary>
/// The live loop on a headless runtime over a copy of the shipped levels: a save that breaks the
/// level shows its problem and keeps the run going, the save that mends it opens the level again,
/// and a broken catalogue is shown the same way.
/// </summary>
public sealed class LevelWatchTests : IDisposable
{
    readonly string levels = Directory.CreateTempSubdirectory("carom-watch-levels-").FullName;
    readonly string storage = Directory.CreateTempSubdirectory("carom-watch-").FullName;
    readonly Runtime rt;
    readonly LevelWatch watch;
    // Level03: one shooter, one enemy.
    static readonly int Level = ShippedLevelTests.IndexOf("Level03");

    public LevelWatchTests()
    {
        foreach (var f in Directory.GetFiles(LevelLoader.DefaultDirectory, "*.json"))
            File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        rt = new Runtime(new RuntimeOptions { Headless = true, Seed = 1, StoragePath = storage });
        GameScenes.RegisterAll(rt, levels);
        watch = rt.GetSystem<LevelWatch>();
    }

    public void Dispose()
    {
        rt.Shutdown();
        Directory.Delete(levels, true);
        try { Directory.Delete(storage, true); } catch (IOException) { }
    }

    string LevelFile => Path.Combine(levels, "Level03.json");

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(HeadlessHost.FrameTime);
    }

    /// <summary>A save is seen at one look and acted on at the next, once it has settled.</summary>
    void Save(string path, string text)
    {
        File.WriteAllText(path, text);
        watch.Poll();
        watch.Poll();
    }

    string? OpenLevel() => rt.FindFirst<LevelController>()?.ActiveScene?.Name;

    [Fact]
    public void ABrokenSave_IsShownAndKeepsTheRun_AndTheMendingSave_OpensTheLevelAgain()
    {
        watch.Start(levels, Level);
        Frames(300);
        Assert.Equal("Level03", OpenLevel());
        Assert.Empty(watch.Problems);
        Assert.False(watch.Panel.Visible);

        var good = File.ReadAllText(LevelFile);
        Save(LevelFile, good.Replace("\"name\": \"Ceiling\"", "\"name\": \"Ceiling\", \"colour\": 3"));
        var problem = Assert.Single(watch.Problems);
        Assert.StartsWith(Path.Combine("levels", "Level03.json"), problem);
        Assert.Contains("\"Ceiling\"", problem);
        Assert.Contains("\"colour\"", problem);
        Assert.True(watch.Panel.Visible);
        // The file's name is a line of its own, the rest wrapped to the window.
        var lines = watch.Panel.Lines(540);
        Assert.Equal(Path.Combine("levels", "Level03.json"), lines[0]);
        Assert.All(lines, l => Assert.True(l.Length <= 60, l));
        Frames(30);
        Assert.Equal(1, watch.Opens);
        Assert.Equal("Level03", OpenLevel()); // the old level plays on beneath

        // The mended level opens from the start, with its shot unspent.
        Save(LevelFile, good.Replace("\"Poster\"", "\"Sign\""));
        Assert.Empty(watch.Problems);
        Assert.False(watch.Panel.Visible);
        Assert.Equal(2, watch.Opens);
        Frames(120);
        Assert.Equal("Level03", OpenLevel());
        Assert.NotNull(rt.FindFirst<LevelController>()!.ActiveScene!.GetRootObjects()[0].Transform.FindDeep("Sign"));
    }

    [Fact]
    public void NothingChanged_NothingReopens()
    {
        watch.Start(levels, Level);
        Frames(10);
        for (int i = 0; i < 5; i++) watch.Poll();
        Assert.Equal(1, watch.Opens);
    }

    [Theory]
    [InlineData("{ \"Levels\": [", "not valid JSON")]
    [InlineData("{ \"UnlockFirstWeaponAt\": 3, \"UnlockWeaponFrequancy\": 4, \"Levels\": [ { \"Scene\": \"Level01\" } ], \"Guns\": [ { \"GunName\": \"pistol\", \"GunPrefab\": \"Guns/pistol\", \"ShopSprite\": \"Shop/pistol\" } ] }", "there is no level 2")]
    public void ABrokenCatalogue_IsShownInsteadOfOpening(string catalogue, string expected)
    {
        File.WriteAllText(Path.Combine(levels, "catalogue.json"), catalogue);
        watch.Start(levels, Level);
        Frames(10);
        Assert.Equal(0, watch.Opens);
        Assert.Contains(expected, Assert.Single(watch.Problems));
        Assert.StartsWith(Path.Combine(Path.GetFileName(levels), "catalogue.json") + ": ", watch.Problems[0]);
        Assert.True(watch.Panel.Visible);
    }
}
