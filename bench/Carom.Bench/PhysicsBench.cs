/*
 * Times the same two physics scenes in the engine and in bare Jitter2 and prints step times, their
 * ratios, allocations and memory. Run parses the options, warms up, then calls EngineRun,
 * RawStanding and RawReleased and compares the step-time lists they return. EngineRun has to go
 * first: it stores the layer masks, substeps, iterations and solve mode in static fields, and
 * RawWorld builds its worlds from them. Both sides take their geometry from LimbPose, AtomLocal
 * and BulletStart, which depend only on their arguments, so the scenes match. Stage and part
 * samples collect in static lists, which the print methods summarise and then clear for the next
 * run.
 */
using System.Diagnostics;
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Carom.Bench;

/// <summary>
/// The physics budget of a level: five standing figures of 1,000 kinematic trigger atoms riding
/// moving limbs with 20 bullets flying through, then all 5,000 atoms blown loose in a walled arena
/// for 3 s. Each scene runs through the engine's components and on raw Jitter2 in the same run.
/// Usage: physics [--threads N] [--single] [--rounds N]   (the released ratio's median over N rounds, default 3)
/// </summary>
public static class PhysicsBench
{
    const int Figures = 5, LimbsPerFigure = 10, AtomsPerLimb = 100, Bullets = 20;
    /// <summary>
    /// At 40 m/s and 0.02 s a bullet covers 0.8 m per step, twenty times the 0.04 m width of a
    /// standing atom. Raw bodies are driven by dividing by Dt, so both worlds have to step with
    /// this same value.
    /// </summary>
    const float Dt = 0.02f, AtomRadius = 0.02f, ReleasedRadius = 0.05f, BulletRadius = 0.05f, BulletSpeed = 40f;
    /// <summary>
    /// With Dt these give 6 s standing and 3 s released. RawReleased also uses StandingSteps to
    /// find the limb poses at which the release begins.
    /// </summary>
    const int StandingSteps = 300, ReleasedSteps = 150, WarmupSteps = 120;

    static bool releasedMultithreaded = true;
    static int rounds = 3;
    /// <summary>The engine's released step parts p50 of the last measured run: before Jitter2, its step, after.</summary>
    static (double before, double step, double after) relSplit;

    /// <summary>
    /// Returns 2 on an option it can't use and 0 otherwise; a goal that is not met does not change
    /// the exit code. Options take effect as they are read, from left to right.
    /// </summary>
    public static int Run(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            // The value is consumed by ++i before it is checked, so for "--threads 0" the error
            // message names "0" and not the option. Without a following value, i stays put and the
            // option itself is named.
            if (args[i] == "--threads" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n > 0)
                Jitter2.Parallelization.ThreadPool.Instance.ChangeThreadCount(n);
            else if (args[i] == "--single") releasedMultithreaded = false;
            else if (args[i] == "--rounds" && i + 1 < args.Length && int.TryParse(args[++i], out int r) && r > 0) rounds = r;
            else { Console.Error.WriteLine($"physics: unknown option \"{args[i]}\" (use --threads N, --single, --rounds N)"); return 2; }
        }
        Console.WriteLine($"  Jitter2 threads {Jitter2.Parallelization.ThreadPool.Instance.ThreadCount}; released scene {(releasedMultithreaded ? "multi-threaded" : "single-threaded")}");
        Console.WriteLine($"physics: {Figures} figures x {LimbsPerFigure} limbs x {AtomsPerLimb} atoms = {Figures * LimbsPerFigure * AtomsPerLimb} atoms, {Bullets} bullets, step {Dt} s, {Environment.ProcessorCount} cores");

        // Warm the JIT on small runs of both, long enough for every per-step method to be called
        // past the runtime's promotion count, and give its background compiler time to put the
        // optimised code in. Measured straight after a 20-step warm-up, the steps ran partly on
        // first-tier code: the standing step read 0.9-1.4 ms, against 0.17 ms with every method
        // compiled optimised from the start (DOTNET_TieredCompilation=0).
        // The runtime counts calls only once no new method has been compiled for a moment, and a
        // hot method passes through an instrumented tier before the optimised one: three rounds,
        // each followed by a pause.
        for (int round = 0; round < 3; round++)
        {
            // The engine goes before the raw runs here too, since the masks are null until
            // EngineRun has filled them.
            EngineRun(warmup: true, out _, out _, out _, out _);
            RawStanding(warmup: true); RawReleased(warmup: true);
            Thread.Sleep(500);
        }
        // Printed only after the warm-up, because the settings and solve modes are copied from
        // live worlds during those runs.
        Console.WriteLine($"  Jitter2 settings, engine's and raw's: substeps {engineSettings.substeps}, solver iterations {engineSettings.iterations}; released solve order engine {engineSolveMode}, raw {rawSolveMode}");

        // This first measured round supplies the detailed report; later rounds only add ratios.
        EngineRun(warmup: false, out var eBuild, out var eStand, out var eRel, out var eMem);
        var rStand = RawStanding(warmup: false);
        var rRel = RawReleased(warmup: false);
        // Read before the extra rounds, so --rounds does not raise the figure. As a process-wide
        // peak it does cover the warm-up and the raw worlds.
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        // Copied now because a further EngineRun overwrites relSplit. The stage dictionaries on
        // the next line can be kept by reference, since Print assigns a new dictionary each time
        // and leaves the old one alone.
        var where = (jitter: relSplit, raw: Stats(rRel).p50);
        var stagesOfRound = (engine: engineJitter.LastP50, raw: rawJitter.LastP50);

