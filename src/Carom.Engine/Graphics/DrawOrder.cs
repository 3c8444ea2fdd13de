using System.Numerics;

namespace Carom.Engine.Graphics;

/// <summary>
/// The order a frame's meshes are drawn in: every solid mesh first, as registered, then the
/// see-through ones (colour alpha below 1) from the farthest to the nearest along the view. A
/// see-through mesh writes no depth, so whatever solid is drawn after it would cover it even when
/// it stands behind: a row of hint dots vanished behind the skyline far beyond it. Reused every
/// frame: sorting allocates nothing.
/// </summary>
public sealed class DrawOrder
{
    readonly List<MeshRenderer> solid = new();
    readonly List<MeshRenderer> seeThrough = new();
    Key[] keys = new Key[16];

    public IReadOnlyList<MeshRenderer> Solid => solid;
    /// <summary>Back to front: draw them in this order, after the solid meshes and the solid atoms.</summary>
    public IReadOnlyList<MeshRenderer> SeeThrough => seeThrough;

    public static bool IsSeeThrough(MeshRenderer r) => (r.Material?.Color.A ?? 1f) < 0.999f;

    public void Sort(GraphicsWorld world, Vector3 eye, Vector3 forward)
    {
        solid.Clear();
        seeThrough.Clear();
        var list = world.meshes;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!IsSeeThrough(r)) { solid.Add(r); continue; }
            if (n == keys.Length) Array.Resize(ref keys, n * 2);
            keys[n++] = new Key(Vector3.Dot(Centre(r) - eye, forward), r);
        }
        keys.AsSpan(0, n).Sort(default(FarthestFirst));
        for (int i = 0; i < n; i++)
        {
            seeThrough.Add(keys[i].Renderer);
            keys[i] = default;
        }
    }

    static Vector3 Centre(MeshRenderer r)
    {
        var mesh = r.Filter?.Mesh;
        if (mesh == null || mesh.VertexCount == 0) return r.Transform.Position;
        var (min, max) = mesh.Bounds;
        return Vector3.Transform((min + max) * 0.5f, r.Transform.LocalToWorld);
    }

    readonly record struct Key(float Depth, MeshRenderer Renderer);

    readonly struct FarthestFirst : IComparer<Key>
    {
        public int Compare(Key a, Key b) => b.Depth.CompareTo(a.Depth);
    }
}
