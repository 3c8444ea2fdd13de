using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;

namespace Carom.Looks;

/// <summary>
/// A low kerb along the floor's front edge, the side the camera looks at: loose atoms rolling
/// toward the player stop against it instead of tumbling down the front face over the tiles. It
/// stands well in front of the play plane, so no bullet or aim line ever meets it. Built beside
/// the floor (so the floor's scale does not stretch it), in the window and headless alike, so
/// both play the same physics.
/// </summary>
public sealed class FloorCurb : Behaviour
{
    public float Height = 0.14f;
    public float Depth = 0.12f;

    SceneObject? curb;

    protected override void Start()
    {
        var t = Transform;
        if (curb != null || t.Parent == null) return;
        var size = t.LossyScale;
        var centre = t.Position;
        float front = centre.Z - size.Z * 0.5f, top = centre.Y + size.Y * 0.5f;

        curb = new SceneObject("Curb", t.Parent);
        curb.Transform.Position = new Vector3(centre.X, top + Height * 0.5f, front + Depth * 0.5f);
        curb.Transform.LocalScale = new Vector3(size.X, Height, Depth);
        curb.AddComponent<BoxCollider>();
        var renderer = GetComponent<MeshRenderer>();
        var colour = renderer != null ? renderer.Material.Color : Color.White;
        curb.AddComponent<MeshFilter>().Mesh = UnitBox;
        curb.AddComponent<MeshRenderer>().Material = new Material(Color.Lerp(colour, Color.White, 0.3f));
    }

    protected override void OnDestroy()
    {
        if (curb != null && curb.Exists()) Runtime.Current.Destroy(curb);
        curb = null;
    }

    static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One, 1f);
}
