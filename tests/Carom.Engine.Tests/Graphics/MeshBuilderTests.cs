/*
 * Checks the generated box, sphere, cylinder and capsule meshes: valid indices, outward faces and
 * normals, even vertex spacing, exact sizes and refusal of bad arguments. One theory runs the
 * general rules over the shape and spacing pairs in Shapes, with Make turning a name into a mesh
 * and NearestDistances measuring the spacing. The facts after it check details particular to a
 * shape, such as how often a corner or rim vertex is stored. No runtime or scene is needed.
 */
using System.Numerics;
using Carom.Engine.Graphics;

namespace Carom.Engine.Tests.Graphics;

public sealed class MeshBuilderTests
{
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 0.1f }, { "box", 0.05f },
        { "sphere", 0.1f }, { "sphere", 0.04f },
        { "cylinder", 0.1f }, { "capsule", 0.1f }, { "capsule", 0.05f },
    };

    /// <summary>
    /// The shapes are all centred on the origin, which the outward-normal check relies on. A name
    /// missing here throws, so a new entry in Shapes needs an arm of its own.
    /// </summary>
    static Mesh Make(string shape, float spacing) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(0.8f, 1.0f, 0.4f), spacing),
        "sphere" => MeshBuilder.Sphere(0.5f, spacing),
        "cylinder" => MeshBuilder.Cylinder(0.3f, 1.2f, spacing),
        "capsule" => MeshBuilder.Capsule(0.25f, 1.4f, spacing),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Builders_MakeValidOutwardMeshes_WithNeighboursAboutOneSpacingApart(string shape, float spacing)
    {
        var m = Make(shape, spacing);
        Assert.Equal(m.VertexCount, m.Normals.Length);
        Assert.True(m.TriangleCount > 0);
        Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));

        // Every triangle faces the way its vertex normals say (cross(b - a, c - a) outward).
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            int a = m.Triangles[t], b = m.Triangles[t + 1], c = m.Triangles[t + 2];
            // The cross product points to the side from which a, b, c wind outward. Its dot
            // product with the summed normals is positive when winding and normals agree, and zero
            // for a triangle without area, which therefore fails too.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0f, $"{shape} triangle {t / 3} faces inward");
        }
        // Normals point away from the centre (all these shapes are convex and centred).
        for (int i = 0; i < m.VertexCount; i++)
            Assert.True(Vector3.Dot(m.Normals[i], m.Vertices[i]) > 0f, $"{shape} normal {i} points inward");

        // Evenness: the distance to the nearest distinct neighbour stays close to the spacing.
        var nearest = NearestDistances(m.Vertices);
        // The median is compared so that a few tighter places, such as near a pole or seam, do not
        // decide the result. At spacing 0.1 it must fall between 0.07 and 0.13.
        float median = nearest.OrderBy(d => d).ElementAt(nearest.Length / 2);
        Assert.InRange(median, spacing * 0.7f, spacing * 1.3f);
        // The minimum has a looser limit of its own: at spacing 0.1 no two distinct vertices may
        // be 0.03 or less apart.
        Assert.True(nearest.Min() > spacing * 0.3f, $"{shape}: vertices crowd together ({nearest.Min()} apart)");
    }

    static float[] NearestDistances(Vector3[] v)
    {
        var result = new float[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float best = float.MaxValue;
            for (int j = 0; j < v.Length; j++)
            {
                float d = Vector3.Distance(v[i], v[j]);
                // Skipping distances near zero leaves out the vertex itself and copies stored at
                // the same place with another normal. Without this, box edges would report a
                // spacing of 0.
                if (d > 1e-5f && d < best) best = d;
            }
            result[i] = best;
        }
        return result;
    }

    [Fact]
    public void Box_HasItsSize_FlatFaceNormals_AndCornersOncePerFace()
    {
        var size = new Vector3(0.8f, 1.0f, 0.4f);
        var m = MeshBuilder.Box(size, 0.2f);
        var (min, max) = m.Bounds;
        Assert.Equal(size, max - min);
        for (int i = 0; i < m.VertexCount; i++)
        {
            var n = m.Normals[i];
            // The normal is an axis, and the vertex lies on that face.
            Assert.Equal(1f, MathF.Abs(n.X) + MathF.Abs(n.Y) + MathF.Abs(n.Z), 4);
            // The dot product with the absolute normal picks the half size along that axis. A
            // normal of +y or -y gives 0.5, which must equal the vertex's distance along the
            // normal.
            Assert.Equal(Vector3.Dot(size * 0.5f, Vector3.Abs(n)), Vector3.Dot(m.Vertices[i], n), 4);
        }
        // A corner belongs to three faces, so it is stored three times, as a modelled mesh would be.
        var corner = size * 0.5f;
        Assert.Equal(3, m.Vertices.Count(v => Vector3.Distance(v, corner) < 1e-5f));
        // 4 x 5 x 2 divisions: (5*6 + 6*3 + 5*3) * 2 grid points.
        Assert.Equal((5 * 6 + 6 * 3 + 5 * 3) * 2, m.VertexCount);
    }

    [Fact]
    public void RoundShapes_StayOnTheirSurface_AndHalvingTheSpacingRoughlyQuadruplesTheCount()
    {
        var coarse = MeshBuilder.Sphere(0.5f, 0.1f);
        var fine = MeshBuilder.Sphere(0.5f, 0.05f);
        Assert.All(fine.Vertices, v => Assert.Equal(0.5f, v.Length(), 4));
        // The vertex count follows surface area divided by spacing squared, so half the spacing
        // gives about 4 times as many. The range leaves room for rounding to whole rings.
        Assert.InRange(fine.VertexCount / (float)coarse.VertexCount, 3.3f, 4.7f);

        var capsule = MeshBuilder.Capsule(0.25f, 1.4f, 0.05f);
        var (min, max) = capsule.Bounds;
        // The height argument includes both round caps, so it is the full extent along y.
        Assert.Equal(1.4f, max.Y - min.Y, 4);
        Assert.Equal(0.5f, max.X - min.X, 2);
        // A capsule shorter than its diameter is a sphere, not a broken mesh.
        var squat = MeshBuilder.Capsule(0.25f, 0.3f, 0.05f);
        // The requested height of 0.3 is less than the diameter of 0.5, and the diameter wins.
        Assert.Equal(0.5f, squat.Bounds.Max.Y - squat.Bounds.Min.Y, 4);

        // The cylinder's rim is stored once for the side and once for each cap (different normals).
        var cyl = MeshBuilder.Cylinder(0.3f, 1.2f, 0.1f);
        // y = 0.6 is half the height of 1.2. The radius test keeps the inner points of the top cap
        // out of the count.
        int rimTop = cyl.Vertices.Count(v => MathF.Abs(v.Y - 0.6f) < 1e-5f && MathF.Abs(new Vector2(v.X, v.Z).Length() - 0.3f) < 1e-4f);
        // The circumference of about 1.885 over 0.1 is 18.85, rounded to 19 points around, so 38
        // are expected on the top rim.
        int around = (int)MathF.Round(MathF.Tau * 0.3f / 0.1f);
        Assert.Equal(2 * around, rimTop);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void BadSpacing_IsRefusedWithANamedArgument(float spacing)
    {
        // NaN compares false with everything, so a plain "zero or less" test would let it through.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Sphere(1f, spacing));
        Assert.Contains("spacing", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(Vector3.One, spacing));
    }

    [Fact]
    public void BadSizes_AndAbsurdCounts_AreRefused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(new Vector3(1, 0, 1), 0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Capsule(-1f, 2f, 0.1f));
        // A spacing of 0.0005 means 2000 divisions per edge, or about 24 million vertices for the
        // six faces.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.Box(Vector3.One, 0.0005f));
        Assert.Contains("larger spacing", e.Message);
    }
}
