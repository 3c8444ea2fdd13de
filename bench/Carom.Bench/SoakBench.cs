using System.Diagnostics;
using System.Globalization;
using Carom.Catalogue;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Desktop;
using Carom.Engine.Hosting;
using Carom.Engine.Input;
using Carom.Levels;
using Carom.Scenes;

namespace Carom.Bench;

/// <summary>
/// Every level played in one process, as one long game, several rounds over: the game starts from
/// a new record at the first level; each level is played with its test script (shifted to the
/// frame the level opened), the level-completed screen is claimed and the gun offer declined, and
/// the game goes on to the next. After each level (its scene gone, a full collection) the managed
/// heap and the process's resident memory are measured. Goal: no growth after the first round.
/// Usage: soak [ROUNDS] [--window] [--verbose] [--pause]   (default 3 rounds; --window: in a window
/// at 60 frames a second, under xvfb-run on a server; --verbose: each level's opening and end and
/// what the runtime holds after it; --pause: 25 s after each round for a heap dump)
/// </summary>
public static class SoakBench
{
    public static int Run(string[] args)
    {
        int rounds = 3;
        bool window = false, verbose = false, pause = false;
        foreach (var a in args)
        {
            if (a == "--window") window = true;
            else if (a == "--verbose") verbose = true;
            else if (a == "--pause") pause = true;
            else if (!int.TryParse(a, out rounds) || rounds < 1)
            {
                Console.Error.WriteLine($"soak: \"{a}\" is not a number of rounds (1 or more), --window, --verbose or --pause");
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
        var rt = new Runtime(new RuntimeOptions { Headless = !window, Seed = 1, StoragePath = storage });
        try
        {
            // Advertisements answer by themselves (failing, as headless), so no overlay waits for a tap.
            rt.GetSystem<Carom.Platform.LocalAdKit>().Answer = Carom.Platform.AdAnswer.Fail;
            GameScenes.RegisterAll(rt);
            GameScenes.LoadCatalogue(rt);
            rt.Scenes.LoadScene(GameDataController.BootScene);
            var driver = new Driver(rt, scripts, rounds, verbose, pause);
            Console.WriteLine($"soak: {rounds} round(s) of {scripts.Length} levels in one process, {(window ? "in a window" : "headless, fixed 1/60 s frames")}");
            Console.WriteLine($"  start: managed {ManagedMb():F1} MB, resident {ResidentMb():F1} MB");
            if (window)
            {
                int code = DesktopHost.Run(rt, new HostOptions(), afterFrame: _ => driver.AfterFrame(), stop: () => driver.Done);
                if (code != 0) return code;
            }
            else
                while (!driver.Done)
                {
                    rt.Frame(HeadlessHost.FrameTime);
                    driver.AfterFrame();
                }
            return driver.Report();
        }
        finally
        {
            rt.Shutdown();
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }

    /// <summary>The frame at which the first level opens in a run from the boot scene, as the scripts count.</summary>
    const int ScriptLevelOpenFrame = 124;

    /// <summary>Plays the game on from each finished frame: feeds each level its script, answers the end screens, measures.</summary>
    sealed class Driver(Runtime rt, List<ScriptedInput.Event>[] scripts, int rounds, bool verbose, bool pause)
    {
        readonly List<(int Round, int Index, double ManagedMb, double ResidentMb)> perLevel = new();
        readonly Stopwatch watch = Stopwatch.StartNew();
        int played, retries, helped, frame, openedAt, endedAt = -1, measureAt = -1, lastIndex, lostInARow;
        Scene? current;
        LevelController? lc;

        int Levels => scripts.Length;

        public bool Done => played >= rounds * Levels || frame > 400_000;

        /// <summary>What the game is doing, for --verbose every 600 frames (a window that seems stuck).</summary>
        string State() => lc == null ? "starting" :
            $"level {lc.ActiveLevelIndex}, ended {lc.LevelEnded}, completed {lc.Completed.IsOpen}, failed {lc.Failed.LevelFailedUI.ActiveInHierarchy}, offer {lc.UnlockedUIController.SceneObject.ActiveInHierarchy}";

        public void AfterFrame()
        {
            frame++;
            if (verbose && frame % 600 == 0) Console.WriteLine($"    frame {frame}: {State()}");
            lc ??= rt.FindFirst<LevelController>();
            if (lc == null) return;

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

            // The next level is open and the old scene gone: measure the one just played.
            if (frame == measureAt) Measure();

            // A script written for a fresh run can miss in a long one (the random source has moved
            // on): a level still open well after its last shot, or lost twice already, is ended by
            // downing its enemies.
            int giveUpAt = lostInARow >= 2 ? openedAt + 200 : openedAt + LastFrame(scripts[lc.ActiveLevelIndex]) - ScriptLevelOpenFrame + 600;
            if (endedAt < 0 && !lc.LevelEnded && frame == giveUpAt)
            {
                helped++;
                foreach (var enemy in lc.Enemies) enemy.ActivateRagDoll(false, false);
            }

            // The end screens: claim, decline the gun offer, retry a loss.
            if (endedAt < 0 && lc.LevelEnded)
            {
                endedAt = frame;
                if (verbose) Console.WriteLine($"    frame {frame}: level {lc.ActiveLevelIndex} ended");
            }
            if (endedAt < 0 || endedAt == int.MaxValue) return;
            int since = frame - endedAt;
            bool won;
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
                won = false;
                retries++;
                lostInARow++;
                if (verbose) Console.WriteLine($"    frame {frame}: level {lc.ActiveLevelIndex} lost, retried");
                lc.Failed.LevelFailedUIButton.OnClick.Invoke();
            }
            else return;
            endedAt = int.MaxValue; // one answer per end
            if (!won) return;
            lostInARow = 0;
            lastIndex = lc.ActiveLevelIndex;
            measureAt = frame + 60;
        }

        void Measure()
        {
            perLevel.Add((played / Levels + 1, lastIndex, ManagedMb(), ResidentMb()));
            played++;
            if (verbose)
            {
                var gc = GC.GetGCMemoryInfo();
                Console.WriteLine($"    after level {lastIndex}: objects {rt.ActiveObjects().Count()}, scenes {rt.Scenes.Loaded.Count}, bodies {Engine.Physics.PhysicsWorld.For(rt).BodyCount}, heap {gc.HeapSizeBytes / 1048576.0:F1} MB, committed {gc.TotalCommittedBytes / 1048576.0:F1} MB");
            }
            // --pause: time to take a heap dump (dotnet-gcdump collect -p PID) between rounds.
            if (pause && played % Levels == 0)
            {
                Console.WriteLine($"    round {played / Levels} done; process {Environment.ProcessId} waits 25 s");
                Thread.Sleep(25_000);
            }
        }

        public int Report()
        {
            if (played < rounds * Levels) { Console.Error.WriteLine($"soak: stuck after {played} levels, giving up"); return 1; }
            static string Row(IEnumerable<double> v, string f) => string.Join(" ", v.Select(x => x.ToString(f, CultureInfo.InvariantCulture)));
            for (int r = 1; r <= rounds; r++)
            {
                var row = perLevel.Where(p => p.Round == r).ToList();
                Console.WriteLine($"  round {r}: after each level, managed MB {Row(row.Select(p => p.ManagedMb), "F1")}");
                Console.WriteLine($"           resident MB {Row(row.Select(p => p.ResidentMb), "F0")}");
            }
            var endOfFirst = perLevel[Levels - 1];
            var last = perLevel[^1];
            int after = Math.Max(1, perLevel.Count - Levels);
            Console.WriteLine($"  after round 1: managed {endOfFirst.ManagedMb:F1} MB, resident {endOfFirst.ResidentMb:F0} MB; at the end: managed {last.ManagedMb:F1} MB, resident {last.ResidentMb:F0} MB");
            Console.WriteLine($"  growth after the first round: {(last.ManagedMb - endOfFirst.ManagedMb) * 1024 / after:F0} KB managed, {(last.ResidentMb - endOfFirst.ResidentMb) * 1024 / after:F0} KB resident a level; {retries} lost level(s) retried, {helped} ended by the driver; {frame} frames in {watch.Elapsed.TotalSeconds:F0} s");
            return 0;
        }
    }

    static int LastFrame(List<ScriptedInput.Event> events) => events.Count == 0 ? 0 : events.Max(e => e.Frame);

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
