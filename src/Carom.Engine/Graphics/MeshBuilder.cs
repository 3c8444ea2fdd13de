/*
 * Turns shape dimensions and a vertex spacing into Mesh objects. Each shape checks its input and
 * rounds its lengths over the spacing to whole division counts. Box then lays six flat grids
 * through Face, while the round shapes describe themselves as lists of Ring values that LatheInto
 * turns into vertices and Zip joins, neighbour to neighbour. One Builder per mesh collects the
 * result; vertices have to be added before the triangles that index them, since winding is worked
 * out from their stored normals.
 */
using System.Numerics;

namespace Carom.Engine.Graphics;

/// <summary>
/// Primitive meshes with evenly spaced vertices. The spacing is the rough distance between
/// neighbouring vertices, so it decides how many atoms a body part rebuilt from the mesh gets and
/// how solid it looks. Round shapes keep the spacing even by giving each ring of latitude as many
/// vertices as its circumference holds (no crowding at the poles). Faces meeting at a sharp edge
/// (a box's sides, a cylinder's rim) each have their own copy of the edge's vertices; smooth
/// surfaces share them. All shapes are centred on the origin, round ones around the y axis.
/// </summary>
public static class MeshBuilder
{
    /// <summary>Meshes beyond this are a mistake in the spacing (a typo, not a body).</summary>
    public const int MaxVertices = 1_000_000;

