using Carom.Catalogue;
using Carom.Content;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Engine.Input;
using Carom.Platform;
using Models;

namespace Carom.Tests.Levels;

/// <summary>
/// The levels the game ships, played as a player would: the real executable's set-up, headless,
/// from a new record with the pistol, started at the level (--level N) and driven by the level's
/// own input script (scripts/LevelNN.txt). Each must be won, so no level can quietly become
/// unwinnable; and every file and catalogue entry must pass the loader's check.
/// </summary>
public sealed class ShippedLevelTests
{
    static string ScriptsFolder => Path.Combine(AppContext.BaseDirectory, "Levels", "scripts");

    public static TheoryData<int> CatalogueIndexes()
    {
        var data = new TheoryData<int>();
        var catalogue = CatalogueFile.Load(CatalogueFile.DefaultPath);
        for (int i = 0; i < catalogue.Levels.Count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(CatalogueIndexes))]
    public void EveryLevel_IsWonByItsScript(int index)
    {
        var name = CatalogueFile.Load(CatalogueFile.DefaultPath).Levels[index].SceneName[LevelLoader.ScenePrefix.Length..];
        var scriptPath = Path.Combine(ScriptsFolder, name + ".txt");
        Assert.True(File.Exists(scriptPath), $"{name} has no input script (expected tests/Carom.Tests/Levels/scripts/{name}.txt)");
        var script = ScriptedInput.Load(scriptPath);

        var storage = Directory.CreateTempSubdirectory("carom-level-").FullName;
        try
        {
            int frames = script.LastFrame + 420; // the last shot's ricochets, the win's turn-aside and the save
            var cl = CommandLine.Parse(new[] { "--headless", "--level", index.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--storage", storage });
            var options = new RuntimeOptions { Headless = true, Seed = 1, StoragePath = storage };
            var host = new HostOptions { Frames = frames };
            AdKit.Use(null);
            Assert.Equal(0, GameHost.Run(cl, options, host, script));

            var record = GameDataFile.Load(Path.Combine(storage, global::Controllers.GameDataController.SaveFileName));
            Assert.False(record.IsNew, $"{name}: nothing was saved, so the level was not won");
            Assert.Equal(1, record.Data.TotalLevel);
            Assert.Equal((index + 1) % CatalogueFile.Load(CatalogueFile.DefaultPath).Levels.Count, record.Data.Level);
            Assert.Equal("pistol", record.Data.ActiveGun);
            var log = File.ReadAllText(Path.Combine(storage, AnalyticsLog.FileName));
            Assert.Contains("\"level_complete\"", log);
            Assert.DoesNotContain("\"level_failed\"", log);
        }
        finally
        {
            ConceptScene.StartAtLevel = null;
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void ShippedFiles_PassTheLoadersCheck_AndEveryCatalogueLevelExists()
    {
        Assert.Empty(LevelLoader.CheckDirectory(LevelLoader.DefaultDirectory));
        var rt = new Runtime(new RuntimeOptions { Headless = true, StoragePath = Path.GetTempPath() });
        try
        {
            LevelLoader.Install(rt);
            var catalogue = CatalogueFile.Load(CatalogueFile.DefaultPath);
            Assert.Empty(CatalogueFile.CheckScenes(catalogue, rt.Scenes.CanLoad));
            Assert.Equal(15, catalogue.Levels.Count);
        }
        finally { rt.Shutdown(); }
    }
}
