using System.Diagnostics;
using Carom.Catalogue;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Engine.Input;
using Carom.Engine.Physics;
using Carom.Levels;
using Carom.Platform;
using Carom.Scenes;

namespace Carom.Bench;

/// <summary>
/// A shipped level played headless from a new record with its test script, on the window's physics
/// settings (multi-threaded, regular solve order), fixed 1/60 s frames. Frame times before and after
/// the first shot, split into the physics step, behaviours' calls and the rest.
/// Usage: level [INDEX|NAME] [--warmup N] [--cold] [--warm-up-play] [--single] [--trace] [--stages] [--threads N] [--parallel-from AWAKE]   (INDEX as the game's --level, or the level's name; default Level15)
/// </summary>
public static class LevelBench
{
    public static int Run(string[] args)
    {
        int index = -1, warmups = 2, threads = 0;
        string level = "Level15";
        single = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--warmup" && i + 1 < args.Length && int.TryParse(args[++i], out int w) && w >= 0) warmups = w;
            else if (args[i] == "--cold") warmups = 0;
            else if (args[i] == "--warm-up-play") { warmups = 0; warmUpPlay = true; }
            else if (args[i] == "--single") single = true;
            else if (args[i] == "--trace") trace = true;
            else if (args[i] == "--stages") stages = true;
            else if (args[i] == "--threads" && i + 1 < args.Length && int.TryParse(args[++i], out int t) && t > 0) threads = t;
            else if (args[i] == "--parallel-from" && i + 1 < args.Length && int.TryParse(args[++i], out int pf) && pf >= 0) parallelFrom = pf;
            else if (int.TryParse(args[i], out int n) && n >= 0) index = n;
            else if (args[i].StartsWith("Level", StringComparison.Ordinal)) level = args[i];
            else { Console.Error.WriteLine($"level: unknown option \"{args[i]}\" (use INDEX or NAME, --warmup N, --cold, --warm-up-play, --single, --trace, --stages, --threads N, --parallel-from AWAKE)"); return 2; }
        }
        // The window's worker count unless asked for another.
        if (threads > 0) Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(threads);
        else PhysicsWorld.LimitWorkers();
        var catalogue = CatalogueFile.Load(CatalogueFile.DefaultPath);
        if (index < 0) index = BenchLevels.IndexOf(catalogue, level);
        if (index < 0) { Console.Error.WriteLine($"level: no level named {level} in the catalogue"); return 2; }
        if (index >= catalogue.Levels.Count) { Console.Error.WriteLine($"level: no level {index} (0..{catalogue.Levels.Count - 1})"); return 2; }
        var name = catalogue.Levels[index].SceneName[LevelLoader.ScenePrefix.Length..];
        var scriptPath = FindScript(name);
        if (scriptPath == null) { Console.Error.WriteLine($"level: no input script for {name} (tests/Carom.Tests/Levels/scripts/{name}.txt)"); return 2; }

        // Every method a level's frame calls must run optimised before it is measured: a full play
        // (both shots, so the released atoms' paths get hot) per round, then a pause, since the
        // runtime counts calls only after a quiet moment and passes hot methods through an
        // instrumented tier first (see the physics bench).
        for (int r = 0; r < warmups; r++) { Play(index, scriptPath, out _); Thread.Sleep(500); }
        if (warmUpPlay)
        {
            // As the window does it: the unseen play on its own thread, then the level opens two
            // seconds after the start and is shot at about four.
            var started = Stopwatch.StartNew();
            var beside = new Runtime(new RuntimeOptions { Headless = true, Seed = 1, StoragePath = Directory.CreateTempSubdirectory("carom-bench-beside-").FullName });
            GameStart.Of(beside).StartAtLevel = index;
            using (var w = WarmUpPlay.Start(beside))
            {
                w.Wait();
                Console.WriteLine($"level: the warm-up play took {started.Elapsed.TotalSeconds:F2} s{(w.Failure != null ? $" and failed: {w.Failure.Message}" : "")}, blasting {w.AtomsBlasted} atoms");
            }
            beside.Shutdown();
            Directory.Delete(beside.StoragePath, true);
            Thread.Sleep(Math.Max(0, 3800 - (int)started.ElapsedMilliseconds));
        }

