using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Looks;

/// <summary>
/// Dresses a level's plain decoration block by its name, so a box meant as a window reads as one:
/// "Window" gets four sky-tinted panes behind a cross of glazing bars and a sill, "Clock" a face
/// with hour marks and hands, "Poster" a picture inside a margin. The block itself stays the frame
/// or backing in its own colour. Paint only (no colliders, on the bullets' ignored layer) and only
/// where there is a window to see it.
/// </summary>
public sealed class DecorationDressing : Behaviour
{
    static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One, 1f);
    static readonly Mesh Disc = FlatDisc(32);

    protected override void Start()
    {
        if (Runtime.Current.Headless) return;
        switch (SceneObject.Name)
        {
            case "Window": Window(); break;
            case "Clock": Clock(); break;
            case "Poster": Poster(); break;
        }
    }

    // Parts sit in the block's unit box, a little in front of its face so they never flicker into it.
    void Window()
    {
        Part("Glass", new Vector3(0f, 0f, -0.02f), new Vector3(0.82f, 0.8f, 1f), Color.FromHex("#8FBCE0"));
        Part("Shine", new Vector3(-0.2f, 0.18f, -0.04f), new Vector3(0.22f, 0.3f, 1f), Color.FromHex("#C9E3F5"));
        var frame = GetComponent<MeshRenderer>()?.Material.Color ?? Color.White;
        Part("BarUp", new Vector3(0f, 0f, -0.06f), new Vector3(0.07f, 0.8f, 1f), frame);
        Part("BarAcross", new Vector3(0f, 0.04f, -0.06f), new Vector3(0.82f, 0.07f, 1f), frame);
        Part("Sill", new Vector3(0f, -0.53f, -0.5f), new Vector3(1.12f, 0.09f, 3f), Color.Lerp(frame, Color.FromHex("#8C8577"), 0.25f));
    }

    void Clock()
    {
        var ink = Color.FromHex("#2B2F36");
        Part("Rim", new Vector3(0f, 0f, -0.52f), new Vector3(0.96f, 0.96f, 1f), ink, Disc);
        Part("Face", new Vector3(0f, 0f, -0.54f), new Vector3(0.86f, 0.86f, 1f), Color.FromHex("#FBF8F0"), Disc);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12f;
            var mark = Part("Mark" + i, new Vector3(MathF.Sin(a) * 0.35f, MathF.Cos(a) * 0.35f, -0.06f), new Vector3(0.03f, i % 3 == 0 ? 0.1f : 0.06f, 1f), ink);
            mark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a);
        }
        // Ten past ten, as clocks in shop windows show.
        Hand("Hour", 300f, 0.2f, 0.045f, ink);
        Hand("Minute", 60f, 0.3f, 0.03f, ink);
    }

    void Hand(string name, float degrees, float length, float width, Color color)
    {
        float a = degrees * MathUtil.Deg2Rad;
        var hand = Part(name, new Vector3(MathF.Sin(a) * length * 0.5f, MathF.Cos(a) * length * 0.5f, -0.08f), new Vector3(width, length, 1f), color);
        hand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a);
    }

    void Poster()
    {
        // A sunset over hills: the poster's own colour is its margin.
        Part("Sky", new Vector3(0f, 0.08f, -0.02f), new Vector3(0.84f, 0.66f, 1f), Color.FromHex("#F6A96B"));
        Part("Sun", new Vector3(0.16f, 0.12f, -0.54f), new Vector3(0.2f, 0.2f, 1f), Color.FromHex("#FFE08A"), Disc);
        Part("Hills", new Vector3(0f, -0.2f, -0.06f), new Vector3(0.84f, 0.22f, 1f), Color.FromHex("#6B8F71"));
        Part("Caption", new Vector3(0f, -0.39f, -0.04f), new Vector3(0.5f, 0.06f, 1f), Color.FromHex("#8C8577"));
    }

    SceneObject Part(string name, Vector3 at, Vector3 size, Color color, Mesh? mesh = null)
    {
        var p = new SceneObject(name, Transform) { Layer = GameLayers.IgnoreBullet };
        p.Transform.LocalPosition = at;
        p.Transform.LocalScale = size;
        p.AddComponent<MeshFilter>().Mesh = mesh ?? UnitBox;
        p.AddComponent<MeshRenderer>().Material = new Material(color) { Unlit = true };
        return p;
    }

    /// <summary>A flat round face of diameter 1 in the x-y plane, facing the camera (-z).</summary>
    static Mesh FlatDisc(int segments)
    {
        var verts = new Vector3[segments + 1];
        var tris = new int[segments * 3];
        for (int i = 0; i < segments; i++)
        {
            float a = i * MathF.Tau / segments;
            verts[i + 1] = new Vector3(MathF.Cos(a) * 0.5f, MathF.Sin(a) * 0.5f, 0f);
            tris[i * 3] = 0;
            tris[i * 3 + 1] = i + 1;
            tris[i * 3 + 2] = i + 1 < segments ? i + 2 : 1;
        }
        var mesh = new Mesh { Name = "Disc", Vertices = verts, Triangles = tris };
        mesh.RecalculateNormals();
        return mesh;
    }
}
