using System.Numerics;

namespace Carom.Engine.Graphics;

/// <summary>
/// Triangles with readable vertex arrays. Vertices where the normal changes (a box's edges) are
/// stored once per face, as a modelled mesh would be, so the vertex list is also the list of points
/// a body is rebuilt from. Triangles are wound so that cross(b - a, c - a) points out of the surface.
/// After changing the arrays in place call <see cref="MarkChanged"/> so the window uploads them again.
/// </summary>
public sealed class Mesh
{
    Vector3[] vertices = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    int[] triangles = Array.Empty<int>();
    Color[]? colors;

    public string Name { get; set; } = "Mesh";

    public Vector3[] Vertices { get => vertices; set { vertices = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public Vector3[] Normals { get => normals; set { normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public int[] Triangles { get => triangles; set { triangles = value ?? Array.Empty<int>(); MarkChanged(); } }
    public Color[]? Colors { get => colors; set { colors = value; MarkChanged(); } }

    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>Bumped by every change; the window re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Axis-aligned bounds of the vertices (zero size when empty).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }

    /// <summary>Smooth normals from the triangles (area-weighted), for meshes built by hand.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>A copy with its own arrays.</summary>
    public Mesh Clone() => new()
    {
        Name = Name,
        vertices = (Vector3[])vertices.Clone(),
        normals = (Vector3[])normals.Clone(),
        triangles = (int[])triangles.Clone(),
        colors = (Color[]?)colors?.Clone(),
    };

    public override string ToString() => $"Mesh \"{Name}\" ({VertexCount} vertices, {TriangleCount} triangles)";
}