        Array.Clear(stageMs);
        var frames = Play(index, scriptPath, out int firstShot);
        Console.WriteLine($"level: {name} (--level {index}), {frames.Count} frames, first shot released at frame {firstShot}; {warmups} warm-up play(s); {(single ? "physics single-threaded, deterministic order" : "physics multi-threaded, regular order")}; {Environment.ProcessorCount} cores, {Jitter2.Parallelization.ThreadPool.Instance.ThreadCount} Jitter2 threads from {parallelFrom} awake bodies");
        Report("before the first shot", frames, 0, firstShot);
        Report("after the first shot", frames, firstShot, frames.Count);
        // As the window bench: the bullet meets its first enemy within a second of the release.
        int hitEnd = Math.Min(frames.Count, firstShot + 60), slowest = firstShot;
        for (int i = firstShot; i < hitEnd; i++) if (frames[i].total > frames[slowest].total) slowest = i;
        if (slowest < frames.Count)
            Console.WriteLine($"  first hit (60 frames from the release): slowest frame {slowest}, {frames[slowest].total:F2} ms (physics {frames[slowest].physics:F2}: solve {frames[slowest].solve:F2}, after {frames[slowest].events:F2}; behaviours {frames[slowest].behaviours:F2}; collections {frames[slowest].gc:F2}{(frames[slowest].gcGen >= 0 ? $" of gen {frames[slowest].gcGen}" : "")}), {frames[slowest].awake} awake{(frames[slowest].stages != null ? "; " + frames[slowest].stages : "")}");
        if (trace)
            for (int i = firstShot; i < frames.Count; i++)
                if (frames[i].total > 20) Console.WriteLine($"    slow frame {i}: {frames[i].total:F2} ms, physics {frames[i].physics:F2} (solve {frames[i].solve:F2}, after {frames[i].events:F2}), behaviours {frames[i].behaviours:F2}, collections {frames[i].gc:F2}{(frames[i].gcGen >= 0 ? $" of gen {frames[i].gcGen}" : "")}, bodies {frames[i].bodies}, awake {frames[i].awake}; {frames[i].stages}");
        if (trace)
            for (int i = firstShot; i < frames.Count; i += 20)
            {
                int k = frames[i].stages == null && i + 1 < frames.Count ? i + 1 : i;
                Console.WriteLine($"    frame {k}: {frames[k].total:F2} ms, solve {frames[k].solve:F2}, after {frames[k].events:F2}, bodies {frames[k].bodies}, awake {frames[k].awake}; {frames[k].stages}");
            }
        double total = 0; foreach (var f in frames) total += f.total;
        if (stages) PrintStages();
        Console.WriteLine($"  whole run {total:F0} ms ({total / frames.Count:F2} ms a frame); gen0 collections in the measured play {GcGen0}");
        return 0;
    }

    static int GcGen0;
    static bool single, warmUpPlay;
    static int parallelFrom = PhysicsWorld.WindowParallelFromAwake;

    internal static string? FindScript(string name)
    {
        // From the repository (bench run from its root, or from its output folder).
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (; dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "tests", "Carom.Tests", "Levels", "scripts", name + ".txt");
            if (File.Exists(p)) return p;
        }
        var here = Path.Combine(Directory.GetCurrentDirectory(), "tests", "Carom.Tests", "Levels", "scripts", name + ".txt");
        return File.Exists(here) ? here : null;
    }

    record struct FrameCost(double total, double physics, double behaviours, double solve, double events, int bodies, int awake, string? stages, double gc, int gcGen);

    static List<FrameCost> Play(int index, string scriptPath, out int firstShot)
    {
        var script = ScriptedInput.Load(scriptPath);
        firstShot = 0;
        foreach (var e in script.Events) if (e.Kind == ScriptedInput.Kind.Up) { firstShot = e.Frame; break; }
        int frameCount = script.LastFrame + 420; // as the level tests: the last shot's flight, the win and the save
        var storage = Directory.CreateTempSubdirectory("carom-bench-level-").FullName;
        var rt = new Runtime(new RuntimeOptions { Headless = true, Seed = 1, StoragePath = storage });
        var costs = new List<FrameCost>(frameCount);
        try
        {
            rt.Pointer.Source = script;
            var pw = PhysicsWorld.For(rt);
            // The window's settings (see PhysicsWorld.Attach); --single: the headless run's.
            pw.Multithreaded = !single;
            pw.Deterministic = single;
            pw.ParallelFromAwake = parallelFrom;
            GameScenes.RegisterAll(rt);
            GameStart.Of(rt).StartAtLevel = index;
            GameScenes.LoadCatalogue(rt);
            var boot = Controllers.GameDataController.BootScene;
            rt.Scenes.LoadScene(rt.Scenes.CanLoad(boot) ? boot : DemoScene.Name);
            int gc0 = GC.CollectionCount(0);
            for (int i = 0; i < frameCount; i++)
            {
                float fixedBefore = rt.Clock.FixedTime;
                var pause0 = GC.GetTotalPauseDuration();
                int c0 = GC.CollectionCount(0), c1 = GC.CollectionCount(1), c2 = GC.CollectionCount(2);
                long t0 = Stopwatch.GetTimestamp();
                rt.Frame(HeadlessHost.FrameTime);
                long t1 = Stopwatch.GetTimestamp();
                double gcMs = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
                int gcGen = GC.CollectionCount(2) != c2 ? 2 : GC.CollectionCount(1) != c1 ? 1 : GC.CollectionCount(0) != c0 ? 0 : -1;
                // At 1/60 s frames and 0.02 s steps a frame holds at most one step.
                long phys = rt.Clock.FixedTime != fixedBefore ? pw.LastSyncTicks + pw.LastSolveTicks + pw.LastEventTicks : 0;
                bool stepped = rt.Clock.FixedTime != fixedBefore;
                if (stages && stepped && i >= firstShot) AddStages(pw);
                int awake = 0;
                foreach (var b in pw.Raw.RigidBodies) if (b.IsActive && b.MotionType == Jitter2.Dynamics.MotionType.Dynamic) awake++;
                // The pair census reads Jitter2's whole pair set: taken only for the frames the trace
                // prints (every 20th after the shot, or the one after it, and the slow ones).
                bool census = Ms(t1 - t0) > 20 || (i >= firstShot && (i - firstShot) % 20 <= 1);
                costs.Add(new FrameCost(Ms(t1 - t0), Ms(phys), Ms(rt.LastBehaviourTicks),
                    stepped ? Ms(pw.LastSolveTicks) : 0, stepped ? Ms(pw.LastEventTicks) : 0, pw.BodyCount, awake, trace && stepped ? Stages(pw.Raw, census) : null, gcMs, gcGen));
            }
            GcGen0 = GC.CollectionCount(0) - gc0;
        }
        finally
        {
            rt.Shutdown();
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
        return costs;
    }

    /// <summary>--stages: the parts of every step after the first shot, summed over the measured play.</summary>
    static bool stages;
    static readonly double[] stageMs = new double[(int)Jitter2.World.Timings.Last + 4];

    static void AddStages(PhysicsWorld pw)
    {
        var t = pw.Raw.DebugTimings;
        for (int i = 0; i < (int)Jitter2.World.Timings.Last; i++) stageMs[i] += t[i];
        int k = (int)Jitter2.World.Timings.Last;
        stageMs[k] += Ms(pw.LastSyncTicks);
        stageMs[k + 1] += Ms(pw.LastWriteBackTicks);
        stageMs[k + 2] += Ms(pw.LastAtomTicks);
        stageMs[k + 3] += Ms(pw.LastEventTicks - pw.LastWriteBackTicks - pw.LastAtomTicks);
    }

    static void PrintStages()
    {
        int k = (int)Jitter2.World.Timings.Last;
        var names = new List<(string, double)>();
        for (int i = 0; i < k; i++) names.Add(("Jitter2 " + (Jitter2.World.Timings)i, stageMs[i]));
        names.Add(("before the step", stageMs[k])); names.Add(("write-back", stageMs[k + 1]));
        names.Add(("attached atoms", stageMs[k + 2])); names.Add(("events", stageMs[k + 3]));
        double sum = 0; foreach (var (_, ms) in names) sum += ms;
        Console.WriteLine($"  parts of the steps after the first shot ({sum:F0} ms in all):");
        names.Sort((a, b) => b.Item2.CompareTo(a.Item2));
        foreach (var (n, ms) in names) if (ms >= 0.5) Console.WriteLine($"    {n,-28} {ms,8:F1} ms  {100 * ms / sum,5:F1}%");
    }

    /// <summary>--trace: every 20th frame after the shot, with what Jitter2's world holds and its stages over 0.5 ms.</summary>
    static bool trace;

    static string Stages(Jitter2.World w, bool census)
    {
        var d = new Jitter2.World.SpanData(w);
        int below = 0, ccd = 0; float minY = 0;
        var speeds = new int[5];
        int limbs = 0; float limbV = 0, limbW = 0;
        int limbLayer = Carom.Engine.Core.Layers.NameToLayer("Limb");
        foreach (var b in w.RigidBodies)
        {
            if (b.MotionType != Jitter2.Dynamics.MotionType.Dynamic || !b.IsActive) continue;
            float v = b.Velocity.Length();
            speeds[v < 0.1f ? 0 : v < 0.3f ? 1 : v < 1f ? 2 : v < 3f ? 3 : 4]++;
            if (b.Shapes.Count > 0 && Carom.Engine.Physics.J.LayerOf(b.Shapes[0]) == limbLayer) { limbs++; limbV = MathF.Max(limbV, v); limbW = MathF.Max(limbW, b.AngularVelocity.Length()); }
            if (b.Position.Y < -1) below++;
            if (b.EnableCcd) ccd++;
            minY = MathF.Min(minY, b.Position.Y);
        }
        var parts = new List<string> { $"awake under y -1: {below}, lowest y {minY:F0}, swept (CCD) {ccd}; speeds <0.1 {speeds[0]} <0.3 {speeds[1]} <1 {speeds[2]} <3 {speeds[3]} more {speeds[4]}; limbs awake {limbs} (fastest {limbV:F2} m/s, {limbW:F2} rad/s); {d.ActiveContacts.Length} contacts, pairs {w.DynamicTree.HashSetInfo}" };
        if (census) parts.Add(PairKinds(w));
        for (int i = 0; i < (int)Jitter2.World.Timings.Last; i++)
            if (w.DebugTimings[i] > 0.5) parts.Add($"{(Jitter2.World.Timings)i} {w.DebugTimings[i]:F1}");
        return string.Join(", ", parts);
    }

    /// <summary>--trace: the tree's kept pairs by kind (layer, and body motion: D/K/S for dynamic,
    /// kinematic, static; a/s for awake, asleep), and how many of them have their shapes' boxes apart.
    /// The pair set is Jitter2's own, read by reflection: slow, so only for the frames printed.</summary>
    static string PairKinds(Jitter2.World w)
    {
        const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        object set = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", Private)!.GetValue(w.DynamicTree)!;
        var slots = (Array)set.GetType().GetField("Slots")!.GetValue(set)!;
        var pairType = slots.GetType().GetElementType()!;
        var idField = pairType.GetField("ID")!; var id1Field = pairType.GetField("ID1")!; var id2Field = pairType.GetField("ID2")!;
        var nodes = w.DynamicTree.Nodes;
        var kinds = new Dictionary<string, int>();
        int disjoint = 0;
        static string Kind(Jitter2.Collision.IDynamicTreeProxy p)
        {
            int l = Carom.Engine.Physics.J.LayerOf(p);
            var rb = (p as Jitter2.Collision.Shapes.RigidBodyShape)?.RigidBody;
            return $"{(l >= 0 ? Carom.Engine.Core.Layers.LayerToName(l) : "?")}/{(rb == null ? "-" : rb.MotionType.ToString()[0] + (rb.IsActive ? "a" : "s"))}";
        }
        foreach (var o in slots)
        {
            if ((long)idField.GetValue(o)! == 0) continue;
            var pa = nodes[(int)id1Field.GetValue(o)!].Proxy; var pb = nodes[(int)id2Field.GetValue(o)!].Proxy;
            if (pa == null || pb == null) continue;
            if (Jitter2.LinearMath.JBoundingBox.Disjoint(pa.WorldBoundingBox, pb.WorldBoundingBox)) disjoint++;
            string ka = Kind(pa), kb = Kind(pb);
            string k = string.CompareOrdinal(ka, kb) < 0 ? ka + "+" + kb : kb + "+" + ka;
            kinds[k] = kinds.GetValueOrDefault(k) + 1;
        }
        return $"boxes apart {disjoint}; " + string.Join(" ", kinds.OrderByDescending(x => x.Value).Take(8).Select(x => $"{x.Key}:{x.Value}"));
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static void Report(string what, List<FrameCost> frames, int from, int to)
    {
        var total = new List<double>(); var phys = new List<double>(); var beh = new List<double>(); var rest = new List<double>();
        var solve = new List<double>(); var events = new List<double>(); int maxBodies = 0, maxAwake = 0;
        for (int i = from; i < to; i++)
        {
            var f = frames[i];
            solve.Add(f.solve); events.Add(f.events); maxBodies = Math.Max(maxBodies, f.bodies); maxAwake = Math.Max(maxAwake, f.awake);
            total.Add(f.total); phys.Add(f.physics); beh.Add(f.behaviours); rest.Add(Math.Max(0, f.total - f.physics - f.behaviours));
        }
        Console.WriteLine($"  {what} ({to - from} frames; up to {maxBodies} physics bodies, {maxAwake} awake at once):");
        Line("frame", total); Line("physics step", phys); Line(" of it solve", solve); Line(" of it after", events); Line("behaviours", beh); Line("rest", rest);
    }

    static void Line(string name, List<double> ms)
    {
        if (ms.Count == 0) return;
        ms.Sort();
        Console.WriteLine($"    {name,-13} p50 {ms[ms.Count / 2],7:F3}  p95 {ms[(int)(ms.Count * 0.95)],7:F3}  max {ms[^1],7:F3} ms");
    }
}
