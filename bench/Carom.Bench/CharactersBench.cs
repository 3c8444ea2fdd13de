using System.Diagnostics;
using System.Numerics;
using Carom.Characters;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Physics;
using Carom.Templates;

namespace Carom.Bench;

/// <summary>
/// A level's bodies: five enemies and a shooter built from their templates (about 6,000 atoms), then
/// standing and animated. Reports the build time and the per-frame cost of logic plus physics.
/// Goals: build under 60 ms, standing under 1.5 ms a frame.
/// </summary>
public static class CharactersBench
{
    public static int Run(string[] args)
    {
        var builds = new List<double>();
        var frames = new List<double>();
        int atoms = 0;
        long allocated = 0;
        for (int run = 0; run < 6; run++)
        {
            var rt = new Runtime(new RuntimeOptions { Headless = true, StoragePath = Path.GetTempPath() });
            // Templates are built once per runtime; build them outside the timing, as the game does
            // long before a level's load.
            var enemy = GameTemplates.Of(rt).Get(CharacterTemplates.Enemy);
            var shooter = GameTemplates.Of(rt).Get(CharacterTemplates.Shooter);
            var scene = rt.Scenes.CreateEmpty("Scenes/Levels/Bench");
            var floor = new SceneObject("Floor") { Layer = GameLayers.Wall };
            floor.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 4);
            scene.Add(floor);
            var level = new SceneObject("Level").AddComponent<LevelController>();
            rt.Frame(1f / 60f);

            // Start each build from a clean heap, as a level start after the previous level's unload would.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var sw = Stopwatch.StartNew();
            var root = new SceneObject("Level");
            scene.Add(root);
            for (int i = 0; i < 5; i++)
            {
                var e = rt.Instantiate(enemy, new Vector3(-2f + i * 1.2f, 0, 0), MathUtil.Euler(0, 180, 0), root.Transform);
                e.GetComponent<AtomicCharacterCreator>()!.levelController = level;
            }
            var s = rt.Instantiate(shooter, new Vector3(-4f, 0, 0), MathUtil.Euler(0, 90, 0), root.Transform);
            s.GetComponent<Player>()!.InitCharacter(level);
            sw.Stop();
            builds.Add(sw.Elapsed.TotalMilliseconds);
            atoms = root.GetComponentsInChildren<AtomicParticle>().Count;

            // Let the first-frame calls and the mesh removals settle before timing frames.
            for (int i = 0; i < 30; i++) rt.Frame(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++)
            {
                var f = Stopwatch.StartNew();
                rt.Frame(1f / 60f);
                f.Stop();
                if (run > 0) frames.Add(f.Elapsed.TotalMilliseconds);
            }
            allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
            rt.Shutdown();
        }
        // The first run pays the JIT; report the rest.
        builds.RemoveAt(0);
        builds.Sort();
        frames.Sort();
        Console.WriteLine($"characters: 5 enemies + 1 shooter = {atoms} atoms");
        Console.WriteLine($"  build:    median {builds[builds.Count / 2]:F1} ms, min {builds[0]:F1} ms, max {builds[^1]:F1} ms (goal < 60 ms)");
        Console.WriteLine($"  standing: median {frames[frames.Count / 2]:F3} ms/frame, p95 {frames[(int)(frames.Count * 0.95)]:F3} ms (goal < 1.5 ms, logic + physics), {allocated} bytes allocated a frame");
        return 0;
    }
}