    public static Mesh Box(Vector3 size, float spacing)
    {
        CheckPositive(size.X, "box width"); CheckPositive(size.Y, "box height"); CheckPositive(size.Z, "box depth");
        CheckSpacing(spacing);
        var half = size * 0.5f;
        // Rounds to whole steps, at least one, so the real gap can differ from the spacing: extent
        // 1 at spacing 0.3 gives 3 steps of about 0.333.
        int Div(float extent) => Math.Max(1, (int)MathF.Round(extent / spacing));
        int nx = Div(size.X), ny = Div(size.Y), nz = Div(size.Z);
        // Two faces per pair of axes, each with one more vertex than steps along both sides: a
        // unit cube at spacing 0.5 gives 2 * (9 + 9 + 9) = 54. The products are taken in long so
        // that 50,000 by 50,000 steps reach the check instead of wrapping an int.
        long estimate = 2L * ((nx + 1L) * (ny + 1) + (ny + 1L) * (nz + 1) + (nx + 1L) * (nz + 1));
        CheckCount(estimate);

        var b = new Builder((int)estimate);
        // Each face: its normal and the two in-plane axes with their division counts.
        Face(b, Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, half.X, half.Z, half.Y, nz, ny);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, half.X, half.Z, half.Y, nz, ny);
        Face(b, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, half.Y, half.X, half.Z, nx, nz);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, half.Y, half.X, half.Z, nx, nz);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, half.Z, half.X, half.Y, nx, ny);
        Face(b, -Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, half.Z, half.X, half.Y, nx, ny);
        return b.ToMesh("Box");
    }

    /// <summary>
    /// Lays a grid of (nu + 1) by (nv + 1) vertices at distance hn along n. The axes u and v need
    /// not be right-handed with n, because Triangle flips a winding that disagrees with the
    /// normals.
    /// </summary>
    static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v, float hn, float hu, float hv, int nu, int nv)
    {
        int start = b.Count;
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
                b.Vertex(n * hn + u * (-hu + 2f * hu * i / nu) + v * (-hv + 2f * hv * j / nv), n);
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                // Here c is one row on from a: with nu = 2, the cell at j = 1, i = 0 has a = start
                // + 3 and c = start + 6.
                int a = start + j * (nu + 1) + i, c = a + nu + 1;
                b.Triangle(a, a + 1, c + 1);
                b.Triangle(a, c + 1, c);
            }
    }

    public static Mesh Sphere(float radius, float spacing)
    {
        CheckPositive(radius, "sphere radius");
        CheckSpacing(spacing);
        // Bands from pole to pole; the minimum of 2 keeps at least one ring between the poles,
        // without which there would be no surface. Radius 1 at spacing 0.5 gives 6 bands, so 5
        // rings.
        int lat = Math.Max(2, (int)MathF.Round(MathF.PI * radius / spacing));
        var rings = new List<Ring> { Ring.Pole(radius, 1f) };
        for (int k = 1; k < lat; k++)
        {
            float th = MathF.PI * k / lat;
            rings.Add(Ring.Round(radius * MathF.Sin(th), radius * MathF.Cos(th), MathF.Sin(th), MathF.Cos(th), spacing, stagger: k % 2 == 1));
        }
        rings.Add(Ring.Pole(-radius, -1f));
        return Lathe("Sphere", rings);
    }

    public static Mesh Cylinder(float radius, float height, float spacing)
    {
        CheckPositive(radius, "cylinder radius"); CheckPositive(height, "cylinder height");
        CheckSpacing(spacing);
        // The side and both cap rims use this same count and a zero offset, so their separate
        // copies of the rim vertices line up and no gap opens between the surfaces.
        int around = RoundCount(radius, spacing);
        int rows = Math.Max(1, (int)MathF.Round(height / spacing));
        float h = height * 0.5f;
        var side = new List<Ring>();
        for (int k = 0; k <= rows; k++) side.Add(new Ring(radius, h - height * k / rows, 1f, 0f, around, 0f));

        int radial = Math.Max(1, (int)MathF.Round(radius / spacing));
        var top = new List<Ring> { Ring.Pole(h, 1f) };
        var bottom = new List<Ring>();
        for (int k = 1; k <= radial; k++)
        {
            float rho = radius * k / radial;
            int n = k == radial ? around : RoundCount(rho, spacing);
            top.Add(new Ring(rho, h, 0f, 1f, n, 0f));
        }
        for (int k = radial; k >= 1; k--)
        {
            float rho = radius * k / radial;
            int n = k == radial ? around : RoundCount(rho, spacing);
            bottom.Add(new Ring(rho, -h, 0f, -1f, n, 0f));
        }
        bottom.Add(Ring.Pole(-h, -1f));
        var b = new Builder(0);
        LatheInto(b, side);
        LatheInto(b, top);
        LatheInto(b, bottom);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A capsule along y whose total height includes both rounded ends (at least 2 radius).</summary>
    public static Mesh Capsule(float radius, float height, float spacing)
    {
        CheckPositive(radius, "capsule radius"); CheckPositive(height, "capsule height");
        CheckSpacing(spacing);
        // A height below 2 radius is not rejected: the straight part becomes 0 and the result is a
        // ball 2 radius tall.
        float straight = MathF.Max(0f, height - 2f * radius);
        float h = straight * 0.5f;
        int quarter = Math.Max(1, (int)MathF.Round(MathF.PI * 0.5f * radius / spacing));
        int around = RoundCount(radius, spacing);
        var rings = new List<Ring> { Ring.Pole(h + radius, 1f) };
        for (int k = 1; k <= quarter; k++)
        {
            float phi = MathF.PI * 0.5f * k / quarter;
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            int n = k == quarter ? around : RoundCount(radius * s, spacing);
            rings.Add(new Ring(radius * s, h + radius * c, s, c, n, 0f));
        }
        // Without a straight part the top cap's last ring, at y = 0, already is the equator, and a
        // row here would repeat it.
        int rows = straight > 0f ? Math.Max(1, (int)MathF.Round(straight / spacing)) : 0;
        for (int k = 1; k <= rows; k++) rings.Add(new Ring(radius, h - straight * k / rows, 1f, 0f, around, 0f));
        // Starts one short of quarter because the bottom cap's widest ring was already added, by
        // the rows or, with no rows, by the top cap. Radius 0.5, height 2 and spacing 0.25 give 1
        // + 3 + 4 + 2 + 1 = 11 rings.
        for (int k = quarter - 1; k >= 1; k--)
        {
            float phi = MathF.PI * 0.5f * k / quarter;
            float s = MathF.Sin(phi), c = MathF.Cos(phi);
            rings.Add(new Ring(radius * s, -h - radius * c, s, -c, RoundCount(radius * s, spacing), 0f));
        }
        rings.Add(Ring.Pole(-h - radius, -1f));
        return Lathe("Capsule", rings);
    }

    // ---- shared machinery ----

    static int RoundCount(float rho, float spacing) => Math.Max(3, (int)MathF.Round(MathF.Tau * rho / spacing));

    /// <summary>A circle of vertices around the y axis (or a single point when Count is 1).</summary>
    readonly record struct Ring(float Radius, float Y, float NormalOut, float NormalY, int Count, float Offset)
    {
        public static Ring Pole(float y, float ny) => new(0f, y, 0f, ny, 1, 0f);

        public static Ring Round(float rho, float y, float nOut, float ny, float spacing, bool stagger)
        {
            int n = RoundCount(rho, spacing);
            // The stagger is half a step, a full one being Tau / n.
            return new Ring(rho, y, nOut, ny, n, stagger ? MathF.PI / n : 0f);
        }

        /// <summary>
        /// Zip also calls this with i equal to Count, for the end of the last step; that has to
        /// come out a full turn on, not wrapped to 0.
        /// </summary>
        public float Angle(int i) => Offset + MathF.Tau * i / Count;
    }

    static Mesh Lathe(string name, List<Ring> rings)
    {
        var b = new Builder(0);
        LatheInto(b, rings);
        return b.ToMesh(name);
    }

    static void LatheInto(Builder b, List<Ring> rings)
    {
        // Starts from what the builder already holds, so a cylinder's side and caps count against
        // the limit together, and throws before this list adds a vertex.
        long total = b.Count;
        foreach (var r in rings) total += r.Count;
        CheckCount(total);
        var starts = new int[rings.Count];
        for (int k = 0; k < rings.Count; k++)
        {
            var r = rings[k];
            starts[k] = b.Count;
            for (int i = 0; i < r.Count; i++)
            {
                float a = r.Angle(i);
                float c = MathF.Cos(a), s = MathF.Sin(a);
                var n = new Vector3(c * r.NormalOut, r.NormalY, s * r.NormalOut);
                b.Vertex(new Vector3(c * r.Radius, r.Y, s * r.Radius), Vector3.Normalize(n));
            }
        }
        for (int k = 0; k + 1 < rings.Count; k++) Zip(b, rings[k], starts[k], rings[k + 1], starts[k + 1]);
    }

    /// <summary>Joins two rings with triangles, walking both by angle so differing counts still mesh evenly.</summary>
    static void Zip(Builder b, Ring ra, int sa, Ring rb, int sb)
    {
        // Each pass moves one step along the ring whose next vertex comes first by angle, ties
        // going to ra, so there are na + nb passes: counts 3 and 6 try 9 triangles. The modulo
        // leads the last steps back to vertex 0 and closes the seam.
        int na = ra.Count, nb = rb.Count;
        int i = 0, j = 0;
        while (i < na || j < nb)
        {
            bool advanceA = i < na && (j >= nb || ra.Angle(i + 1) <= rb.Angle(j + 1));
            if (advanceA)
            {
                // A pole has a single vertex, so a step along it spans no width; the other ring's
                // steps alone form the fan around it.
                if (na > 1) b.Triangle(sa + i % na, sa + (i + 1) % na, sb + j % nb);
                i++;
            }
            else
            {
                if (nb > 1) b.Triangle(sa + i % na, sb + j % nb, sb + (j + 1) % nb);
                j++;
            }
        }
    }

    sealed class Builder
    {
        readonly List<Vector3> v, n;
        readonly List<int> t = new();

        public Builder(int capacity)
        {
            v = new List<Vector3>(capacity);
            n = new List<Vector3>(capacity);
        }

        public int Count => v.Count;

        public void Vertex(Vector3 p, Vector3 normal) { v.Add(p); n.Add(normal); }

        /// <summary>Adds a triangle wound so that its face normal agrees with the vertex normals.</summary>
        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // Drops slivers with nearly no area, whose cross product gives no dependable direction
            // for the winding test below.
            if (face.LengthSquared() < 1e-20f) return;
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
            t.Add(a); t.Add(b); t.Add(c);
        }

        public Mesh ToMesh(string name) => new()
        {
            Name = name,
            Vertices = v.ToArray(),
            Normals = n.ToArray(),
            Triangles = t.ToArray(),
        };
    }

    static void CheckPositive(float value, string what)
    {
        // The comparison is negated so that NaN, which fails it, is rejected too.
        if (!(value > 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(what, $"the {what} must be a positive number, not {value}");
    }

    static void CheckSpacing(float spacing)
    {
        if (!(spacing > 0f) || !float.IsFinite(spacing))
            throw new ArgumentOutOfRangeException(nameof(spacing), $"the vertex spacing must be a positive number, not {spacing}");
    }

    static void CheckCount(long count)
    {
        if (count > MaxVertices)
            throw new ArgumentOutOfRangeException(nameof(count), $"this spacing would make {count} vertices (at most {MaxVertices}); use a larger spacing");
    }
}
