using System.Diagnostics;
using System.Numerics;
using Carom.Characters;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;
using Carom.Templates;
using Carom.Weapons;

namespace Carom.Bench;

/// <summary>
/// A held laser beam: a walled room, two enemies (their full atom bodies) in the beam's path, the beam
/// traced every physics step for 3 s as the level gun's laser mode traces it, reflecting off the walls
/// and burning through both. Reports per step the tracer's work (rays, atom overlaps, trap dispatch,
/// effects) against a goal of 0.5 ms with the physics step beside it, the bytes the tracer allocates
/// per step once warm (goal 0), and the live effect objects after 3 s and after 6 s (goal: bounded).
/// </summary>
public static class LaserBench
{
    const float Step = 0.02f;
    const int HoldSteps = 150; // 3 s
    const int WarmSteps = 25;

    public static int Run(string[] args)
    {
        GameTemplates.Get(CharacterTemplates.Enemy);
        GameTemplates.Get(LaserTemplates.Fire);
        GameTemplates.Get(LaserTemplates.Scorch);

        Hold(out _); // the first hold pays the JIT
        Thread.Sleep(300);
        var r = Hold(out int atoms);

        int worst = r.Trace.IndexOf(r.Trace.Max());
        r.Trace.Sort();
        r.Physics.Sort();
        Console.WriteLine($"laser: beam held {HoldSteps * Step:F0} s ({HoldSteps} steps of {Step} s) through two enemies ({atoms} atoms) in a walled room");
        Console.WriteLine($"  tracer per step:  p50 {P(r.Trace, 0.5):F3} ms, p95 {P(r.Trace, 0.95):F3} ms, max {r.Trace[^1]:F3} ms at step {worst} (goal < 0.5 ms), {r.Rays / (double)HoldSteps:F1} rays a step on average");
        Console.WriteLine($"  physics per step: p50 {P(r.Physics, 0.5):F3} ms, p95 {P(r.Physics, 0.95):F3} ms (not the tracer's; beside it)");
        Console.WriteLine($"  atoms burnt loose: {r.Released} of {atoms} ({r.Burns} burn calls, repeats on loose atoms included)");
        Console.WriteLine($"  tracer allocations once warm (steps {WarmSteps}..{HoldSteps}): {r.WarmBytes} bytes in {HoldSteps - WarmSteps} steps = {r.WarmBytes / (double)(HoldSteps - WarmSteps):F1} bytes a step (goal 0)");
        Console.WriteLine($"  live effect objects: {r.LiveAt3} after 3 s, {r.LiveAt6} after 6 s (ring of {EffectPool.DefaultRing} per effect)");
        return 0;
    }

    static double P(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];

    sealed class Result
    {
        public readonly List<double> Trace = new(HoldSteps), Physics = new(HoldSteps);
        public long WarmBytes;
        public int Rays, Burns, Released, LiveAt3, LiveAt6;
    }

