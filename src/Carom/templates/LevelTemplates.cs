using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;
using Carom.Levels;
using Carom.Looks;

namespace Carom.Templates;

/// <summary>
/// The building blocks of level files: walls and platforms to bounce off, killing surfaces,
/// scenery, the level camera and the level's look. Blocks are unit boxes: a level sizes them
/// with its scale.
/// </summary>
public static class LevelTemplates
{
    public static readonly Color WallColor = Color.FromHex("#5B6C8F");
    public static readonly Color PlatformColor = Color.FromHex("#E2A65B");
    public static readonly Color KillerColor = Color.FromHex("#D6453D");
    public static readonly Color DecorationColor = Color.FromHex("#7DB37A");

    static readonly Mesh unitBox = MeshBuilder.Box(Vector3.One, 1f);
    static readonly Mesh unitCylinder = MeshBuilder.Cylinder(0.5f, 1f, 0.25f);
    static readonly Mesh unitSphere = MeshBuilder.Sphere(0.5f, 0.2f);

    public static void Register(TemplateRegistry templates)
    {
        templates.Register("Wall", () => Block("Wall", BlockKind.Wall, GameLayers.Wall, WallColor));
        templates.Register("Platform", () => Block("Platform", BlockKind.Platform, GameLayers.Wall, PlatformColor));
        templates.Register("Killer", () => Block("Killer", BlockKind.Killer, GameLayers.Killer, KillerColor, emission: 0.25f));
        templates.Register("Floor", () =>
        {
            var floor = Block("Floor", BlockKind.Floor, GameLayers.Wall, Color.FromHex("#C9B79C"));
            floor.AddComponent<GroundDressing>();
            floor.AddComponent<FloorCurb>();
            return floor;
        });
        templates.Register("Decoration", () =>
        {
            var decoration = Block("Decoration", BlockKind.Decoration, GameLayers.IgnoreBullet, DecorationColor, collider: false);
            decoration.AddComponent<DecorationDressing>();
            return decoration;
        });
        templates.Register("Bush", Bush);
        templates.Register("Pillar", () => Pillar());
        templates.Register("DrawSurface", DrawSurface);
        templates.Register("Hint3D", Hint3D);
        templates.Register("HintDot", HintDot);
        templates.Register("LevelCamera", LevelCamera);
        templates.Register("LevelLook", () =>
        {
            var o = new SceneObject("LevelLook");
            o.AddComponent<LevelLook>();
            return o;
        });
    }

    static SceneObject Block(string name, BlockKind kind, Layer layer, Color color, bool collider = true, float emission = 0f)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.AddComponent<MeshFilter>().Mesh = unitBox;
        o.AddComponent<MeshRenderer>().Material = new Material(color) { Emission = color * emission };
        if (collider) o.AddComponent<BoxCollider>();
        var block = o.AddComponent<LevelBlock>();
        block.Kind = kind;
        block.Glow = emission;
        return o;
    }

    /// <summary>A round shrub: scenery that bullets and aim lines pass through.</summary>
    static SceneObject Bush()
    {
        var o = new SceneObject("Bush") { Layer = GameLayers.IgnoreBullet };
        o.AddComponent<MeshFilter>().Mesh = unitSphere;
        o.AddComponent<MeshRenderer>().Material = new Material(DecorationColor);
        var block = o.AddComponent<LevelBlock>();
        block.Kind = BlockKind.Decoration;
        return o;
    }

    /// <summary>
    /// The drawn-path gun's drawing surface: an invisible slab on "zZero" in the play plane, which
    /// only that gun's ray casts see (the layer meets nothing). A level scales it to cover the view.
    /// </summary>
    static SceneObject DrawSurface()
    {
        var o = new SceneObject("DrawSurface") { Layer = GameLayers.zZero };
        o.Transform.LocalScale = new Vector3(40f, 40f, 0.05f);
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A level's 3D hint: the level flow removes this holder at the first shot. Its children
    /// (usually "HintDot"s along the path to try) are placed by the level file.</summary>
    static SceneObject Hint3D()
    {
        var o = new SceneObject("Hint3D");
        var hint = o.AddComponent<Carom.UI.Hint3DController>();
        hint.Hint3D = o;
        return o;
    }

    /// <summary>One bead of a hinted path: unlit, no collider, out of every ray cast.</summary>
    static SceneObject HintDot()
    {
        var o = new SceneObject("HintDot") { Layer = GameLayers.IgnoreBullet };
        o.Transform.LocalScale = new Vector3(0.16f);
        o.AddComponent<MeshFilter>().Mesh = unitSphere;
        o.AddComponent<MeshRenderer>().Material = new Material(Color.FromHex("#FFF6C8").WithAlpha(0.85f)) { Unlit = true };
        return o;
    }

    static SceneObject Pillar()
    {
        var o = new SceneObject("Pillar") { Layer = GameLayers.Wall };
        o.AddComponent<MeshFilter>().Mesh = unitCylinder;
        o.AddComponent<MeshRenderer>().Material = new Material(WallColor);
        o.AddComponent<LevelBlock>().Kind = BlockKind.Pillar;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.5f;
        c.Height = 1f;
        return o;
    }

    /// <summary>The level's camera rig; the level flow raises its priority when the level opens.</summary>
    static SceneObject LevelCamera()
    {
        var o = new SceneObject("LevelCamera");
        var rig = o.AddComponent<CameraRig>();
        rig.Priority = 0;
        rig.FieldOfView = 50f;
        // Rooms are framed on the 540 x 960 portrait screen: taller windows must still show the side walls.
        rig.FitAspect = 540f / 960f;
        rig.BlendTime = 0.8f;
        return o;
    }
}
