using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Graphics;

/// <summary>One mesh of a model picture: the mesh, where it stands in the picture's frame, its look.</summary>
public readonly record struct PicturePart(Mesh Mesh, Matrix4x4 Pose, Material Material);

/// <summary>
/// A request for a picture of a 3D model: the meshes of <see cref="Model"/>'s hierarchy (its
/// active objects' enabled mesh renderers), turned by <see cref="Turn"/> and seen along +z, framed
/// to fill the picture and lit like the scene. The window renders it once into a texture of
/// <see cref="PixelWidth"/> x <see cref="PixelHeight"/> the first time it is drawn and keeps it;
/// a headless run never renders it. The model is read, never changed: a template works.
/// </summary>
public sealed class ModelPicture
{
    /// <summary>A picture's size unless asked otherwise.</summary>
    public const int DefaultPixelWidth = 512, DefaultPixelHeight = 320;

    public ModelPicture(SceneObject model, Quaternion turn, int pixelWidth = DefaultPixelWidth, int pixelHeight = DefaultPixelHeight)
    {
        ArgumentNullException.ThrowIfNull(model);
        Model = model;
        Turn = turn;
        PixelWidth = Math.Clamp(pixelWidth, 8, 4096);
        PixelHeight = Math.Clamp(pixelHeight, 8, 4096);
    }

    public SceneObject Model { get; }
    /// <summary>Applied to the model (about its own origin) before it is seen along +z.</summary>
    public Quaternion Turn { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }
    /// <summary>Empty space kept round the model, as a share of the picture's size.</summary>
    public float Margin { get; init; } = 0.06f;

    /// <summary>The meshes to draw, each posed in the picture's frame (the model's own frame, turned).</summary>
    public List<PicturePart> Parts()
    {
        var parts = new List<PicturePart>();
        Matrix4x4.Invert(Model.Transform.LocalToWorld, out var toModel);
        var turn = Matrix4x4.CreateFromQuaternion(Turn);
        Collect(Model, toModel * turn, parts);
        return parts;
    }

    static void Collect(SceneObject o, Matrix4x4 toPicture, List<PicturePart> parts)
    {
        if (!o.ActiveSelf) return;
        var renderer = o.GetComponent<MeshRenderer>();
        var mesh = o.GetComponent<MeshFilter>()?.Mesh;
        if (renderer != null && renderer.Enabled && mesh != null && mesh.TriangleCount > 0)
            parts.Add(new PicturePart(mesh, o.Transform.LocalToWorld * toPicture, renderer.Material));
        var kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i].SceneObject, toPicture, parts);
    }

    /// <summary>The box round the parts' vertices in the picture's frame; empty (min above max) without parts.</summary>
    public static (Vector3 Min, Vector3 Max) BoundsOf(List<PicturePart> parts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in parts)
            foreach (var v in p.Mesh.Vertices)
            {
                var w = Vector3.Transform(v, p.Pose);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        return (min, max);
    }

    /// <summary>
    /// The orthographic projection (OpenGL depth -1..1, the view looking along +z) that fits the
    /// box into the picture with its margin, keeping the model's proportions: the box is centred and
    /// the picture's longer side has room to spare.
    /// </summary>
    public Matrix4x4 Projection((Vector3 Min, Vector3 Max) box)
    {
        var size = Vector3.Max(box.Max - box.Min, new Vector3(1e-4f));
        var centre = (box.Min + box.Max) * 0.5f;
        float aspect = (float)PixelWidth / PixelHeight;
        float fill = 1f - 2f * Math.Clamp(Margin, 0f, 0.45f);
        float halfH = MathF.Max(size.Y, size.X / aspect) * 0.5f / fill;
        float halfW = halfH * aspect;
        float near = box.Min.Z - 1f, far = box.Max.Z + 1f;
        return new Matrix4x4(
            1f / halfW, 0, 0, 0,
            0, 1f / halfH, 0, 0,
            0, 0, 2f / (far - near), 0,
            -centre.X / halfW, -centre.Y / halfH, -(far + near) / (far - near), 1);
    }
}