    static Result Hold(out int atoms)
    {
        var rt = new Runtime(new RuntimeOptions { Headless = true, Seed = 1, StoragePath = Path.GetTempPath() });
        var result = new Result();
        try
        {
            var scene = rt.Scenes.CreateEmpty("Scenes/Levels/LaserBench");
            var root = new SceneObject("Level");
            scene.Add(root);
            // The room of the levels: floor, two walls and a ceiling, 8 wide and 9 high.
            Block(rt, root, new Vector3(0f, -2f, 0f), new Vector3(9f, 4f, 3f));
            Block(rt, root, new Vector3(-4.3f, 2.7f, 0f), new Vector3(0.4f, 13.4f, 1.5f));
            Block(rt, root, new Vector3(4.3f, 2.7f, 0f), new Vector3(0.4f, 13.4f, 1.5f));
            Block(rt, root, new Vector3(0f, 9.2f, 0f), new Vector3(8.6f, 0.4f, 1.5f));
            var level = new SceneObject("LevelController").AddComponent<LevelController>();
            foreach (var x in new[] { 0f, 2.4f })
            {
                var e = rt.Instantiate(GameTemplates.Get(CharacterTemplates.Enemy), new Vector3(x, 0f, 0f), MathUtil.Euler(0, -90, 0), root.Transform);
                e.GetComponent<AtomicCharacterCreator>()!.levelController = level;
            }
            var shooter = new SceneObject("Shooter", root.Transform);
            var lineObject = new SceneObject("Beam", root.Transform);
            var line = lineObject.AddComponent(new LineRenderer());
            var beam = new LaserBeam();
            var pool = new EffectPool();
            var gun = new LaserBeam.Shooter
            {
                Gun = shooter.Transform,
                Player = shooter.Transform,
                FireEffect = GameTemplates.Get(LaserTemplates.Fire),
                WallEffect = GameTemplates.Get(LaserTemplates.Scorch),
                Effects = pool,
            };
            var driver = root.AddComponent(new BeamDriver { Beam = beam, Line = line, Gun = gun, Result = result });
            // The bodies build and settle before the trigger is pulled.
            for (int i = 0; i < 30; i++) rt.Frame(Step);
            atoms = root.GetComponentsInChildren<AtomicParticle>().Count;

            var pw = PhysicsWorld.For(rt);
            driver.On = true;
            for (int i = 0; i < 2 * HoldSteps; i++)
            {
                if (i == WarmSteps) driver.CountBytes = true;
                if (i == HoldSteps) { driver.CountBytes = false; result.LiveAt3 = LiveEffects(rt); driver.Record = false; }
                float before = rt.Clock.FixedTime;
                rt.Frame(Step);
                if (i < HoldSteps && rt.Clock.FixedTime != before)
                    result.Physics.Add((pw.LastSyncTicks + pw.LastSolveTicks + pw.LastEventTicks) * 1000.0 / Stopwatch.Frequency);
            }
            result.LiveAt6 = LiveEffects(rt);
            foreach (var a in root.GetComponentsInChildren<AtomicParticle>(includeInactive: true)) if (a.IsExploded) result.Released++;
        }
        finally { rt.Shutdown(); }
        return result;
    }

    static void Block(Runtime rt, SceneObject root, Vector3 at, Vector3 scale)
    {
        var o = rt.Instantiate(GameTemplates.Get("Wall"), at, Quaternion.Identity, root.Transform);
        o.Transform.LocalScale = scale;
    }

    static int LiveEffects(Runtime rt)
    {
        int n = 0;
        foreach (var o in rt.ActiveObjects()) if (o.GetComponent<ParticleEffect>() != null) n++;
        return n;
    }

    /// <summary>Traces the beam in every physics step, as the laser mode does while the pointer is held,
    /// from a barrel a little above the floor on the left, tilted up so it runs through both bodies and
    /// then rings round the room.</summary>
    sealed class BeamDriver : Behaviour
    {
        public LaserBeam Beam = null!;
        public LineRenderer Line = null!;
        public LaserBeam.Shooter Gun;
        public Result Result = null!;
        public bool On, CountBytes, Record = true;
        float laserBurn;
        static readonly Vector3 Barrel = new(-2.2f, 1.2f, 0f);
        static readonly Vector3 Direction = Vector3.Normalize(new Vector3(1f, 0.12f, 0f));

        protected override void FixedUpdate()
        {
            if (!On) return;
            laserBurn = MathF.Max(0f, laserBurn - Step);
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Line.PositionCount = 1;
            Line.SetPosition(0, Barrel);
            Beam.Trace(Line, Barrel, Direction, Gun, ref laserBurn);
            long t1 = Stopwatch.GetTimestamp();
            if (CountBytes) Result.WarmBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (!Record) return;
            Result.Trace.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            Result.Rays += Beam.Rays;
            Result.Burns += Beam.Burnt;
        }
    }
}
