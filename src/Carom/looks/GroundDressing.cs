using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Looks;

/// <summary>
/// Dresses a level's floor for the eye: the front face the camera looks at becomes a row of
/// stone slabs that darken toward the bottom of the screen, under a lit lip along the front edge,
/// and far behind the play a low row of rooftops stands against the sky.
/// The dressing is paint only: no colliders, on the bullets' ignored layer, built beside the
/// floor (not under it, so the floor's scale does not stretch it) and only where there is a
/// window to see it.
/// </summary>
public sealed class GroundDressing : Behaviour
{
    /// <summary>Width of one slab of the front face, in world units.</summary>
    public float SlabWidth = 1.5f;

    SceneObject? dressing;

    protected override void Start()
    {
        if (Runtime.Headless || dressing != null) return;
        var renderer = GetComponent<MeshRenderer>();
        var t = Transform;
        if (renderer == null || t.Parent == null) return;
        var size = t.LossyScale;
        var centre = t.Position;
        var colour = renderer.Material.Color;

        dressing = new SceneObject("FloorDressing", t.Parent) { Layer = GameLayers.IgnoreBullet };
        dressing.Transform.Position = Vector3.Zero;
        float front = centre.Z - size.Z * 0.5f, top = centre.Y + size.Y * 0.5f;
        float left = centre.X - size.X * 0.5f, right = centre.X + size.X * 0.5f, bottom = centre.Y - size.Y * 0.5f;

        var face = new SceneObject("Face", dressing.Transform) { Layer = GameLayers.IgnoreBullet };
        face.AddComponent<MeshFilter>().Mesh = FrontFace(left, right, top, bottom, front, colour);
        face.AddComponent<MeshRenderer>().Material = new Material(Color.White);

        // The lip: a slightly lighter band along the front edge catches the light like a worn step.
        var lip = new SceneObject("Lip", dressing.Transform) { Layer = GameLayers.IgnoreBullet };
        lip.Transform.Position = new Vector3(centre.X, top - 0.07f, front - 0.03f);
        lip.Transform.LocalScale = new Vector3(size.X + 0.02f, 0.16f, 0.08f);
        lip.AddComponent<MeshFilter>().Mesh = UnitBox;
        lip.AddComponent<MeshRenderer>().Material = new Material(Color.Lerp(colour, Color.White, 0.35f));

        // Far behind the play, a low row of rooftops a shade darker than the sky's foot.
        var look = Transform.Root.SceneObject.GetComponentInChildren<LevelLook>(includeInactive: true);
        if (look != null)
        {
            var skyline = new SceneObject("Skyline", dressing.Transform) { Layer = GameLayers.IgnoreBullet };
            skyline.AddComponent<MeshFilter>().Mesh = Skyline(centre.X, size.X, top, front + size.Z + SkylineDepth);
            var shade = Color.Lerp(look.Bottom, look.Top, 0.25f);
            var roof = new Color(shade.R * 0.88f, shade.G * 0.88f, shade.B * 0.92f, 1f);
            skyline.AddComponent<MeshRenderer>().Material = new Material(roof) { Unlit = true };
        }
    }

    /// <summary>How far behind the floor's back edge the rooftops stand.</summary>
    const float SkylineDepth = 5f;

    // Rooftop widths and heights, in world units: a fixed row (the game's random source is kept
    // for play, so a level looks and replays the same every time).
    static readonly float[] RoofWidths = { 1.3f, 0.9f, 1.6f, 1.1f, 0.8f, 1.5f, 1.0f, 1.4f, 0.9f, 1.2f };
    static readonly float[] RoofHeights = { 1.6f, 2.4f, 1.2f, 2.9f, 1.9f, 1.4f, 2.6f, 1.1f, 2.2f, 1.7f };

    static Mesh Skyline(float centreX, float width, float groundY, float z)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Wide enough to fill the view at that distance; down below the floor's edge so no sky
        // shows under the roofs.
        float span = width * 3f, x = centreX - span * 0.5f, bottom = groundY - 10f;
        for (int i = 0; x < centreX + span * 0.5f; i++)
        {
            float w = RoofWidths[i % RoofWidths.Length], h = RoofHeights[(i * 7 + 3) % RoofHeights.Length];
            int b = verts.Count;
            verts.Add(new Vector3(x, groundY + h, z)); verts.Add(new Vector3(x + w, groundY + h, z));
            verts.Add(new Vector3(x + w, bottom, z)); verts.Add(new Vector3(x, bottom, z));
            tris.Add(b); tris.Add(b + 1); tris.Add(b + 2);
            tris.Add(b); tris.Add(b + 2); tris.Add(b + 3);
            x += w;
        }
        var mesh = new Mesh { Name = "Skyline", Vertices = verts.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    protected override void OnDestroy()
    {
        if (dressing != null && dressing.Exists()) Runtime.Destroy(dressing);
        dressing = null;
    }

    static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One, 1f);

    /// <summary>
    /// One mesh for the whole front: the face in three bands (full colour under the lip, darker
    /// down to the bottom) and a thin darker groove between neighbouring slabs, just in front of it.
    /// </summary>
    Mesh FrontFace(float left, float right, float top, float bottom, float z, Color colour)
    {
        var verts = new List<Vector3>();
        var cols = new List<Color>();
        var tris = new List<int>();
        float mid = MathF.Max(bottom, top - 1.4f);
        Color Shade(float y)
        {
            // Full strength at the top, 78% at mid height, 50% at the bottom: a soft ground shadow.
            float k = y >= mid ? 1f - 0.22f * (top - y) / MathF.Max(0.01f, top - mid)
                               : 0.78f - 0.28f * (mid - y) / MathF.Max(0.01f, mid - bottom);
            return new Color(colour.R * k, colour.G * k, colour.B * k, 1f);
        }
        void Quad(float x0, float x1, float y0, float y1, float zz, float darken)
        {
            int b = verts.Count;
            verts.Add(new Vector3(x0, y1, zz)); verts.Add(new Vector3(x1, y1, zz));
            verts.Add(new Vector3(x1, y0, zz)); verts.Add(new Vector3(x0, y0, zz));
            var cTop = Shade(y1) * darken; var cBottom = Shade(y0) * darken;
            cols.Add(cTop.WithAlpha(1f)); cols.Add(cTop.WithAlpha(1f)); cols.Add(cBottom.WithAlpha(1f)); cols.Add(cBottom.WithAlpha(1f));
            tris.Add(b); tris.Add(b + 1); tris.Add(b + 2);
            tris.Add(b); tris.Add(b + 2); tris.Add(b + 3);
        }
        float faceZ = z - 0.004f;
        Quad(left, right, mid, top, faceZ, 1f);
        Quad(left, right, bottom, mid, faceZ, 1f);
        int slabs = Math.Max(1, (int)MathF.Round((right - left) / MathF.Max(0.2f, SlabWidth)));
        float w = (right - left) / slabs;
        for (int i = 1; i < slabs; i++)
        {
            float x = left + i * w;
            Quad(x - 0.025f, x + 0.025f, bottom, top - 0.15f, faceZ - 0.004f, 0.8f);
        }
        // One long seam a little way down makes the slabs read as laid stone, not a painted wall.
        Quad(left, right, top - 0.75f, top - 0.71f, faceZ - 0.004f, 0.85f);

        var mesh = new Mesh { Name = "FloorFront" };
        mesh.Vertices = verts.ToArray();
        mesh.Colors = cols.ToArray();
        mesh.Triangles = tris.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }
}
