using Carom.Catalogue;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Engine.Input;
using Carom.Levels;
using Carom.Models;
using Carom.Platform;
using Carom.Scenes;
using Carom.Templates;
using Carom.Weapons;

namespace Carom.Tests.Levels;

/// <summary>
/// The levels the game ships, played as a player would: the real executable's set-up, headless,
/// from a new record with the pistol, started at the level (--level N) and driven by the level's
/// own input script (scripts/LevelNN.txt). Each must be won, so no level can quietly become
/// unwinnable; and every file and catalogue entry must pass the loader's check. The replays are
/// spread over a few test classes (<see cref="ShippedLevelsPart0"/>...), so they play side by side.
/// </summary>
public sealed class ShippedLevelTests
{
    static string ScriptsFolder => Path.Combine(AppContext.BaseDirectory, "Levels", "scripts");

    /// <summary>How many classes the level replays are spread over (the test runner runs one class at a time per thread).</summary>
    internal const int Parts = 8;

    /// <summary>The catalogue indexes of one part: every Parts-th level, from the part's number.</summary>
    public static TheoryData<int> CatalogueIndexes(int part)
    {
        var data = new TheoryData<int>();
        var catalogue = CatalogueFile.Load(CatalogueFile.DefaultPath);
        for (int i = part; i < catalogue.Levels.Count; i += Parts) data.Add(i);
        return data;
    }

    internal static string LevelName(int index) =>
        CatalogueFile.Load(CatalogueFile.DefaultPath).Levels[index].SceneName[LevelLoader.ScenePrefix.Length..];

