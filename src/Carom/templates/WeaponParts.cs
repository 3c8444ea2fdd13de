using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Templates;

/// <summary>Small building blocks for the weapon templates: low-poly parts (a box or a cylinder with
/// only its corner rings as vertices) with a colour, and plain marker objects.</summary>
internal static class WeaponParts
{
    // Wide vertex spacing keeps gun parts to their corners: they stay crisp low-poly solids.
    const float Spacing = 1f;

    public static SceneObject Box(string name, Transform parent, Vector3 size, Vector3 at, Color color, Vector3 eulerDegrees = default, bool glow = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = eulerDegrees;
        o.AddComponent(new MeshFilter { Mesh = MeshBuilder.Box(size, Spacing) });
        o.AddComponent(new MeshRenderer { Material = Paint(color, glow) });
        return o;
    }

    /// <summary>A cylinder lying along local z (the aim axis) unless turned otherwise.</summary>
    public static SceneObject Tube(string name, Transform parent, float radius, float length, Vector3 at, Color color, Vector3? eulerDegrees = null, bool glow = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = eulerDegrees ?? new Vector3(90f, 0f, 0f);
        o.AddComponent(new MeshFilter { Mesh = MeshBuilder.Cylinder(radius, length, Spacing) });
        o.AddComponent(new MeshRenderer { Material = Paint(color, glow) });
        return o;
    }

    public static SceneObject Marker(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        return o;
    }

    public static Material Paint(Color color, bool glow = false) =>
        new() { Color = color, Emission = glow ? color : new Color(0f, 0f, 0f, 1f), Unlit = glow };
}
