/*
 * Builds a small 3D scene in code: camera, box-shaped blocks, a figure made of sphere objects, and
 * a frame time readout, with optional lines and particle effects. Build runs once and creates the
 * objects; BuildFigure first searches for a vertex spacing that meets the atom budget, then places
 * a sphere on every vertex of the part meshes. After that two private behaviours do the continuing
 * work: EffectCycle adds a new particle object to the scene at intervals, and FrameTimeOverlay
 * registers a draw callback with the screen layers while it is enabled.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Hosting;
using Carom.Engine.UI;
using Color = Carom.Engine.Graphics.Color;

namespace Carom.Scenes;

/// <summary>
/// A stand-in scene for the window until the game's own scenes open: a floor, a few walls and a
/// standing figure of about 5,000 small spheres (one per mesh vertex, as the game's bodies are
/// made), with the frame time in the corner. The draw benchmark builds the same scene.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    /// <summary>
    /// An upper target for the search in BuildFigure, not an exact count: the figure normally ends
    /// at or a little under it.
    /// </summary>
    public const int TargetAtoms = 5000;
    /// <summary>
    /// Used only for drawing. The spacing search ignores it, so a lower atom count spreads the
    /// spheres apart without making them bigger.
    /// </summary>
    public const float AtomRadius = 0.035f;

    /// <summary>
    /// Kept as a separate overload because the scene is registered as a method group, and C# does
    /// not fill in optional arguments when it converts one to a delegate.
    /// </summary>
    public static void Build(Scene scene) => Build(scene, effects: true);

    /// <summary>Builds the scene; without effects it is only the floor, walls, figure and frame time (the draw benchmark).</summary>
    public static void Build(Scene scene, bool effects)
    {
        var cameraObject = new SceneObject("Main Camera", scene) { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 3.4f, -10.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1.3f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = Color.FromHex("#8EC5E8");
        camera.BackgroundBottom = Color.FromHex("#F3D9B8");

        var floorMaterial = new Material(Color.FromHex("#C9B79C"));
        var wallMaterial = new Material(Color.FromHex("#7A8FA6"));
        // Positions are box centres, so the floor's top lies at -0.25 + 0.5 / 2 = 0. The walls,
        // the platform and the figure's feet stand on that height; a change to the floor's
        // thickness needs a new centre too.
        Block(scene, "Floor", new Vector3(0f, -0.25f, -1f), new Vector3(7f, 0.5f, 9f), floorMaterial);
        Block(scene, "Wall Left", new Vector3(-2.45f, 1.25f, 0.6f), new Vector3(0.35f, 2.5f, 2.6f), wallMaterial);
        Block(scene, "Wall Right", new Vector3(2.45f, 0.9f, -0.9f), new Vector3(0.35f, 1.8f, 2.2f), wallMaterial);
        Block(scene, "Wall Back", new Vector3(0.4f, 1.7f, 2.8f), new Vector3(3.6f, 3.4f, 0.4f), wallMaterial);
        Block(scene, "Platform", new Vector3(-1.55f, 0.3f, -2.2f), new Vector3(0.9f, 0.6f, 0.9f), new Material(Color.FromHex("#D9824B")));

        BuildFigure(scene, TargetAtoms);

        new SceneObject("Frame Time", scene).AddComponent<FrameTimeOverlay>();
        // Whatever the benchmark must also draw has to be added above this line.
        if (!effects) return;

        var aim = new SceneObject("Aim Line", scene).AddComponent<LineRenderer>();
        // Starts next to the hand sphere at (0.64, 1.55, 0) in Parts. The points are plain
        // numbers, so the line does not follow if the figure moves.
        aim.SetPositions(new[] { new Vector3(0.66f, 1.6f, -0.1f), new Vector3(2.25f, 2.6f, -0.4f), new Vector3(0.9f, 3.6f, -0.6f) });
        aim.StartWidth = 0.07f; aim.EndWidth = 0.03f;
        aim.StartColor = Color.White; aim.EndColor = Color.White.WithAlpha(0.2f);
        aim.Dashed = true;

        var beam = new SceneObject("Beam", scene).AddComponent<LineRenderer>();
        beam.SetPositions(new[] { new Vector3(-2.2f, 2.2f, -0.5f), new Vector3(-1.0f, 3.1f, -0.4f) });
        beam.StartWidth = beam.EndWidth = 0.06f;
        beam.StartColor = Color.FromHex("#FF4060"); beam.EndColor = Color.FromHex("#FF9AA8");
        beam.Glow = true;

        new SceneObject("Effects", scene).AddComponent<EffectCycle>();
    }

    static void Block(Scene scene, string name, Vector3 position, Vector3 size, Material material)
    {
        var o = new SceneObject(name, scene);
        o.Transform.Position = position;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshFilter>().Mesh = UnitBox;
        o.AddComponent<MeshRenderer>().Material = material;
    }

    /// <summary>
    /// One mesh shared by the blocks. Its sides are 1 long, so a block's LocalScale is directly its
    /// size.
    /// </summary>
    static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One, 1f);

    /// <summary>The parts of the figure: mesh maker, position of the part, colour.</summary>
    static (Func<float, Mesh> mesh, Vector3 at, Quaternion turn, Color color)[] Parts() => new (Func<float, Mesh>, Vector3, Quaternion, Color)[]
    {
        (s => MeshBuilder.Sphere(0.26f, s), new Vector3(0f, 3.05f, 0f), Quaternion.Identity, Color.FromHex("#F2C7A5")),
        (s => MeshBuilder.Cylinder(0.09f, 0.2f, s), new Vector3(0f, 2.74f, 0f), Quaternion.Identity, Color.FromHex("#E8B594")),
        (s => MeshBuilder.Box(new Vector3(0.78f, 0.95f, 0.4f), s), new Vector3(0f, 2.17f, 0f), Quaternion.Identity, Color.FromHex("#E0474C")),
        (s => MeshBuilder.Box(new Vector3(0.74f, 0.25f, 0.38f), s), new Vector3(0f, 1.6f, 0f), Quaternion.Identity, Color.FromHex("#2F3E5C")),
        (s => MeshBuilder.Capsule(0.11f, 1.0f, s), new Vector3(-0.52f, 2.12f, 0f), MathUtil.Euler(0f, 0f, -12f), Color.FromHex("#E0474C")),
        (s => MeshBuilder.Capsule(0.11f, 1.0f, s), new Vector3(0.52f, 2.12f, 0f), MathUtil.Euler(0f, 0f, 12f), Color.FromHex("#E0474C")),
        (s => MeshBuilder.Sphere(0.1f, s), new Vector3(-0.64f, 1.55f, 0f), Quaternion.Identity, Color.FromHex("#F2C7A5")),
        (s => MeshBuilder.Sphere(0.1f, s), new Vector3(0.64f, 1.55f, 0f), Quaternion.Identity, Color.FromHex("#F2C7A5")),
        (s => MeshBuilder.Capsule(0.15f, 1.45f, s), new Vector3(-0.2f, 0.78f, 0f), Quaternion.Identity, Color.FromHex("#3B5B8C")),
        (s => MeshBuilder.Capsule(0.15f, 1.45f, s), new Vector3(0.2f, 0.78f, 0f), Quaternion.Identity, Color.FromHex("#3B5B8C")),
        (s => MeshBuilder.Box(new Vector3(0.26f, 0.14f, 0.42f), s), new Vector3(-0.2f, 0.07f, -0.06f), Quaternion.Identity, Color.FromHex("#2A2A30")),
        (s => MeshBuilder.Box(new Vector3(0.26f, 0.14f, 0.42f), s), new Vector3(0.2f, 0.07f, -0.06f), Quaternion.Identity, Color.FromHex("#2A2A30")),
    };

    /// <summary>Builds the figure with the vertex spacing that gives close to the wanted atom count.</summary>
    public static SceneObject BuildFigure(Scene scene, int atoms)
    {
        var parts = Parts();
        // Bounds of the vertex spacing: a small spacing gives many vertices, a large one few.
        float lo = 0.01f, hi = 0.5f;
        for (int i = 0; i < 24; i++)
        {
            float mid = 0.5f * (lo + hi);
            int n = 0;
            foreach (var p in parts) n += p.mesh(mid).VertexCount;
            // Too many vertices means the spacing must grow, so lo moves up; otherwise hi moves
            // down. If the first mid, 0.255, fits the budget, the next try is 0.1325. After 24
            // halvings the gap is about 0.00000003.
            if (n > atoms) lo = mid; else hi = mid;
        }
        var figure = new SceneObject("Figure", scene);
        foreach (var (make, at, turn, color) in parts)
        {
            var part = new SceneObject("Part", figure.Transform);
            part.Transform.LocalPosition = at;
            part.Transform.LocalRotation = turn;
            // hi is the last spacing that stayed within the budget, while lo may exceed it. If no
            // tried spacing fits, hi is still about 0.5 and the figure goes over the budget.
            var mesh = make(hi);
            foreach (var v in mesh.Vertices)
            {
                var atom = new SceneObject("Atom", part.Transform);
                // Vertices are in the part's own space, so the parent's position and turn carry
                // over to the atoms, such as the 12 degree tilt of the arms.
                atom.Transform.LocalPosition = v;
                var s = atom.AddComponent<SphereRenderer>();
                s.Radius = AtomRadius;
                s.Color = color;
            }
        }
        return figure;
    }

    /// <summary>Plays each particle preset in turn beside the figure.</summary>
    sealed class EffectCycle : Behaviour
    {
        static readonly ParticlePreset[] Presets = Enum.GetValues<ParticlePreset>();
        /// <summary>
        /// Seconds until the next effect: 0.5 before the first, then 1.2 between effects.
        /// </summary>
        float next = 0.5f;
        int index;

        protected override void Update()
        {
            next -= Time.DeltaTime;
            if (next > 0f) return;
            next = 1.2f;
            // The remainder wraps the running index, so the presets start again after the last
            // one.
            var preset = Presets[index++ % Presets.Length];
            var o = new SceneObject("Effect " + preset);
            // Confetti starts a unit lower than the other presets. The LookAt below turns the
            // object towards negative x, slightly upwards, which is the figure's side.
            o.Transform.Position = preset == ParticlePreset.Confetti ? new Vector3(1.3f, 0.2f, -1.5f) : new Vector3(1.3f, 1.2f, -1.5f);
            o.Transform.LookAt(o.Transform.Position + new Vector3(-1f, 0.3f, 0f));
            var fx = new ParticleEffect { Preset = preset, Color = preset == ParticlePreset.Burst ? Color.FromHex("#E0474C") : Color.White };
            o.AddComponent(fx);
            // Added last, so the object enters the scene with its pose, preset and colour already
            // set.
            SceneObject.Scene!.Add(o);
        }
    }

    /// <summary>Frame time in the top-left corner, drawn over the scene.</summary>
    sealed class FrameTimeOverlay : Behaviour
    {
        /// <summary>
        /// Held in a field so that OnDisable removes the same delegate that OnEnable added.
        /// </summary>
        readonly Action<IUiPainter> draw = Draw;

        protected override void OnEnable() => Runtime.GetSystem<ScreenLayers>().Add(100, draw);
        protected override void OnDisable() => Runtime.FindSystem<ScreenLayers>()?.Remove(draw);

        static void Draw(IUiPainter painter)
        {
            var rt = Runtime.Current;
            var world = rt.FindSystem<GraphicsWorld>();
            // Without a graphics world the atom count shows as 0.
            string text = $"frame {rt.Clock.FrameMs:0.0} ms   work {rt.Clock.WorkMs:0.0} ms   atoms {world?.SphereCount ?? 0}";
            // Screen y grows upwards here, so the panel hangs down from 8 below the screen's top
            // edge.
            float top = rt.Pointer.ScreenHeight - 8f;
            // The width is estimated at 9.6 per character plus 24 of padding: 50 characters give
            // 504. A different text size needs a different factor.
            painter.Rect(new UiRect(8f, top - 32f, 9.6f * text.Length + 24f, 32f), new Color(0f, 0f, 0f, 120f / 255f));
            painter.Text(text, new UiRect(16f, top - 26f, 9.6f * text.Length + 8f, 20f), 20f, Color.White, TextAlign.Left);
        }
    }
}