    /// <summary>Where the catalogue puts a level: tests name levels by file, so a new campaign order
    /// changes nothing they play.</summary>
    internal static int IndexOf(string name)
    {
        var levels = CatalogueFile.Load(CatalogueFile.DefaultPath).Levels;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].SceneName == LevelLoader.ScenePrefix + name) return i;
        throw new InvalidOperationException(name + " is not in the catalogue");
    }

    internal static ScriptedInput LoadScript(string name)
    {
        var scriptPath = Path.Combine(ScriptsFolder, name + ".txt");
        Assert.True(File.Exists(scriptPath), $"{name} has no input script (expected tests/Carom.Tests/Levels/scripts/{name}.txt)");
        return ScriptedInput.Load(scriptPath);
    }

    /// <summary>Plays the level from a new record in a fresh storage folder; returns what the run left there.</summary>
    internal static (GameDataFile.LoadResult record, string log, string? dump) Play(int index, ScriptedInput script, int frames, int dumpFrame = -1)
    {
        var storage = Directory.CreateTempSubdirectory("carom-level-").FullName;
        try
        {
            var cl = CommandLine.Parse(new[] { "--headless", "--level", index.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--storage", storage });
            var options = new RuntimeOptions { Headless = true, Seed = 1, StoragePath = storage };
            var dumpPath = Path.Combine(storage, "scene.json");
            var host = new HostOptions { Frames = frames, DumpPath = dumpFrame > 0 ? dumpPath : null, DumpFrame = dumpFrame };
            Assert.Equal(0, GameHost.Run(cl, options, host, script));

            var record = GameDataFile.Load(Path.Combine(storage, Controllers.GameDataController.SaveFileName));
            var logPath = Path.Combine(storage, AnalyticsLog.FileName);
            var log = File.Exists(logPath) ? File.ReadAllText(logPath) : "(no analytics log)";
            return (record, log, File.Exists(dumpPath) ? File.ReadAllText(dumpPath) : null);
        }
        finally
        {
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    /// <summary>Plays the level with its script and checks that it was won.</summary>
    internal static void IsWonByItsScript(int index)
    {
        var name = LevelName(index);
        var script = LoadScript(name);
        int frames = script.LastFrame + Carom.Solver.LevelReplay.TailFrames; // the ricochets, the turn-aside and the save, as the solver plays it
        var (record, log, _) = Play(index, script, frames);

        // The analytics log tells what happened (shots, deaths, the end), so a failure says why.
        string why = $"{name} was not won in {frames} frames; its analytics log:\n{log}";
        Assert.False(record.IsNew, $"{name}: nothing was saved. " + why);
        Assert.True(record.Data.TotalLevel == 1, why);
        Assert.Equal((index + 1) % CatalogueFile.Load(CatalogueFile.DefaultPath).Levels.Count, record.Data.Level);
        Assert.Equal("pistol", record.Data.ActiveGun);
        Assert.Contains("\"level_complete\"", log);
        Assert.DoesNotContain("\"level_failed\"", log);
    }

    /// <summary>Every sniper level of the catalogue with each of four nudges of its script's aim:
    /// right, left, up and down.</summary>
    public static TheoryData<int, int, int> SniperLevelNudges()
    {
        var data = new TheoryData<int, int, int>();
        var catalogue = CatalogueFile.Load(CatalogueFile.DefaultPath);
        for (int i = 0; i < catalogue.Levels.Count; i++)
        {
            var name = LevelName(i);
            var level = new SceneFileLoader(GameTemplates.Current).Parse(File.ReadAllText(Path.Combine(LevelLoader.DefaultDirectory, name + ".json")), name);
            if (!level.Root.Children.Any(n => n.Template == "Sniper")) continue;
            data.Add(i, 1, 0);
            data.Add(i, -1, 0);
            data.Add(i, 0, 1);
            data.Add(i, 0, -1);
        }
        return data;
    }

    /// <summary>
    /// A sniper level's script still wins with every shot's drag end nudged by half a degree of
    /// view: the drag that shifts the aim, at the distance of what the shot is aimed at (its
    /// comment says "NN m:"), by what half a degree looks like from the sniper.
    /// </summary>
    [Theory]
    [MemberData(nameof(SniperLevelNudges))]
    public void SniperLevels_AreWon_WithTheAimNudgedHalfADegree(int index, int nx, int ny)
    {
        var name = LevelName(index);
        var gun = GameTemplates.Get("Sniper").GetComponentInChildren<FPSGunController>(includeInactive: true)!;
        // The muzzle follows the aim point a little short of it (the pivot's arm against its reach).
        float pixelsPerMetre = (WeaponTemplates.SniperArm + WeaponTemplates.SniperMuzzleRest) / WeaponTemplates.SniperArm
                               / (gun.SniperSenstivity / 60f);
        var text = Nudged(name, File.ReadAllText(Path.Combine(ScriptsFolder, name + ".txt")), nx, ny,
            metres => metres * MathF.Tan(0.5f * MathF.PI / 180f) * pixelsPerMetre);
        var script = ScriptedInput.Parse(text, name + " nudged");
        int frames = script.LastFrame + Carom.Solver.LevelReplay.TailFrames;
        var (record, log, _) = Play(index, script, frames);
        Assert.True(record.Data.TotalLevel == 1, $"{name} with the aim nudged ({nx}, {ny}) half a degree was not won; its analytics log:\n{log}");
    }

    static readonly System.Text.RegularExpressions.Regex ShotDistance = new(@"(\d+(?:\.\d+)?) m:", System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    /// <summary>The script with every move and release of a press shifted by the nudge for its
    /// shot's distance, so each drag ends that far off.</summary>
    static string Nudged(string name, string script, int nx, int ny, Func<float, float> pixelsAt)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var lines = script.Split('\n');
        bool held = false;
        float? metres = null, shift = 0f;
        for (int i = 0; i < lines.Length; i++)
        {
            int hash = lines[i].IndexOf('#');
            if (hash >= 0 && ShotDistance.Match(lines[i], hash) is { Success: true } m) metres = float.Parse(m.Groups[1].Value, inv);
            var parts = (hash >= 0 ? lines[i][..hash] : lines[i]).Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 4) continue;
            if (parts[1] == "down")
            {
                Assert.True(metres != null, $"{name}: line {i + 1}: the shot's comment does not say how far its target is (\"NN m:\")");
                shift = pixelsAt(metres!.Value);
                metres = null;
                held = true;
                continue;
            }
            if (!held || parts[1] is not ("move" or "up")) continue;
            float x = float.Parse(parts[2], inv) + nx * shift!.Value;
            float y = float.Parse(parts[3], inv) + ny * shift.Value;
            lines[i] = string.Create(inv, $"{parts[0]} {parts[1]} {x:0.###} {y:0.###}");
            if (parts[1] == "up") held = false;
        }
        return string.Join('\n', lines);
    }

    /// <summary>The trap levels and the laser levels, found by name wherever the catalogue puts
    /// them: each kept script must still win with every shot turned half a degree either way about
    /// the gun, so a level is not won only by one exact aim. Their scripts name the pivot:
    /// "# shot at A deg about X Y".</summary>
    public static TheoryData<string, float> NudgedLevels()
    {
        var data = new TheoryData<string, float>();
        foreach (var name in new[] { "Level16", "Level17", "Level18", "Level19", "Level20", "Level24", "Level25", "Level26" })
        {
            data.Add(name, -0.5f);
            data.Add(name, 0.5f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(NudgedLevels))]
    public void TrapAndLaserLevels_StillWin_WithEveryShotTurnedHalfADegree(string name, float degrees)
    {
        int index = IndexOf(name);
        var text = NudgedScript.Turn(File.ReadAllLines(Path.Combine(ScriptsFolder, name + ".txt")), degrees);
        var script = ScriptedInput.Parse(text, name + " turned");
        var (record, log, _) = Play(index, script, script.LastFrame + Carom.Solver.LevelReplay.TailFrames);
        Assert.True(record.Data.TotalLevel == 1, $"{name} with its shots turned {degrees} degrees was not won; its analytics log:\n{log}");
    }

    /// <summary>The first level number the solver designed: from it on, a kept script must also win
    /// with every shot turned half a degree either way, so no level is won by one exact aim only.</summary>
    internal const int FirstSolvedLevel = 27;

    /// <summary>One part's share of the solved levels turned each way (every Parts-th case).</summary>
    public static TheoryData<string, float> SolvedLevels(int part)
    {
        var data = new TheoryData<string, float>();
        int k = 0;
        foreach (var l in CatalogueFile.Load(CatalogueFile.DefaultPath).Levels)
        {
            var name = l.SceneName[LevelLoader.ScenePrefix.Length..];
            if (!int.TryParse(name.AsSpan("Level".Length), out int n) || n < FirstSolvedLevel) continue;
            // Sniper scripts are nudged by half a degree of view at the target's distance, in their own test.
            var kept = Path.Combine(ScriptsFolder, name + ".txt");
            if (File.Exists(kept) && File.ReadAllText(kept).Contains("sniper aim", StringComparison.Ordinal)) continue;
            foreach (var degrees in new[] { -0.5f, 0.5f })
                if (k++ % Parts == part) data.Add(name, degrees);
        }
        return data;
    }

    internal static void StillWinsTurned(string name, float degrees)
    {
        int index = IndexOf(name);
        var text = Carom.Solver.SolverCommand.TurnEveryShot(index, File.ReadAllText(Path.Combine(ScriptsFolder, name + ".txt")), degrees);
        var script = ScriptedInput.Parse(text, $"{name} turned {degrees} degrees");
        var (record, log, _) = Play(index, script, script.LastFrame + Carom.Solver.LevelReplay.TailFrames);
        Assert.True(record.Data.TotalLevel == 1, $"{name} with every shot turned {degrees} degrees was not won; its analytics log:\n{log}");
    }

    [Fact]
    public void AReplay_IsTheSameGame_WhateverRanBeforeInTheProcess()
    {
        // The richest level: four enemies, two shots, long ricochets. The scene is compared in the
        // middle of the second shot's flight, when every figure and bullet is in motion.
        const string name = "Level15";
        int index = IndexOf(name);
        int dumpFrame = LoadScript(name).LastFrame + 90;
        var first = Play(index, LoadScript(name), dumpFrame + 1, dumpFrame).dump;
        var second = Play(index, LoadScript(name), dumpFrame + 1, dumpFrame).dump;
        Assert.NotNull(first);
        Assert.True(first == second, $"{name}: two runs with the same seed and script differ at frame {dumpFrame}");
    }

    [Fact]
    public void EveryPartOfTheReplays_HasItsClass()
    {
        // A part without its class would leave its levels unplayed, and nothing would say so.
        var parts = typeof(ShippedLevelTests).Assembly.GetTypes().Count(t => t.Name.StartsWith("ShippedLevelsPart", StringComparison.Ordinal));
        Assert.Equal(Parts, parts);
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
            // No level file is left out of play: each is in the catalogue (and so has its script).
            var listed = catalogue.Levels.Select(l => l.SceneName).ToHashSet();
            var files = Directory.GetFiles(LevelLoader.DefaultDirectory, "*.json")
                .Select(Path.GetFileNameWithoutExtension).Where(n => n != "catalogue").ToList();
            Assert.NotEmpty(files);
            Assert.All(files, n => Assert.Contains(LevelLoader.ScenePrefix + n, listed));
        }
        finally { rt.Shutdown(); }
    }
}
