using System.Diagnostics;
using Carom.Catalogue;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Engine.Input;
using Carom.Levels;
using Carom.Platform;
using Carom.Scenes;

namespace Carom.Bench;

/// <summary>
/// Every level played in one process, as one long game, several rounds over: the game starts from
/// a new record at the first level; each level is played with its test script (shifted to the
/// frame the level opened), the level-completed screen is claimed and the gun offer declined, and
/// the game goes on to the next. After each level (its scene gone, a full collection) the managed
/// heap and the process's resident memory are measured. Goal: no growth after the first round.
/// Usage: soak [ROUNDS] [--verbose] [--pause]   (default 3 rounds; --verbose: each level's opening,
/// end and what the runtime holds after it; --pause: 25 s after each round for a heap dump)
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        int rounds = 3;
        verbose = pauseAtRoundEnd = false;
        foreach (var a in args)
        {
            if (a == "--verbose") verbose = true;
            else if (a == "--pause") pauseAtRoundEnd = true;
            else if (!int.TryParse(a, out rounds) || rounds < 1)
            {
                Console.Error.WriteLine($"soak: \"{a}\" is not a number of rounds (1 or more), --verbose or --pause");
                return 2;
            }
        }
        var catalogue = CatalogueFile.Load(CatalogueFile.DefaultPath);
        var scripts = new List<ScriptedInput.Event>[catalogue.Levels.Count];
        for (int i = 0; i < scripts.Length; i++)
        {
            var name = catalogue.Levels[i].SceneName[LevelLoader.ScenePrefix.Length..];
            var path = LevelBench.FindScript(name);
            if (path == null) { Console.Error.WriteLine($"soak: no input script for {name}"); return 2; }
            // The driver closes hint screens itself: a hint shows only the first time a level is met.
            scripts[i] = ScriptedInput.Load(path).Events.Where(e => e.Kind != ScriptedInput.Kind.Tap).ToList();
        }

        var storage = Directory.CreateTempSubdirectory("carom-bench-soak-").FullName;
        var rt = new Runtime(new RuntimeOptions { Headless = true, Seed = 1, StoragePath = storage });
        try
        {
            GameScenes.RegisterAll(rt);
            GameScenes.LoadCatalogue(rt);
            rt.Scenes.LoadScene(GameDataController.BootScene);
            return Drive(rt, catalogue, scripts, rounds);
        }
        finally
        {
            rt.Shutdown();
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    /// <summary>The frame at which the first level opens in a run from the boot scene, as the scripts count.</summary>
    const int ScriptLevelOpenFrame = 124;

    static int Drive(Runtime rt, LevelScriptableObject catalogue, List<ScriptedInput.Event>[] scripts, int rounds)
    {
        int levels = catalogue.Levels.Count, played = 0, retries = 0, helped = 0;
        var perLevel = new List<(int Round, int Index, double ManagedMb, double ResidentMb, bool Won, int Frames)>();
        Scene? current = null;
        int openedAt = 0, endedAt = -1, frame = 0;
        bool won = false;
        LevelController? lc = null;
        var watch = Stopwatch.StartNew();
        Console.WriteLine($"soak: {rounds} round(s) of {levels} levels in one process, headless, fixed 1/60 s frames");
        Console.WriteLine($"  start: managed {ManagedMb():F1} MB, resident {ResidentMb():F1} MB");
        while (played < rounds * levels)
        {
            rt.Frame(HeadlessHost.FrameTime);
            frame++;
            if (frame > 400_000) { Console.Error.WriteLine("soak: stuck, giving up"); return 1; }
            lc ??= rt.FindFirst<LevelController>();
            if (lc == null) continue;

            // A level scene opened (a new level, or the same one again after a loss).
            if (lc.ActiveScene != null && !ReferenceEquals(lc.ActiveScene, current))
            {
                current = lc.ActiveScene;
                openedAt = frame;
                endedAt = -1;
                int shift = openedAt - ScriptLevelOpenFrame;
                rt.Pointer.Source = new ScriptedInput(scripts[lc.ActiveLevelIndex].Select(e => e with { Frame = e.Frame + shift }));
                if (verbose) Console.WriteLine($"    frame {frame}: level {lc.ActiveLevelIndex} opened");
            }
            if (frame == openedAt + 40 && lc.HintUI.Exists() && lc.HintUI!.ActiveInHierarchy)
                lc.HintUI.GetComponentInChildren<Engine.UI.Button>()?.OnClick.Invoke();

            // A script written for a fresh run can miss in a long one (the random source has moved
            // on): a level still open well after its last shot is ended by downing its enemies.
            if (endedAt < 0 && !lc.LevelEnded && frame == openedAt + LastFrame(scripts[lc.ActiveLevelIndex]) - ScriptLevelOpenFrame + 600)
            {
                helped++;
                foreach (var enemy in lc.Enemies) enemy.ActivateRagDoll(false, false);
            }

            // The end screens: claim, decline the gun offer, retry a loss.
            if (endedAt < 0 && lc.LevelEnded) { endedAt = frame; won = false; if (verbose) Console.WriteLine($"    frame {frame}: level {lc.ActiveLevelIndex} ended"); }
            if (endedAt < 0) continue;
            int since = frame - endedAt;
            if (lc.UnlockedUIController.SceneObject.ActiveInHierarchy && since > 200)
            {
                won = true;
                lc.UnlockedUIController.SkipButton.OnClick.Invoke();
            }
            else if (lc.Completed.IsOpen && since > 240)
            {
                won = true;
                lc.Completed.LevelCompletedUIClaimButton.OnClick.Invoke();
            }
            else if (lc.Failed.LevelFailedUI.ActiveInHierarchy && since > 30)
            {
                retries++;
                lc.Failed.LevelFailedUIButton.OnClick.Invoke();
            }
            else continue;

            int index = lc.ActiveLevelIndex, length = frame - openedAt;
            endedAt = int.MaxValue; // one answer per end
            if (!won) continue;
            // Let the next level open and the old scene go before measuring.
            for (int i = 0; i < 60; i++) { rt.Frame(HeadlessHost.FrameTime); frame++; }
            perLevel.Add((played / levels + 1, index, ManagedMb(), ResidentMb(), won, length));
            if (verbose)
            {
                var gc = GC.GetGCMemoryInfo();
                Console.WriteLine($"    after level {index}: objects {rt.ActiveObjects().Count()}, scenes {rt.Scenes.Loaded.Count}, bodies {Engine.Physics.PhysicsWorld.For(rt).BodyCount}, heap {gc.HeapSizeBytes / 1048576.0:F1} MB, committed {gc.TotalCommittedBytes / 1048576.0:F1} MB, fragmented {gc.FragmentedBytes / 1048576.0:F1} MB");
            }
            played++;
            // --pause: time to take a heap dump (dotnet-gcdump collect -p PID) between rounds.
            if (pauseAtRoundEnd && played % levels == 0)
            {
                Console.WriteLine($"    round {played / levels} done; process {Environment.ProcessId} waits 25 s");
                Thread.Sleep(25_000);
            }
        }
        watch.Stop();

        for (int r = 1; r <= rounds; r++)
        {
            var row = perLevel.Where(p => p.Round == r).ToList();
            Console.WriteLine($"  round {r}: after each level, managed MB " + string.Join(" ", row.Select(p => p.ManagedMb.ToString("F1", System.Globalization.CultureInfo.InvariantCulture))));
            Console.WriteLine($"           resident MB " + string.Join(" ", row.Select(p => p.ResidentMb.ToString("F0", System.Globalization.CultureInfo.InvariantCulture))));
        }
        var endOfFirst = perLevel.Where(p => p.Round == 1).Last();
        var last = perLevel[^1];
        double perLevelManaged = (last.ManagedMb - endOfFirst.ManagedMb) / Math.Max(1, perLevel.Count - levels);
        double perLevelResident = (last.ResidentMb - endOfFirst.ResidentMb) / Math.Max(1, perLevel.Count - levels);
        Console.WriteLine($"  after round 1: managed {endOfFirst.ManagedMb:F1} MB, resident {endOfFirst.ResidentMb:F0} MB; at the end: managed {last.ManagedMb:F1} MB, resident {last.ResidentMb:F0} MB");
        Console.WriteLine($"  growth after the first round: {perLevelManaged * 1024:F0} KB managed, {perLevelResident * 1024:F0} KB resident a level; {retries} lost level(s) retried, {helped} ended by the driver; {frame} frames in {watch.Elapsed.TotalSeconds:F0} s");
        return 0;
    }

    static int LastFrame(List<ScriptedInput.Event> events) => events.Count == 0 ? 0 : events.Max(e => e.Frame);

    static bool verbose, pauseAtRoundEnd;

    static double ManagedMb()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }

    static double ResidentMb()
    {
        using var p = Process.GetCurrentProcess();
        return p.WorkingSet64 / (1024.0 * 1024.0);
    }
}
