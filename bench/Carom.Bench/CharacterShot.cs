/*
 * Builds a small scene by hand, steps it at a fixed 1/60 s and draws every frame, so the pictures
 * depend on frame numbers and not on real time. Frames 0 to 39 let the bodies settle, frame 39
 * gives the first picture, frame 40 sets off the blast and the last frame gives the second. Block
 * and Place clone templates into the scene, and all characters share one LevelController.
 */
using System.Numerics;
using Carom.Characters;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Desktop;
using Carom.Engine.Graphics;
using Carom.Engine.Hosting;
using Carom.Engine.Physics;
using Carom.Templates;
using Raylib_cs;

namespace Carom.Bench;

/// <summary>
/// Draws a small level with two enemies, a shooter and a crate in a real window, saves a PNG, then
/// blasts the atoms around the raised enemy's chest as a bullet would and saves a second PNG a
/// moment later: `charshot OUT_DIR [FRAMES_AFTER]`. Needs a display (xvfb-run on a server).
/// </summary>
public static class CharacterShot
{
    public static int Run(string[] args)
    {
        string dir = Path.GetFullPath(args.Length > 0 ? args[0] : ".");
        // FRAMES_AFTER counts from the blast frame and must be at least 1, since with 0 the loop
        // ends at frame 39. The default 24 makes 64 frames, with the second picture at frame 63,
        // 23 frames after the blast. Text that is not a number throws.
        int after = args.Length > 1 ? int.Parse(args[1]) : 24;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("charshot needs a display (try xvfb-run -a -s \"-screen 0 540x960x24\")");
            return 2;
        }
        Directory.CreateDirectory(dir);
        const int w = 540, h = 960;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(w, h, "Carom characters");
        var rt = new Runtime(new RuntimeOptions { Headless = false, ScreenWidth = w, ScreenHeight = h, StoragePath = Path.GetTempPath() });
        GameLayers.Setup(rt);
        var scene = rt.Scenes.CreateEmpty("Scenes/Levels/CharacterShot");
        // This object is not passed to scene.Add; it serves as the level reference the characters
        // are given.
        var level = new SceneObject("Level").AddComponent<LevelController>();

        var cam = new SceneObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 2.6f, -11f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        scene.Add(cam);

        // With y as centre and scale as height, the platform's top is 2.3 + 0.2 = 2.5, the y the
        // raised enemy is placed at; the floor's top is 0.
        Block(scene, "Floor", new Vector3(0, -0.5f, 0), new Vector3(12, 1, 3));
        Block(scene, "Platform", new Vector3(1.9f, 2.3f, 0), new Vector3(1.8f, 0.4f, 1.5f));
        Block(scene, "Wall", new Vector3(-0.2f, 2.9f, 0), new Vector3(0.3f, 2.2f, 1.5f));

        var raised = Place(scene, CharacterTemplates.Enemy, new Vector3(1.9f, 2.5f, 0), 195f, level);
        Place(scene, CharacterTemplates.Enemy, new Vector3(1.0f, 0, 0.2f), 165f, level);
        var shooter = Place(scene, CharacterTemplates.Shooter, new Vector3(-2.3f, 0, 0), 120f, level);
        shooter.GetComponent<Player>()!.InitCharacter(level);
        Place(scene, CharacterTemplates.AtomicCrate, new Vector3(-0.6f, 0, 0.3f), 20f, level);

        var renderer = new SceneRenderer();
        var painter = new RaylibPainter();
        var layers = rt.GetSystem<ScreenLayers>();
        int total = 40 + after;
        for (int i = 0; i < total; i++)
        {
            rt.Frame(1f / 60f);
            if (i == 40)
            {
                // What a bullet entering the chest does: blast every atom around the touched one.
                var chest = raised.Transform.FindDeep("ChestMesh")!.Position + new Vector3(0.05f, 0.05f, -0.1f);
                var found = new List<Collider>();
                Physics.OverlapSphere(chest, 0.3f, found);
                // Overlaps are gathered before anything is blasted, and colliders without an
                // AtomicParticle are skipped. The blast point lies 0.3 towards the shooter's side
                // of the chest.
                foreach (var c in found) c.SceneObject.GetComponent<AtomicParticle>()?.AtomicExplotion(8f, chest + new Vector3(-0.3f, 0, 0), 0.6f, false);
            }
            Raylib.BeginDrawing();
            renderer.Draw(rt);
            layers.DrawAll(painter);
            // Raylib queues its drawing, so the batch is flushed before the screen is read back;
            // otherwise shapes still queued would be missing from the PNG.
            Rlgl.DrawRenderBatchActive();
            if (i == 39 || i == total - 1)
            {
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, Path.Combine(dir, i == 39 ? "characters-before.png" : "characters-after.png"));
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }
        Console.WriteLine($"charshot: {scene.GetRootObjects().Sum(r => r.GetComponentsInChildren<AtomicParticle>().Count)} atoms; screenshots in {dir}");
        // The renderer goes before CloseWindow, which destroys the graphics context that its GPU
        // objects need.
        renderer.Dispose();
        rt.Shutdown();
        Raylib.CloseWindow();
        return 0;
    }

    static void Block(Scene scene, string template, Vector3 at, Vector3 size)
    {
        var o = Runtime.CloneDetached(GameTemplates.Get(template));
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        scene.Add(o);
    }

    /// <summary>
    /// The level is set before scene.Add, so a character joins the scene already knowing it.
    /// Objects without an AtomicCharacterCreator are placed without a level.
    /// </summary>
    static SceneObject Place(Scene scene, string template, Vector3 at, float yaw, LevelController level)
    {
        var o = Runtime.CloneDetached(GameTemplates.Get(template));
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        var enemy = o.GetComponent<AtomicCharacterCreator>();
        if (enemy != null) enemy.levelController = level;
        scene.Add(o);
        return o;
    }
}