        // The machine is shared: the released ratio is measured again in more rounds, the two
        // worlds taking turns to go first, and the median of the rounds' ratios is the figure.
        var ratios = new List<(double p50, double p95)> { (Stats(eRel).p50 / Stats(rRel).p50, Stats(eRel).p95 / Stats(rRel).p95) };
        // Kept so that output can be restored after each silenced round.
        var console = Console.Out;
        for (int round = 1; round < rounds; round++)
        {
            // The runs still execute their print calls against the null writer. They have to,
            // because those calls also empty the shared sample lists.
            Console.SetOut(TextWriter.Null);
            List<double> e, rr;
            // Raw can go first in odd rounds because the masks and settings from the earlier
            // engine run are still in place.
            if (round % 2 == 1) { rr = RawReleased(warmup: false); EngineRun(warmup: false, out _, out _, out e, out _); }
            else { EngineRun(warmup: false, out _, out _, out e, out _); rr = RawReleased(warmup: false); }
            Console.SetOut(console);
            ratios.Add((Stats(e).p50 / Stats(rr).p50, Stats(e).p95 / Stats(rr).p95));
        }

        Console.WriteLine($"  build (5,000 atom objects with bodies and colliders, filed): {eBuild.total:F1} ms  (objects {eBuild.objects:F1} ms, filing {eBuild.filing:F1} ms)   goal < 50 ms");
        Report("standing step (single thread)", eStand, rStand, 1.0);
        Report(releasedMultithreaded ? "released step (multi-threaded)" : "released step (single thread)", eRel, rRel, 8.0);
        var (ej, _, _) = Stats(eRel);
        // The median of each part is taken on its own, so before, step and after need not add up
        // exactly to the engine's whole-step median.
        Console.WriteLine($"  released, where the engine's p50 differs from raw's ({ej - where.raw:+0.000;-0.000} ms): outside Jitter2's step {where.jitter.before + where.jitter.after:F3} ms (before it {where.jitter.before:F3}, after it {where.jitter.after:F3}); inside it {where.jitter.step - where.raw:+0.000;-0.000} ms (engine's Jitter2 step {where.jitter.step:F3} against raw's whole step {where.raw:F3})");
        var stageDiffs = new List<string>();
        foreach (var (stage, e) in stagesOfRound.engine)
        {
            // A stage that raw has no samples for leaves r at 0, so it is listed with the engine's
            // full time if that reaches 0.05 ms.
            stagesOfRound.raw.TryGetValue(stage, out double r);
            if (Math.Abs(e - r) >= 0.05) stageDiffs.Add($"{stage} {e:F2} against {r:F2}");
        }
        Console.WriteLine($"  released, Jitter2's stages p50 that differ by 0.05 ms or more, engine against raw: {(stageDiffs.Count == 0 ? "none" : string.Join(", ", stageDiffs))}");
        if (rounds > 1)
        {
            // The ratios are sorted into new lists so that the line below can still print them in
            // round order. Index Count / 2 is the middle of three rounds; for an even number, such
            // as four, it picks the higher of the two middle values.
            var r50 = ratios.Select(x => x.p50).OrderBy(x => x).ToList();
            var r95 = ratios.Select(x => x.p95).OrderBy(x => x).ToList();
            Console.WriteLine($"  released ratio over {rounds} rounds (engine/raw, each round's own): p50 {string.Join(" ", ratios.Select(x => x.p50.ToString("F2")))} -> median {r50[r50.Count / 2]:F2}x; p95 {string.Join(" ", ratios.Select(x => x.p95.ToString("F2")))} -> median {r95[r95.Count / 2]:F2}x   goal <= 1.2x");
        }
        // The heap figure comes from samples in the first measured round's released loop only, not
        // from the build or the standing scene.
        Console.WriteLine($"  memory: managed heap peak during the engine run {eMem / 1048576.0:F0} MB; process peak working set {peak / 1048576.0:F0} MB");
        return 0;
    }

    /// <summary>
    /// The goal is only printed beside the figures, never compared with them. Dividing by the raw
    /// percentiles needs a raw list with samples in it.
    /// </summary>
    static void Report(string name, List<double> engine, List<double> raw, double goal)
    {
        var (e50, e95, emax) = Stats(engine);
        var (r50, r95, rmax) = Stats(raw);
        Console.WriteLine($"  {name}: engine p50 {e50:F3} / p95 {e95:F3} / max {emax:F3} ms;  raw Jitter2 p50 {r50:F3} / p95 {r95:F3} / max {rmax:F3} ms;  ratio p50 {e50 / r50:F2}x, p95 {e95 / r95:F2}x   goal p95 < {goal} ms, ratio <= 1.2x");
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps step order. With 290 standing samples p50 is index
    /// 145 and p95 is index 275; with 148 released samples they are 74 and 140. An empty list gives
    /// zeros, as indexing it would throw.
    /// </summary>
    static (double p50, double p95, double max) Stats(List<double> ms)
    {
        if (ms.Count == 0) return (0, 0, 0);
        var s = ms.OrderBy(x => x).ToList();
        return (s[s.Count / 2], s[(int)(s.Count * 0.95)], s[^1]);
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Local position of atom k on a limb: a ring pattern over a 0.5 m capsule surface.</summary>
    static Vector3 AtomLocal(int k)
    {
        // Successive atoms turn by about 137.5 degrees, which spreads them round the limb instead
        // of stacking them in columns.
        float a = k * 2.39996f;
        // The half step centres the atoms along the limb: k = 0 gives -0.2475 and k = 99 gives
        // 0.2475. The divisor is the full count even in a warm-up, so its ten atoms fill only the
        // lowest part, up to -0.2025.
        float y = -0.25f + 0.5f * (k + 0.5f) / AtomsPerLimb;
        return new Vector3(0.08f * MathF.Cos(a), y, 0.08f * MathF.Sin(a));
    }

    /// <summary>
    /// Centres the five figures on x = 0, at -3.2, -1.6, 0, 1.6 and 3.2. It is also the centre of
    /// each figure's explosion in both worlds.
    /// </summary>
    static Vector3 FigureOrigin(int f) => new((f - 2) * 1.6f, 1.2f, 0f);

    /// <summary>
    /// Two rows of five limbs: l = 7 gives x = 0 in the lower row, at y = -0.2.
    /// </summary>
    static Vector3 LimbLocal(int l) => new(((l % 5) - 2) * 0.18f, l < 5 ? 0.5f : -0.2f, 0f);

    /// <summary>Limb pose at a time: a sway, so every atom moves every step.</summary>
    static void LimbPose(int f, int l, float time, out Vector3 pos, out Quaternion rot)
    {
        // Adding l and f to the phase keeps the limbs from swinging in step. The swing is at most
        // 0.4 rad either way about Z.
        rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.4f * MathF.Sin(2.5f * time + l + f));
        pos = FigureOrigin(f) + LimbLocal(l) + new Vector3(0, 0.05f * MathF.Sin(3f * time + f), 0);
    }

    /// <summary>
    /// The index picks the lane, with heights from 0.7 to 2.41 m, and the lap shifts the start a
    /// little so that passes differ. Bullet 3 on lap 2 starts at x = -6.37, y = 0.97, z = -0.016.
    /// Such starts lie inside or behind the left wall, which spans x = -7 to -6, so bullets must
    /// not collide with walls.
    /// </summary>
    static Vector3 BulletStart(int i, int lap) => new(-5f - 0.37f * i - 0.13f * (lap % 7), 0.7f + 0.09f * i, 0.004f * ((i * 7 + lap) % 11 - 5));

    // ---- engine ----

    static void EngineRun(bool warmup, out (double total, double objects, double filing) build, out List<double> standing, out List<double> released, out long memPeak)
    {
        // Every run has a runtime and scene of its own, shut down at the end, so no bodies carry
        // over between rounds.
        var rt = new Runtime(new RuntimeOptions { Headless = true });
        var scene = rt.Scenes.CreateEmpty("Bench");
        var pw = PhysicsWorld.For(rt);
        // The standing scene is measured on one thread whatever the options say; RawStanding
        // likewise steps with multithreading off.
        pw.Multithreaded = false;
        // Read from the live world so that RawWorld can copy it and both solvers do the same
        // amount of work per step.
        engineSettings = (pw.Raw.SubstepCount, pw.Raw.SolverIterations);
        int atomic = GameLayers.Atomic.Index, limbLayer = GameLayers.Limb.Index, bulletLayer = GameLayers.Bullet.Index, wall = GameLayers.Wall.Index;
        // The game's own matrix (loose atoms never meet each other), plus the bench's: bullets pass
        // limbs and walls, and standing atoms do not meet their own limbs.
        Carom.GameLayers.Setup(rt);
        Physics.IgnoreLayerCollision(bulletLayer, limbLayer);
        Physics.IgnoreLayerCollision(atomic, limbLayer);
        Physics.IgnoreLayerCollision(bulletLayer, wall);
        // The order sets the raw layer numbers: RawMasksFrom turns positions into bits, and the
        // raw bodies are created with 0 to 3 written as literals. Reordering this array would give
        // them the wrong masks.
        int[] benchLayers = { atomic, limbLayer, bulletLayer, wall };
        // Captured while atom-limb pairs are still ignored. The release turns them on and takes a
        // second set, so the two raw scenes need separate masks.
        standingMasks = RawMasksFrom(benchLayers);

        // Arena: floor and four walls.
        AddStaticBox(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(14, 1, 4), wall);
        AddStaticBox(scene, "WallL", new Vector3(-6.5f, 2, 0), new Vector3(1, 6, 4), wall);
        AddStaticBox(scene, "WallR", new Vector3(6.5f, 2, 0), new Vector3(1, 6, 4), wall);
        AddStaticBox(scene, "WallB", new Vector3(0, 2, 1.5f), new Vector3(14, 6, 0.5f), wall);
        AddStaticBox(scene, "WallF", new Vector3(0, 2, -1.5f), new Vector3(14, 6, 0.5f), wall);
        // Files the arena now, so that its cost stays out of the build time measured below.
        pw.Flush();

        int atomsPerLimb = warmup ? 10 : AtomsPerLimb;
        var limbs = new Transform[Figures, LimbsPerFigure];
        var atoms = new List<(Rigidbody rb, SphereCollider col)>(Figures * LimbsPerFigure * atomsPerLimb);
        // Clears garbage from setup and earlier runs, making a collection inside the timed build
        // less likely.
        GC.Collect();
        long b0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < Figures; f++)
        {
            var fig = new SceneObject("Figure" + f, scene);
            for (int l = 0; l < LimbsPerFigure; l++)
            {
                var limb = new SceneObject("Limb" + l, fig.Transform) { Layer = limbLayer };
                LimbPose(f, l, 0f, out var p, out var r);
                limb.Transform.SetPositionAndRotation(p, r);
                limb.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
                limb.AddComponent(new CapsuleCollider { Radius = 0.08f, Height = 0.5f });
                limbs[f, l] = limb.Transform;
                for (int k = 0; k < atomsPerLimb; k++)
                {
                    var a = new SceneObject("Atom", limb.Transform) { Layer = atomic };
                    // Atoms are children of their limb, so moving the limb's transform is enough
                    // to carry them. The raw scene has no hierarchy and drives each atom itself.
                    a.Transform.LocalPosition = AtomLocal(k);
                    var rb = a.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
                    var col = a.AddComponent(new SphereCollider { Radius = AtomRadius, IsTrigger = true });
                    atoms.Add((rb, col));
                }
            }
        }
        long b1 = Stopwatch.GetTimestamp();
        pw.Flush();
        long b2 = Stopwatch.GetTimestamp();
        // Total, then its two halves: creating the objects and components (b0 to b1), and the
        // Flush that files them (b1 to b2).
        build = (Ms(b2 - b0), Ms(b1 - b0), Ms(b2 - b1));

        var bullets = new Rigidbody[Bullets];
        var laps = new int[Bullets];
        int entered = 0;
        for (int i = 0; i < Bullets; i++)
        {
            var o = new SceneObject("Bullet" + i, scene) { Layer = bulletLayer };
            o.Transform.Position = BulletStart(i, 0);
            bullets[i] = o.AddComponent(new Rigidbody { UseGravity = false });
            o.AddComponent(new SphereCollider { Radius = BulletRadius });
            // The counter sits on the bullet, so an entry is counted when the bullet receives the
            // trigger event.
            o.AddComponent(new EnterCounter { OnEnter = () => entered++ });
        }
        pw.Flush();
        foreach (var b in bullets) b.Velocity = new Vector3(BulletSpeed, 0, 0);

        standing = new List<double>();
        released = new List<double>();
        memPeak = 0;
        int steps = warmup ? WarmupSteps : StandingSteps;
        float time = 0f;
        // A per-thread count is enough here because this scene steps on the calling thread. It
        // takes in the whole loop, with the limb moves and the sampling as well as FixedStep.
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        for (int s = 0; s < steps; s++)
        {
            time += Dt;
            for (int f = 0; f < Figures; f++)
                for (int l = 0; l < LimbsPerFigure; l++)
                {
                    LimbPose(f, l, time, out var p, out var r);
                    limbs[f, l].SetPositionAndRotation(p, r);
                }
            for (int i = 0; i < Bullets; i++)
            {
                // From x = -5 a bullet passes x = 5 after about 13 steps, still short of the right
                // wall's face at x = 6. Sending it round again keeps all the bullets busy for the
                // whole scene.
                if (bullets[i].Transform.Position.X > 5f)
                {
                    laps[i]++;
                    bullets[i].Transform.Position = BulletStart(i, laps[i]);
                    bullets[i].Velocity = new Vector3(BulletSpeed, 0, 0);
                }
            }
            // Limb poses and bullet restarts are done before the clock starts, so a sample holds
            // FixedStep alone.
            long t0 = Stopwatch.GetTimestamp();
            pw.FixedStep(Dt);
            long t1 = Stopwatch.GetTimestamp();
            // The first ten steps are left out as settling time, leaving 290 samples. RawStanding
            // drops the same ten, so the percentiles cover the same steps.
            if (s >= 10 && !warmup) { standing.Add(Ms(t1 - t0)); Parts(pw, standParts); }
            if (!warmup && s >= 10) Jitter.Sample(pw.Raw, s, standingJitter);
        }
        if (!warmup) Console.WriteLine($"  standing: {(GC.GetAllocatedBytesForCurrentThread() - alloc0) / (double)steps:F0} bytes allocated per step on the stepping thread, {GC.CollectionCount(0) - gc0} gen-0 collections");
        if (!warmup) PrintParts("standing", standParts);
        if (!warmup) standingJitter.Print("engine", "standing");
        if (!warmup) Console.WriteLine($"  standing: {entered} atom entries by bullets over {steps} steps ({pw.BodyCount} Jitter2 bodies, {pw.ProxyCount} attached atoms outside it)");

        // Release: every limb falls, every atom is blown loose as the game's explosion does it.
        // Multi-threaded, the engine's world solves as the window's does, in Jitter2's regular
        // order, as the raw world does: the headless runtime's fixed order (which it keeps for
        // replays) costs a reordering stage and a slower solve that raw Jitter2 never pays.
        pw.Multithreaded = releasedMultithreaded;
        pw.Deterministic = !releasedMultithreaded;
        // Read after the two switches above have been set, so that it is the mode the released
        // scene will run with.
        engineSolveMode = pw.Raw.SolveMode;
        Physics.IgnoreLayerCollision(atomic, limbLayer, false);
        // Has to follow the change to atom-limb collisions, or the raw released world would let
        // atoms pass through limbs.
        releasedMasks = RawMasksFrom(benchLayers);
        if (!warmup) Console.WriteLine($"  released layer matrix: the game's (atom-atom {(Physics.GetIgnoreLayerCollision(atomic, atomic) ? "off" : "on")}), atom-limb on, atom-wall on; raw Jitter2 gets the same matrix");
        // Removes the bullets before the release, as the raw released scene has none.
        foreach (var b in bullets) rt.Destroy(b.SceneObject);
        int rg0 = GC.CollectionCount(0), rg1 = GC.CollectionCount(1), rg2 = GC.CollectionCount(2);
        long r0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < Figures; f++)
        {
            var centre = FigureOrigin(f);
            for (int l = 0; l < LimbsPerFigure; l++)
            {
                var rb = limbs[f, l].SceneObject.GetComponent<Rigidbody>()!;
                rb.IsKinematic = false;
                rb.UseGravity = true;
            }
        }
        foreach (var (rb, col) in atoms)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
            col.IsTrigger = false;
            col.Radius = ReleasedRadius;
            // Climbs from atom to limb to figure and reads the number after the six letters of
            // "Figure", so "Figure3" gives 3. This relies on the object names and on the atom
            // still being parented to its limb here.
            var centre = FigureOrigin(int.Parse(rb.Transform.Parent!.Parent!.SceneObject.Name[6..]));
            // RawReleased works out the same strength of 6 and radius of 2 by hand; change both
            // together.
            rb.AddExplosionForce(6f, centre, 2f, 0f, ForceMode.VelocityChange);
        }
        // The new bodies and shapes are filed inside the timed release, so the first measured step
        // does not pay for them.
        pw.Flush();
        long r1 = Stopwatch.GetTimestamp();
        if (!warmup) Console.WriteLine($"  release of {atoms.Count} atoms (bodies made, shapes filed): {Ms(r1 - r0):F1} ms ({GC.CollectionCount(0) - rg0}/{GC.CollectionCount(1) - rg1}/{GC.CollectionCount(2) - rg2} collections of gen 0/1/2 during it)");
        steps = warmup ? WarmupSteps : ReleasedSteps;
        long relAlloc0 = GC.GetTotalAllocatedBytes();
        int relGc0 = GC.CollectionCount(0), relGc1 = GC.CollectionCount(1);
        for (int s = 0; s < steps; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            pw.FixedStep(Dt);
            long t1 = Stopwatch.GetTimestamp();
            // Skips the first two steps, as RawReleased does, which leaves 148 samples on each
            // side.
            if (s >= 2 && !warmup) { released.Add(Ms(t1 - t0)); Parts(pw, relParts); }
            if (!warmup) Jitter.Sample(pw.Raw, s, engineJitter);
            // Optional detail every 25 steps. Speed and height are counted separately, so an atom
            // resting on the floor appears in both figures, and atoms at 1 m/s or faster are in
            // neither speed group.
            if (!warmup && Environment.GetEnvironmentVariable("CAROM_BENCH_DETAIL") == "1" && s % 25 == 0)
            {
                int slow = 0, mid = 0, low = 0;
                foreach (var (rb, _) in atoms) { float v = rb.Velocity.Length(); if (v < 0.3f) slow++; else if (v < 1f) mid++; if (rb.Transform.Position.Y < 0.1f) low++; }
                Console.WriteLine($"    step {s}: atoms under 0.3 m/s {slow}, 0.3-1 m/s {mid}, on the floor {low}");
            }
            if (!warmup && Environment.GetEnvironmentVariable("CAROM_BENCH_DETAIL") == "1" && Ms(t1 - t0) > 30)
                Console.WriteLine($"    step {s}: {Ms(t1 - t0):F1} ms = pre {Ms(pw.LastSyncTicks):F1} + jitter {Ms(pw.LastSolveTicks):F1} + after {Ms(pw.LastEventTicks):F1}");
            // Passing false reads the heap without forcing a collection, so the peak can include
            // garbage. Sampling every tenth step can miss a short spike.
            if (s % 10 == 0) memPeak = Math.Max(memPeak, GC.GetTotalMemory(false));
        }
        if (!warmup)
        {
            var (p50, _, _) = Stats(released);
            Console.WriteLine($"  released: {(GC.GetTotalAllocatedBytes() - relAlloc0) / (double)steps:F0} bytes allocated per step (all threads), {GC.CollectionCount(0) - relGc0} gen-0 and {GC.CollectionCount(1) - relGc1} gen-1 collections");
            // Besides printing, this fills relSplit, which Run reads once EngineRun has returned.
            PrintParts("released", relParts);
            engineJitter.Print("engine");
            Console.WriteLine($"  released: first steps {released[0]:F1}, {released[1]:F1} ms (fresh contacts); {pw.BodyCount} bodies");
        }
        rt.Shutdown();
    }

    static readonly Jitter engineJitter = new(), rawJitter = new(), standingJitter = new();

    /// <summary>What Jitter2 itself did over the released run: active bodies and contacts now and then,
    /// and the median time of its costliest stages.</summary>
    sealed class Jitter
    {
        /// <summary>
        /// One list per timing stage, indexed by the numeric value of World.Timings. Sample and
        /// Print both rely on that index matching DebugTimings.
        /// </summary>
        readonly List<double>[] stages = Enumerable.Range(0, (int)World.Timings.Last).Select(_ => new List<double>()).ToArray();
        readonly List<string> counts = new();
        /// <summary>Each stage's p50 at the last print.</summary>
        public Dictionary<string, double> LastP50 { get; private set; } = new();

        public static void Sample(World w, int step, Jitter into)
        {
            // Drops the first two steps, to match the released step times. In the standing scene
            // the caller already starts at step 10.
            if (step >= 2)
                for (int i = 0; i < into.stages.Length; i++) into.stages[i].Add(w.DebugTimings[i]);
            // Steps 10, 50, 100 and 149 show how many bodies are still awake and how many contacts
            // they have as the scene settles.
            if (step == 10 || step == 50 || step == 100 || step == ReleasedSteps - 1)
            {
                var d = w.RawData;
                into.counts.Add($"{step}: {d.ActiveRigidBodies.Length} bodies/{d.ActiveContacts.Length} contacts");
            }
        }

        public void Print(string name, string scene = "released")
        {
            var parts = new List<(double, string)>();
            for (int i = 0; i < stages.Length; i++) if (stages[i].Count > 0) parts.Add((Stats(stages[i]).p50, ((World.Timings)i).ToString()));
            // Builds a new dictionary instead of refilling the old one, because Run holds on to
            // the first round's while later rounds print.
            LastP50 = parts.ToDictionary(p => p.Item2, p => p.Item1);
            parts.Sort((a, b) => b.Item1.CompareTo(a.Item1));
            Console.WriteLine($"  {name} Jitter2 {scene}: active at step {string.Join(", ", counts)}; stage p50 {string.Join(", ", parts.Take(5).Select(p => $"{p.Item2} {p.Item1:F2}"))} ms");
            // These samplers are static, so without clearing, the next round's medians would mix
            // in this round's steps.
            counts.Clear();
            foreach (var l in stages) l.Clear();
        }
    }

    /// <summary>
    /// Slots 0 to 4 hold sync, solve, events, write-back and attached atoms. Parts fills them and
    /// PrintParts reads them by the same positions.
    /// </summary>
    static readonly List<double>[] standParts = { new(), new(), new(), new(), new() }, relParts = { new(), new(), new(), new(), new() };

    /// <summary>
    /// Call straight after FixedStep, since it copies the world's figures for its latest step.
    /// </summary>
    static void Parts(PhysicsWorld pw, List<double>[] into)
    {
        into[0].Add(Ms(pw.LastSyncTicks));
        into[1].Add(Ms(pw.LastSolveTicks));
        into[2].Add(Ms(pw.LastEventTicks));
        into[3].Add(Ms(pw.LastWriteBackTicks));
        into[4].Add(Ms(pw.LastAtomTicks));
    }

    static void PrintParts(string name, List<double>[] parts)
    {
        var (a, a95, _) = Stats(parts[0]); var (b, b95, _) = Stats(parts[1]); var (c, c95, _) = Stats(parts[2]);
        var (w, w95, _) = Stats(parts[3]); var (at, at95, _) = Stats(parts[4]);
        // Only the released split is kept, as that is the scene whose gap to raw Jitter2 Run
        // breaks down.
        if (name == "released") relSplit = (a, b, c);
        Console.WriteLine($"  {name} step parts p50 (p95): before Jitter2 {a:F3} ({a95:F3}), Jitter2 step {b:F3} ({b95:F3}), after {c:F3} ({c95:F3}) ms, of which write-back {w:F3} ({w95:F3}), attached atoms {at:F3} ({at95:F3})");
        foreach (var l in parts) l.Clear();
    }

    sealed class EnterCounter : Behaviour
    {
        public Action? OnEnter;
        protected internal override void OnTriggerEnter(Collider other) => OnEnter?.Invoke();
    }

    /// <summary>
    /// Adds a collider and no Rigidbody. RawArena repeats the same five positions and sizes, so a
    /// change to one arena must be made in the other.
    /// </summary>
    static void AddStaticBox(Scene scene, string name, Vector3 pos, Vector3 size, int layer)
    {
        var o = new SceneObject(name, scene) { Layer = layer };
        o.Transform.Position = pos;
        o.AddComponent(new BoxCollider { Size = size });
    }

    // ---- raw Jitter2 ----

    sealed class Tag
    {
        /// <summary>
        /// The raw layer number, 0 to 3, not the engine's layer index.
        /// </summary>
        public int Layer;
        public bool Trigger;
    }

    // Raw shapes carry their tag the way the engine's do (a field, no table lookup).
    sealed class RawSphere(float r) : SphereShape(r) { public Tag T = null!; }
    sealed class RawBox(float x, float y, float z) : BoxShape(x, y, z) { public Tag T = null!; }
    sealed class RawCapsule(float r, float len) : CapsuleShape(r, len) { public Tag T = null!; }

    /// <summary>
    /// Throws on any shape other than the three tagged classes, so a new raw shape type needs a
    /// case both here and in WithTag.
    /// </summary>
    static Tag TagOf(IDynamicTreeProxy p) => p switch { RawSphere s => s.T, RawBox b => b.T, RawCapsule c => c.T, _ => throw new InvalidOperationException() };

    static RigidBodyShape WithTag(RigidBodyShape s, Tag t)
    {
        switch (s) { case RawSphere a: a.T = t; break; case RawBox b: b.T = t; break; case RawCapsule c: c.T = t; break; }
        return s;
    }

    /// <summary>The engine world's substeps and solver iterations: the raw world steps with the same.</summary>
    static (int substeps, (int solver, int relaxation) iterations) engineSettings = (4, (6, 4));

    /// <summary>
    /// EngineRun sets the first as it starts the release, and RawWorld applies it to the standing
    /// and the released raw world alike.
    /// </summary>
    static SolveMode engineSolveMode, rawSolveMode;

    /// <summary>
    /// Passing null for hits means trigger overlaps are not recorded. The masks array must hold a
    /// row for each layer number used in the tags.
    /// </summary>
    static World RawWorld(Dictionary<Shape, Tag> tags, List<(Shape, Shape)>? hits, int[] masks)
    {
        var w = new World();
        w.SubstepCount = engineSettings.substeps;
        w.SolverIterations = engineSettings.iterations;
        w.SolveMode = engineSolveMode;
        rawSolveMode = w.SolveMode;
        w.Gravity = new JVector(0, -9.81f, 0);
        // Rejects pairs from the cheapest test on: shapes of one body, then pairs with no dynamic
        // body, then layers. The second test drops standing atoms against each other, their limbs
        // and the arena, leaving only pairs that involve a bullet. The layer test reads only the
        // first shape's row, so the masks must be symmetric.
        w.DynamicTree.Filter = (a, b) =>
        {
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return World.DefaultDynamicTreeFilter(a, b);
            if (sa.RigidBody == sb.RigidBody) return false;
            if (sa.RigidBody.MotionType != MotionType.Dynamic && sb.RigidBody.MotionType != MotionType.Dynamic) return false;
            var ta = TagOf(sa); var tb = TagOf(sb);
            return (masks[ta.Layer] & (1 << tb.Layer)) != 0;
        };
        w.BroadPhaseFilter = new RawTriggerFilter(hits);
        return w;
    }

    sealed class RawTriggerFilter(List<(Shape, Shape)>? hits) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            var sa = (RigidBodyShape)a; var sb = (RigidBodyShape)b;
            // Two solid shapes go on to normal contact handling. A pair with a trigger is only
            // recorded and then refused, so it never pushes either body.
            if (!TagOf(sa).Trigger && !TagOf(sb).Trigger) return true;
            var ba = sa.RigidBody; var bb = sb.RigidBody;
            // The broad phase pairs shapes by their bounding boxes, so an exact overlap test
            // decides whether this is a real hit. The lock protects the list in case pairs are
            // filtered on several threads.
            if (hits != null && NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position))
                lock (hits) hits.Add((sa, sb));
            return false;
        }
    }

    static int[] standingMasks = null!, releasedMasks = null!;

    /// <summary>The engine's layer matrix over the bench's layers, as raw masks (0 atom, 1 limb, 2 bullet, 3 wall).</summary>
    static int[] RawMasksFrom(int[] engineLayers)
    {
        // Bit b of m[a] is set when layers a and b may collide. In the standing masks the bullet
        // row, m[2], has bits 1 and 3 clear, because bullets ignore limbs and walls. Rows past the
        // bench's four layers stay 0.
        var m = new int[32];
        for (int a = 0; a < engineLayers.Length; a++)
            for (int b = 0; b < engineLayers.Length; b++)
                if (!Physics.GetIgnoreLayerCollision(engineLayers[a], engineLayers[b])) m[a] |= 1 << b;
        return m;
    }

    static RigidBody RawBody(World w, Dictionary<Shape, Tag> tags, RigidBodyShape shape, int layer, bool trigger, MotionType type, Vector3 pos)
    {
        var b = w.CreateRigidBody();
        b.MotionType = type;
        b.Position = new JVector(pos.X, pos.Y, pos.Z);
        // The tag is attached before the shape joins the body, so the filters find it set when
        // they first see the shape.
        b.AddShape(WithTag(shape, new Tag { Layer = layer, Trigger = trigger }), MassInertiaUpdateMode.Preserve);
        // Adding the shape with Preserve left the mass alone, so this gives every moving body a
        // mass of 1, whatever its size.
        if (type != MotionType.Static) b.SetMassInertia(1f);
        // The damping the engine gives a rigid body with the default drags (none, and 0.05 angular).
        if (type == MotionType.Dynamic) b.Damping = (0f, 0.05f * Dt / (1f + 0.05f * Dt));
        return b;
    }

    // Raw layers: 0 atom, 1 limb, 2 bullet, 3 wall.
    static List<double> RawStanding(bool warmup)
    {
        var tags = new Dictionary<Shape, Tag>();
        var hits = new List<(Shape, Shape)>();
        var w = RawWorld(tags, hits, standingMasks);
        RawArena(w, tags);
        int atomsPerLimb = warmup ? 10 : AtomsPerLimb;
        var limbs = new RigidBody[Figures, LimbsPerFigure];
        var atoms = new RigidBody[Figures, LimbsPerFigure, atomsPerLimb];
        for (int f = 0; f < Figures; f++)
            for (int l = 0; l < LimbsPerFigure; l++)
            {
                LimbPose(f, l, 0f, out var p, out var r);
                // Jitter2's capsule length leaves out the round ends: 0.34 + 2 x 0.08 = 0.5 m, the
                // engine capsule's Height. Only the position is set here; the first Drive call
                // also turns the body to its pose.
                limbs[f, l] = RawBody(w, tags, new RawCapsule(0.08f, 0.34f), 1, false, MotionType.Kinematic, p);
                for (int k = 0; k < atomsPerLimb; k++)
                    atoms[f, l, k] = RawBody(w, tags, new RawSphere(AtomRadius), 0, true, MotionType.Kinematic, p + Vector3.Transform(AtomLocal(k), r));
            }
        var bullets = new RigidBody[Bullets];
        var laps = new int[Bullets];
        for (int i = 0; i < Bullets; i++)
        {
            bullets[i] = RawBody(w, tags, new RawSphere(BulletRadius), 2, false, MotionType.Dynamic, BulletStart(i, 0));
            bullets[i].AffectedByGravity = false;
            // Continuous collision detection, because a bullet moves much farther in one step than
            // an atom is wide.
            bullets[i].EnableCcd = true;
            bullets[i].Velocity = new JVector(BulletSpeed, 0, 0);
        }
        var times = new List<double>();
        int steps = warmup ? WarmupSteps : StandingSteps;
        float time = 0f;
        int entries = 0;
        var prev = new HashSet<(Shape, Shape)>();
        var now = new HashSet<(Shape, Shape)>();
        for (int s = 0; s < steps; s++)
        {
            time += Dt;
            // The clock also covers driving the bodies, restarting bullets and comparing trigger
            // pairs, as bare Jitter2 leaves that work to its caller.
            long t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < Figures; f++)
                for (int l = 0; l < LimbsPerFigure; l++)
                {
                    LimbPose(f, l, time, out var p, out var r);
                    Drive(limbs[f, l], p, r);
                    for (int k = 0; k < atomsPerLimb; k++) Drive(atoms[f, l, k], p + Vector3.Transform(AtomLocal(k), r), r);
                }
            for (int i = 0; i < Bullets; i++)
                if (bullets[i].Position.X > 5f)
                {
                    laps[i]++;
                    var st = BulletStart(i, laps[i]);
                    bullets[i].Position = new JVector(st.X, st.Y, st.Z);
                    bullets[i].Velocity = new JVector(BulletSpeed, 0, 0);
                }
            w.Step(Dt, false);
            now.Clear();
            // The set removes repeats of a pair reported more than once in a step.
            foreach (var h in hits) now.Add(h);
            hits.Clear();
            // A pair counts only in the first step it overlaps. One touching in steps 7, 8 and 9
            // adds one entry, and adds another if it parts and touches again later. Swapping the
            // sets afterwards reuses both without new allocations.
            foreach (var h in now) if (!prev.Contains(h)) entries++;
            (prev, now) = (now, prev);
            long t1 = Stopwatch.GetTimestamp();
            if (s >= 10) times.Add(Ms(t1 - t0));
        }
        if (!warmup) Console.WriteLine($"  raw standing: {entries} trigger entries over {steps} steps (atoms are kinematic Jitter2 bodies driven by velocity; bullets with CCD)");
        w.Dispose();
        return times;
    }

    /// <summary>
    /// Gives a kinematic body the velocity that carries it to the target pose in exactly one step,
    /// so it has to be called again before each step. An offset of 0.01 m becomes 0.01 / 0.02 = 0.5
    /// m/s.
    /// </summary>
    static void Drive(RigidBody b, Vector3 pos, Quaternion rot)
    {
        var cur = b.Position;
        b.Velocity = new JVector((pos.X - cur.X) / Dt, (pos.Y - cur.Y) / Dt, (pos.Z - cur.Z) / Dt);
        var o = b.Orientation;
        // The turn still to be made, from the current orientation to the target, expressed in
        // world axes.
        var d = rot * Quaternion.Conjugate(new Quaternion(o.X, o.Y, o.Z, o.W));
        // A quaternion and its negative describe the same rotation; the one with W at or above 0
        // takes the shorter way round.
        if (d.W < 0) d = -d;
        var v = new Vector3(d.X, d.Y, d.Z);
        float sn = v.Length();
        // The vector part gives the axis and 2 x atan2(sn, W) the angle. A turn of 0.1 rad has sn
        // of about 0.05 and becomes 0.1 / 0.02 = 5 rad/s. With almost no turn the axis is
        // undefined, and dividing by sn would give huge or NaN values, so the result is zero.
        b.AngularVelocity = sn < 1e-7f ? JVector.Zero : new JVector(v.X / sn * 2f * MathF.Atan2(sn, d.W) / Dt, v.Y / sn * 2f * MathF.Atan2(sn, d.W) / Dt, v.Z / sn * 2f * MathF.Atan2(sn, d.W) / Dt);
    }

    static void RawArena(World w, Dictionary<Shape, Tag> tags)
    {
        void Box(Vector3 pos, Vector3 size) => RawBody(w, tags, new RawBox(size.X, size.Y, size.Z), 3, false, MotionType.Static, pos);
        Box(new Vector3(0, -0.5f, 0), new Vector3(14, 1, 4));
        Box(new Vector3(-6.5f, 2, 0), new Vector3(1, 6, 4));
        Box(new Vector3(6.5f, 2, 0), new Vector3(1, 6, 4));
        Box(new Vector3(0, 2, 1.5f), new Vector3(14, 6, 0.5f));
        Box(new Vector3(0, 2, -1.5f), new Vector3(14, 6, 0.5f));
    }

    static List<double> RawReleased(bool warmup)
    {
        var tags = new Dictionary<Shape, Tag>();
        // Nothing in this scene is a trigger, so no hit list is needed.
        var w = RawWorld(tags, null, releasedMasks);
        RawArena(w, tags);
        int atomsPerLimb = warmup ? 10 : AtomsPerLimb;
        // 300 x 0.02 = 6 s, the moment at which the engine's measured standing scene ends, so both
        // worlds release the limbs from matching poses.
        float time = StandingSteps * Dt;
        long c0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < Figures; f++)
            for (int l = 0; l < LimbsPerFigure; l++)
            {
                LimbPose(f, l, time, out var p, out var r);
                var limb = RawBody(w, tags, new RawCapsule(0.08f, 0.34f), 1, false, MotionType.Dynamic, p);
                // These limbs are dynamic and Drive is never called on them, so the orientation
                // has to be set directly.
                limb.Orientation = new JQuaternion(r.X, r.Y, r.Z, r.W);
                for (int k = 0; k < atomsPerLimb; k++)
                {
                    var pos = p + Vector3.Transform(AtomLocal(k), r);
                    var a = RawBody(w, tags, new RawSphere(ReleasedRadius), 0, false, MotionType.Dynamic, pos);
                    var d = pos - FigureOrigin(f);
                    float dist = d.Length();
                    // The push falls off linearly with distance: 6 m/s near the centre, 3 m/s at 1
                    // m and nothing from 2 m on. Dividing by dist turns d into a direction, and
                    // the lower bound avoids dividing by zero for an atom at the centre.
                    if (dist < 2f && dist > 1e-6f) a.Velocity = new JVector(d.X, d.Y, d.Z) * (6f * (1f - dist / 2f) / dist);
                }
            }
        // The + 1 counts the limb itself, so a full run makes 5 x 10 x 101 = 5,050 bodies.
        if (!warmup) Console.WriteLine($"  raw released: {Figures * LimbsPerFigure * (atomsPerLimb + 1)} dynamic bodies made in {Ms(Stopwatch.GetTimestamp() - c0):F1} ms");
        var times = new List<double>();
        int steps = warmup ? WarmupSteps : ReleasedSteps;
        long alloc0 = GC.GetTotalAllocatedBytes();
        int gc0 = GC.CollectionCount(0);
        for (int s = 0; s < steps; s++)
        {
            long t0 = Stopwatch.GetTimestamp();
            w.Step(Dt, releasedMultithreaded);
            long t1 = Stopwatch.GetTimestamp();
            if (s >= 2) times.Add(Ms(t1 - t0));
            // Taken after t1, so reading the timings does not add to the step time.
            if (!warmup) Jitter.Sample(w, s, rawJitter);
        }
        if (!warmup) Console.WriteLine($"  raw released: {(GC.GetTotalAllocatedBytes() - alloc0) / (double)steps:F0} bytes allocated per step, {GC.CollectionCount(0) - gc0} gen-0 collections");
        // Also sets rawJitter.LastP50, which Run compares with the engine's stages.
        if (!warmup) rawJitter.Print("raw");
        // Releases the world's unmanaged memory, which would otherwise pile up over the warm-ups
        // and rounds.
        w.Dispose();
        return times;
    }
}
