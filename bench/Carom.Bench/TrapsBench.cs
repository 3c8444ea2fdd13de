using System.Diagnostics;
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Physics;
using Carom.Templates;
using Carom.Traps;

namespace Carom.Bench;

/// <summary>
/// The traps' budget in a level-sized scene: three enemies (about 3,000 atoms) standing between ten
/// TNT charges in a chain, set off from one end; then two enemies under a magnet, pulled apart and
/// steered. Reports, p50 / p95 / max over five plays: the game work of a frame in which a blast
/// tears into a whole enemy (physics step beside it; goal under 4 ms), allocations per frame during
/// the chain (goal: none per atom), a pull frame's cost, and the steering and the physics step once
/// about 2,000 magnetised atoms are steered every step (goal under 1 ms for the steering).
/// Usage: traps [--single] [--trace]  (default: the window's physics settings, multi-threaded)
/// </summary>
public static class TrapsBench
{
    const int Plays = 5;
    const float Frame = 1f / 60f;
    static bool single, trace;

    public static int Run(string[] args)
    {
        foreach (var a in args)
        {
            if (a == "--single") single = true;
            else if (a == "--trace") trace = true;
            else { Console.Error.WriteLine($"traps: unknown option \"{a}\" (use --single, --trace)"); return 2; }
        }
        GameTemplates.Get(CharacterTemplates.Enemy);
        GameTemplates.Get(TrapTemplates.Tnt);
        GameTemplates.Get(TrapTemplates.Magnet);
        GameTemplates.Get(TrapTemplates.MagnetSwitch);

        // Warm-up plays, with pauses so the runtime's optimising compiler catches up (see the physics bench).
        // --trace: one pull, every tenth frame printed (how many atoms are magnetised, asleep, and the costs).
        if (trace) { Pull(null); return 0; }
        for (int i = 0; i < 2; i++) { Chain(null); Pull(null); Thread.Sleep(400); }

        var blastGame = new List<double>(); var blastPhysics = new List<double>();
        var chainAlloc = new List<double>(); var atomsBlasted = new List<int>();
        var pullFrames = new List<double>(); var steer = new List<double>(); var steerPhysics = new List<double>();
        int atoms = 0, steered = 0;
        for (int p = 0; p < Plays; p++)
        {
            atoms = Chain(new ChainResult(blastGame, blastPhysics, chainAlloc, atomsBlasted));
            steered = Pull(new PullResult(pullFrames, steer, steerPhysics));
        }
        Console.WriteLine($"traps: 3 enemies ({atoms} atoms) between 10 TNT charges; {(single ? "single-threaded, deterministic" : "multi-threaded")} physics; {Plays} plays");
        Console.WriteLine($"  blast frame (a charge tearing into a whole enemy, {atomsBlasted.Count} frames, median {Median(atomsBlasted)} atoms released):");
        Console.WriteLine($"    game work    {Stats(blastGame)} ms   goal < 4 ms");
        Console.WriteLine($"    physics step {Stats(blastPhysics)} ms");
        Console.WriteLine($"  allocations during the chain: {Stats(chainAlloc, "F0")} bytes a frame; in the blast frames {PerAtom(chainAlloc, atomsBlasted)}");
        Console.WriteLine($"  magnet: {steered} atoms magnetised and steered");
        Console.WriteLine($"    pull frame (game work)        {Stats(pullFrames)} ms");
        Console.WriteLine($"    steering (behaviours' calls) {Stats(steer)} ms   goal < 1 ms");
        Console.WriteLine($"    physics step while steered    {Stats(steerPhysics)} ms");
        return 0;
    }

    sealed record ChainResult(List<double> Game, List<double> Physics, List<double> Alloc, List<int> Blasted);
    sealed record PullResult(List<double> Pull, List<double> Steer, List<double> Physics);

    static Runtime NewWorld(out Scene scene)
    {
        var rt = new Runtime(new RuntimeOptions { Headless = true, Seed = 1, StoragePath = Path.GetTempPath() });
        rt.MakeCurrent();
        // The game's layer matrix: loose atoms never meet each other.
        GameLayers.Setup(rt);
        var pw = PhysicsWorld.For(rt);
        pw.Multithreaded = !single;
        pw.Deterministic = single;
        scene = rt.Scenes.CreateEmpty("Scenes/Levels/TrapsBench");
        var floor = new SceneObject("Floor") { LayerName = "Wall" };
        floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(24, 1, 4);
        scene.Add(floor);
        return rt;
    }

    static List<AtomicParticle> Atoms(Scene scene)
    {
        var all = new List<AtomicParticle>();
        foreach (var r in scene.GetRootObjects()) all.AddRange(r.GetComponentsInChildren<AtomicParticle>());
        return all;
    }

