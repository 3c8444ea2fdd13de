/*
 * Places shapes at known coordinates and checks that rays and overlap queries return just the ones
 * the arithmetic predicts. Tests that share the row of shapes from Lane differ in mask, length,
 * radius or in what they change first; the last two build their own scene. The queries are static
 * calls that name no runtime, so each test holds its scene in a using statement. Expected ray
 * distances run to the near face, which is the centre minus half the size or the radius. Some
 * checks come straight after a change with no step between, and that timing is part of what they
 * test.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

using Physics = Carom.Engine.Physics.Physics;

public class QueryTests
{
    /// <summary>Along +x: an "IgnoreBullet" box at 2, a trigger atom at 3.5, a wall at 5.</summary>
    static PhysicsScene Lane()
    {
        var s = new PhysicsScene();
        s.Box("Glass", new Vector3(2, 0, 0), new Vector3(0.2f, 2, 2), layer: "IgnoreBullet");
        s.Ball("Atom", new Vector3(3.5f, 0, 0), 0.1f, kinematic: true, trigger: true, layer: "Atomic");
        s.Box("Wall", new Vector3(5, 0, 0), new Vector3(0.2f, 2, 2), layer: "Wall");
        return s;
    }

    // Masks by layer name ("~" for every layer but that one, null for all): the layers' numbers
    // depend on which names were asked for first.
    [Theory]
    [InlineData(float.PositiveInfinity, null, true, "Glass", 1.9f)]
    [InlineData(float.PositiveInfinity, "~IgnoreBullet", true, "Atom", 3.4f)]
    [InlineData(float.PositiveInfinity, "~IgnoreBullet", false, "Wall", 4.9f)]  // triggers skipped
    [InlineData(1.5f, null, true, null, 0f)]                                     // too short
    [InlineData(4.85f, "Wall", true, null, 0f)]                                  // wall only, just short of it
    [InlineData(5f, "Wall", true, "Wall", 4.9f)]
    public void Raycast_RespectsLengthMaskAndTriggers(float max, string? layers, bool triggers, string? expected, float distance)
    {
        // A leading "~" inverts the mask of the name after it, so "~IgnoreBullet" keeps every
        // layer but the glass's.
        int mask = layers == null ? Layers.AllMask : layers[0] == '~' ? ~Layers.Mask(layers[1..]) : Layers.Mask(layers);
        using var s = Lane();
        // The direction has length 2 on purpose: the expected distances are still in world units,
        // so the wall's face reads 4.9 and not 2.45.
        bool hit = Physics.Raycast(Vector3.Zero, new Vector3(2, 0, 0), out var h, max, mask, triggers);
        Assert.Equal(expected != null, hit);
        // A miss leaves nothing to compare; the rows that expect one give 0 as a filler distance.
        if (!hit) return;
        Assert.Equal(expected, h.Collider.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(distance, 0, 0), h.Point) < 1e-3f, $"point {h.Point}");
        Assert.Equal(-Vector3.UnitX, h.Normal);
        Assert.Same(h.Collider.Transform, h.Transform);
    }

    /// <summary>
    /// The ray starts at the centre of the glass, which spans 1.9 to 2.1. The mask includes the
    /// glass's layer, so it is passed over because the ray begins inside it and not because it was
    /// filtered out. A ray with a zero direction reports no hit.
    /// </summary>
    [Fact]
    public void Raycast_FromInsideACollider_SeesPastIt()
    {
        using var s = Lane();
        Assert.True(Physics.Raycast(new Vector3(2, 0, 0), Vector3.UnitX, out var h, layerMask: Layers.Mask("IgnoreBullet", "Wall")));
        Assert.Equal("Wall", h.Collider.SceneObject.Name);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void Overlaps_FindSolidsAndTriggers_AndHonourTheMask()
    {
        using var s = Lane();
        // The list starts with a stale null entry: a query that appended instead of replacing the
        // contents would break the name comparison.
        var found = new List<Collider> { null! };
        // The sphere spans x 2.05 to 3.55, so it reaches both the glass's right face at 2.1 and
        // the atom's left side at 3.4.
        Names(Physics.OverlapSphere(new Vector3(2.8f, 0, 0), 0.75f, found), found, "Atom", "Glass");
        Names(Physics.OverlapSphere(new Vector3(2.8f, 0, 0), 0.75f, found, Layers.Mask("Atomic")), found, "Atom");
        // Now it spans 2.15 to 3.45: clear of the glass, still touching the atom. At radius 0.5 it
        // spans 2.3 to 3.3 and fits between them.
        Names(Physics.OverlapSphere(new Vector3(2.8f, 0, 0), 0.65f, found), found, "Atom");
        Names(Physics.OverlapSphere(new Vector3(2.8f, 0, 0), 0.5f, found), found);
        Names(Physics.OverlapCapsule(new Vector3(3.5f, -3, 0), new Vector3(3.5f, 3, 0), 0.05f, found), found, "Atom");
        Names(Physics.OverlapCapsule(new Vector3(0, 0, 0), new Vector3(6, 0, 0), 0.05f, found), found, "Atom", "Glass", "Wall");
        // An upright capsule at x 4.5 reaches 4.95, past the wall's face at 4.9; with radius 0.35
        // it stops at 4.85, just short.
        Names(Physics.OverlapCapsule(new Vector3(4.5f, 2, 0), new Vector3(4.5f, -2, 0), 0.45f, found), found, "Wall");
        Names(Physics.OverlapCapsule(new Vector3(4.5f, 2, 0), new Vector3(4.5f, -2, 0), 0.35f, found), found);
    }

    /// <summary>
    /// Compares sorted names, so a test does not depend on the order in which a query reports its
    /// hits. The returned count is checked apart from the list.
    /// </summary>
    static void Names(int count, List<Collider> found, params string[] expected)
    {
        Assert.Equal(expected.Length, count);
        Assert.Equal(expected.OrderBy(n => n), found.Select(c => c.SceneObject.Name).OrderBy(n => n));
    }

    /// <summary>
    /// Each way of removing a shape must show in queries at once, before any step has run, and must
    /// still hold after two steps.
    /// </summary>
    [Theory]
    [InlineData("destroy atom")]
    [InlineData("disable atom collider")]
    [InlineData("destroy wall")]
    [InlineData("deactivate wall")]
    [InlineData("destroy wall collider")]
    public void RemovedCollider_IsNoLongerFound_AtOnce(string how)
    {
        using var s = Lane();
        var atom = s.Rt.Find("Atom")!;
        var wall = s.Rt.Find("Wall")!;
        switch (how)
        {
            case "destroy atom": s.Rt.Destroy(atom); break;
            case "disable atom collider": atom.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "destroy wall": s.Rt.Destroy(wall); break;
            case "deactivate wall": wall.SetActive(false); break;
            case "destroy wall collider": s.Rt.Destroy(wall.GetComponent<BoxCollider>()); break;
        }
        var found = new List<Collider>();
        Physics.OverlapCapsule(new Vector3(0, 0, 0), new Vector3(6, 0, 0), 0.05f, found);
        var name = how.Contains("atom") ? "Atom" : "Wall";
        Assert.DoesNotContain(found, c => c.SceneObject.Name == name);
        // Lane holds three shapes on this line, so exactly one may be gone; the count catches a
        // removal that takes a neighbour along.
        Assert.Equal(2, found.Count);
        // Fails only if the ray hits the removed shape. Hitting the other one is fine: with the
        // atom gone, the ray may go on to the wall.
        Assert.False(Physics.Raycast(new Vector3(2.5f, 0, 0), Vector3.UnitX, out var h) && h.Collider.SceneObject.Name == name);
        s.Steps(2);
        Physics.OverlapCapsule(new Vector3(0, 0, 0), new Vector3(6, 0, 0), 0.05f, found);
        Assert.Equal(2, found.Count);
    }

    /// <summary>A ray asking only for layers with few shapes among many others tries those few one by
    /// one (a heap of loose atoms not asked for); it must answer as the tree does.</summary>
    [Theory]
    [InlineData("as built", "Wall", 4.9f)]
    [InlineData("as built", "~Atomic", 1.9f)]
    [InlineData("wall moved", "Wall", 2.9f)]
    [InlineData("wall destroyed", "Wall", -1f)]
    [InlineData("wall made a trigger", "Wall", -1f)]
    [InlineData("second wall nearer", "Wall", 3.9f)]
    public void Raycast_AmongAHeapItDoesNotAskFor_FindsWhatTheTreeWould(string change, string layers, float distance)
    {
        int mask = layers[0] == '~' ? ~Layers.Mask(layers[1..]) : Layers.Mask(layers);
        using var s = Lane();
        // Loose atoms on and round the lane, floating: twenty times the other shapes.
        for (int i = 0; i < 60; i++)
            s.Ball("Loose" + i, new Vector3(0.5f + 0.1f * i, (i % 3 - 1) * 0.05f, 0), 0.04f, gravity: false, layer: "Atomic");
        // Every third loose atom sits right on the ray's line, the first at x 0.6, so a ray that
        // ignored the mask would stop far short of each expected distance.
        s.Steps(1);
        var wall = s.Rt.Find("Wall")!;
        switch (change)
        {
            // Only the move is followed by a step. The other changes are queried straight away, so
            // they must count without one.
            case "wall moved": wall.Transform.Position = new Vector3(3, 0, 0); s.Steps(1); break;
            case "wall destroyed": s.Rt.Destroy(wall); break;
            case "wall made a trigger": wall.GetComponent<BoxCollider>()!.IsTrigger = true; break;
            case "second wall nearer": s.Box("Wall2", new Vector3(4, 0, 0), new Vector3(0.2f, 2, 2), layer: "Wall"); break;
        }
        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitX, out var h, 10f, mask, hitTriggers: false);
        // A negative distance in the test data stands for a miss.
        Assert.Equal(distance >= 0f, hit);
        if (!hit) return;
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(-Vector3.UnitX, h.Normal);
        Assert.NotEqual("Atomic", h.Collider.SceneObject.LayerName);
    }

    [Fact]
    public void ColliderSizes_ScaleWithTheObject()
    {
        using var s = new PhysicsScene();
        var parent = s.Object("Parent", Vector3.Zero);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var atom = s.Ball("Atom", Vector3.Zero, 0.1f, kinematic: true, trigger: true, parent: parent.Transform);
        // With the parent's scale of 2 this makes a world scale of (1, 6, 1). The sphere stays
        // round and takes the largest component for its radius, even along x where the scale is 1.
        atom.Transform.LocalScale = new Vector3(0.5f, 3f, 0.5f);
        var box = s.Box("Box", new Vector3(5, 0, 0), Vector3.One);
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        var found = new List<Collider>();
        // Sphere radius 0.1 x max scale 6 = 0.6; box half width 2.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(0.65f, 0, 0), 0.06f, found));
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(0.7f, 0, 0), 0.06f, found));
        // Scaled by 4 along x, the box spans 3 to 7. The query at 3.05 is inside it, while the one
        // at 2.9 reaches only 2.96.
        Assert.Equal(1, Physics.OverlapSphere(new Vector3(3.05f, 0, 0), 0.06f, found));
        Assert.Equal(0, Physics.OverlapSphere(new Vector3(2.9f, 0, 0), 0.06f, found));
    }

    /// <summary>
    /// Trigger atoms parented to a limb that has no body of its own must be found at their current
    /// world place after the limb moves, after a move of their own and after a layer change, each
    /// time once a step has run.
    /// </summary>
    [Fact]
    public void AttachedAtoms_AreFoundWhereTheirLimbCarriesThem_AfterTheirOwnMoves_AndOnTheirNewLayer()
    {
        using var s = new PhysicsScene();
        var limb = s.Object("Limb", new Vector3(0, 1, 0));
        var atoms = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            var a = s.Ball("Atom" + i, Vector3.Zero, 0.05f, kinematic: true, gravity: false, trigger: true, layer: "Atomic", parent: limb.Transform);
            // Replaces the world position given above with a place along the limb's own x axis: 0,
            // 0.3 and 0.6.
            a.Transform.LocalPosition = new Vector3(0.3f * i, 0, 0);
            atoms.Add(a);
        }
        s.Steps(1);
        var found = new List<Collider>();
        int atomic = 1 << Layers.NameToLayer("Atomic");
        // Names whatever lies within 1 cm of p, or gives an empty string; the default mask of -1
        // has every bit set, so it takes all layers.
        string At(Vector3 p, int mask = -1)
        {
            Physics.OverlapSphere(p, 0.01f, found, mask);
            return string.Join(",", found.Select(c => c.SceneObject.Name));
        }
        Assert.Equal("Atom2", At(new Vector3(0.6f, 1, 0)));

        // The limb turns a quarter about z and moves: the atoms ride along.
        limb.Transform.SetPositionAndRotation(new Vector3(2, 1, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        s.Steps(1);
        // The quarter turn carries the limb's x axis onto world y, so local (0.6, 0, 0) ends up
        // 0.6 above the limb's new place at (2, 1, 0).
        Assert.Equal("Atom2", At(new Vector3(2, 1.6f, 0)));
        Assert.Equal("", At(new Vector3(0.6f, 1, 0)));

        // One atom moves on its limb; another changes layer.
        atoms[1].Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        atoms[0].LayerName = "IgnoreBullet";
        s.Steps(1);
        Assert.Equal("Atom1", At(new Vector3(2, 1, 0.5f)));
        // Atom1 stood here, 0.3 above the limb, before its own move; a shape left behind would
        // still be found.
        Assert.Equal("", At(new Vector3(2, 1.3f, 0)));
        // The same point is asked twice: Atom0 has not moved, so only its new layer can hide it
        // from the "Atomic" mask.
        Assert.Equal("", At(new Vector3(2, 1, 0), atomic));
        Assert.Equal("Atom0", At(new Vector3(2, 1, 0)));
    }
}
