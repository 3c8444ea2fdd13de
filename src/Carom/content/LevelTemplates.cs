/*
 * Registers, under fixed names, the functions that build the parts of a level. Register hands over
 * functions, not objects, so an object is made only when its function is called. The box-shaped
 * parts all go through Block and differ in name, layer, colour, glow and collider, while the
 * pillar, camera and look are put together separately.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;

namespace Carom.Content;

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

    /// <summary>
    /// Shared by all blocks, so a block's size has to come from its object's scale; altering this
    /// mesh would change every one of them.
    /// </summary>
    static readonly Mesh unitBox = MeshBuilder.Box(Vector3.One, 1f);
    static readonly Mesh unitCylinder = MeshBuilder.Cylinder(0.5f, 1f, 0.25f);

    public static void Register()
    {
        Templates.Register("Wall", () => Block("Wall", "Wall", WallColor));
        // Same layer as Wall, as is Floor: a layer test can't tell the three apart.
        Templates.Register("Platform", () => Block("Platform", "Wall", PlatformColor));
        Templates.Register("Killer", () => Block("Killer", "Killer", KillerColor, emission: 0.25f));
        Templates.Register("Floor", () => Block("Floor", "Wall", Color.FromHex("#C9B79C")));
        Templates.Register("Decoration", () => Block("Decoration", "IgnoreBullet", DecorationColor, collider: false));
        Templates.Register("Pillar", () => Pillar());
        Templates.Register("LevelCamera", LevelCamera);
        Templates.Register("LevelLook", () =>
        {
            var o = new SceneObject("LevelLook");
            o.AddComponent<LevelLook>();
            return o;
        });
    }

    static SceneObject Block(string name, string layer, Color color, bool collider = true, float emission = 0f)
    {
        var o = new SceneObject(name) { LayerName = layer };
        o.AddComponent<MeshFilter>().Mesh = unitBox;
        // Each block gets its own material. The glow is the block's colour times emission: black
        // at the default 0, a quarter of the red for Killer's 0.25.
        o.AddComponent<MeshRenderer>().Material = new Material(color) { Emission = color * emission };
        if (collider) o.AddComponent<BoxCollider>();
        return o;
    }

    static SceneObject Pillar()
    {
        var o = new SceneObject("Pillar") { LayerName = "Wall" };
        o.AddComponent<MeshFilter>().Mesh = unitCylinder;
        o.AddComponent<MeshRenderer>().Material = new Material(WallColor);
        // Radius and height repeat the 0.5 and 1 given to unitCylinder; change them together, or
        // hits drift from the drawn shape.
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
        rig.BlendTime = 0.8f;
        return o;
    }
}