    /// <summary>Ten charges 1.5 m apart on the floor, an enemy standing beside the 3rd, 6th and 9th.</summary>
    static int Chain(ChainResult? result)
    {
        var rt = NewWorld(out var scene);
        try
        {
            var charges = new List<ObstacleTNT>();
            for (int i = 0; i < 10; i++)
            {
                var t = rt.Instantiate(GameTemplates.Get(TrapTemplates.Tnt), new Vector3(-7f + 1.5f * i, 0.5f, 0), Quaternion.Identity);
                t.Transform.SetParent(null);
                scene.Add(t);
                charges.Add(t.GetComponent<ObstacleTNT>()!);
            }
            foreach (int i in new[] { 2, 5, 8 })
            {
                var e = rt.Instantiate(GameTemplates.Get(CharacterTemplates.Enemy), new Vector3(-7f + 1.5f * i + 0.75f, 0, 0), MathUtil.Euler(0, 180, 0));
                e.Transform.SetParent(null);
                scene.Add(e);
            }
            for (int i = 0; i < 30; i++) rt.Frame(Frame);
            var atoms = Atoms(scene);
            var pw = PhysicsWorld.For(rt);
            charges[0].Explode(0f);
            int released = 0;
            for (int f = 0; f < 6 * 60; f++)
            {
                float fixedBefore = rt.Clock.FixedTime;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                rt.Frame(Frame);
                long t1 = Stopwatch.GetTimestamp();
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                long phys = rt.Clock.FixedTime != fixedBefore ? pw.LastSyncTicks + pw.LastSolveTicks + pw.LastEventTicks : 0;
                int now = 0;
                foreach (var a in atoms) if (a.IsExploded) now++;
                if (result == null) { released = now; continue; }
                result.Alloc.Add(a1 - a0);
                // A blast that tears into a whole enemy releases hundreds of atoms in one frame.
                if (now - released > 300)
                {
                    result.Game.Add(Ms(t1 - t0 - phys));
                    result.Physics.Add(Ms(phys));
                    result.Blasted.Add(now - released);
                    result.Alloc[^1] = -(a1 - a0) - 1; // marked: a blast frame (read back in PerAtom)
                }
                released = now;
            }
            return atoms.Count;
        }
        finally { rt.Shutdown(); }
    }

    /// <summary>Two enemies side by side under a magnet, pulled 50 atoms a frame.</summary>
    static int Pull(PullResult? result)
    {
        var rt = NewWorld(out var scene);
        try
        {
            foreach (float x in new[] { -0.45f, 0.45f })
            {
                var e = rt.Instantiate(GameTemplates.Get(CharacterTemplates.Enemy), new Vector3(x, 0, 0), MathUtil.Euler(0, 180, 0));
                e.Transform.SetParent(null);
                scene.Add(e);
            }
            var m = rt.Instantiate(GameTemplates.Get(TrapTemplates.Magnet), new Vector3(0, 6f, 0), Quaternion.Identity);
            m.Transform.SetParent(null);
            scene.Add(m);
            var s = rt.Instantiate(GameTemplates.Get(TrapTemplates.MagnetSwitch), new Vector3(-6f, 2f, 0), Quaternion.Identity);
            s.Transform.SetParent(null);
            scene.Add(s);
            var trigger = s.GetComponent<MagnetTrigger>()!;
            trigger.Magnets = new[] { m.GetComponent<Magnet>()! };
            trigger.speed = 50;
            for (int i = 0; i < 30; i++) rt.Frame(Frame);
            var atoms = Atoms(scene);
            var pw = PhysicsWorld.For(rt);
            trigger.ActivateMagnet();
            int pulled = 0;
            for (int f = 0; f < 5 * 60; f++)
            {
                float fixedBefore = rt.Clock.FixedTime;
                long t0 = Stopwatch.GetTimestamp();
                rt.Frame(Frame);
                long t1 = Stopwatch.GetTimestamp();
                bool stepped = rt.Clock.FixedTime != fixedBefore;
                long phys = stepped ? pw.LastSyncTicks + pw.LastSolveTicks + pw.LastEventTicks : 0;
                int now = 0;
                foreach (var a in atoms) if (a.IsMagnetActivated) now++;
                if (result != null)
                {
                    if (now > pulled) result.Pull.Add(Ms(t1 - t0 - phys));
                    else if (now > 1000 && stepped)
                    {
                        result.Steer.Add(Ms(rt.LastBehaviourTicks));
                        result.Physics.Add(Ms(phys));
                    }
                }
                if (trace && f % 10 == 0)
                {
                    int asleep = 0, awake = 0;
                    foreach (var a in atoms)
                    {
                        if (!a.IsMagnetActivated) continue;
                        var r = a.GetComponent<Rigidbody>();
                        if (r != null && r.IsSleeping) asleep++; else awake++;
                    }
                    Console.WriteLine($"    frame {f}: pulled {now}, asleep {asleep}, awake {awake}, frame {Ms(t1 - t0):F1} ms, physics {Ms(phys):F1} ms, behaviours {Ms(rt.LastBehaviourTicks):F1} ms");
                }
                pulled = now;
            }
            return pulled;
        }
        finally { rt.Shutdown(); }
    }

    static string PerAtom(List<double> alloc, List<int> blasted)
    {
        double total = 0; int frames = 0;
        foreach (var a in alloc) if (a < 0) { total += -a - 1; frames++; }
        if (frames == 0) return "(no blast frames)";
        double atoms = 0; foreach (var b in blasted) atoms += b;
        for (int i = 0; i < alloc.Count; i++) if (alloc[i] < 0) alloc[i] = -alloc[i] - 1;
        return $"{total / frames:F0} bytes a frame, {total / atoms:F1} bytes per released atom";
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    static int Median(List<int> v)
    {
        if (v.Count == 0) return 0;
        var s = new List<int>(v); s.Sort();
        return s[s.Count / 2];
    }

    static string Stats(List<double> v, string format = "F3")
    {
        if (v.Count == 0) return "(none)";
        var s = new List<double>(v); s.Sort();
        string F(double x) => x.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
        return $"p50 {F(s[s.Count / 2])} / p95 {F(s[Math.Min(s.Count - 1, (int)(s.Count * 0.95))])} / max {F(s[^1])}";
    }
}
