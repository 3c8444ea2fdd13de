/*
 * Tests transforms: poses composed through parents, the conversions back to local values, the
 * version counters that readers use to spot changes, and the Euler and look-at conventions. The
 * objects are built without a scene or runtime, since a transform needs neither. Expected poses
 * are worked out by hand, taken from a second transform set another way, or, in the random test,
 * recomputed from the local values on each check.
 */
using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance with an absolute tolerance, because composed rotations and scales leave
    /// small rounding errors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPose_ComposesThroughParents()
    {
        var p = new SceneObject("P");
        p.Transform.LocalPosition = new Vector3(1, 0, 0);
        p.Transform.LocalRotation = MathUtil.Euler(0, 0, 90);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("C", p.Transform);
        c.Transform.LocalPosition = new Vector3(1, 0, 0);

        // +90 about z turns +x into +y; scale 2 doubles the offset.
        Near(new Vector3(1, 2, 0), c.Transform.Position);
        Near(new Vector3(1, 2, 0), p.Transform.TransformPoint(new Vector3(1, 0, 0)));
        Near(new Vector3(1, 0, 0), p.Transform.InverseTransformPoint(c.Transform.Position));

        // The target is the parent's own world position, so the local position must come out as
        // zero.
        c.Transform.Position = new Vector3(1, 0, 0);
        Near(Vector3.Zero, c.Transform.LocalPosition);

        // The child is not touched, yet its next read must include the parent's move: a pose kept
        // from the earlier read would be wrong here.
        p.Transform.LocalPosition = new Vector3(5, 0, 0);
        Near(new Vector3(5, 0, 0), c.Transform.Position);
    }

    [Fact]
    public void SetWorldPose_MatchesSettingPositionAndRotation_AndMovesTheChildren()
    {
        var p = new SceneObject("P");
        p.Transform.LocalPosition = new Vector3(1, 2, 0);
        p.Transform.LocalRotation = MathUtil.Euler(10, 0, 90);
        // The scale differs per axis, so a world pose turned into local values with the wrong axis
        // or order would show up against b.
        p.Transform.LocalScale = new Vector3(2, 1, 3);
        var a = new SceneObject("A", p.Transform);
        var b = new SceneObject("B", p.Transform);
        var kid = new SceneObject("Kid", a.Transform);
        kid.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Read once so that a world pose has been worked out before the move; the version taken
        // next belongs to that pose.
        _ = kid.Transform.Position;
        int version = kid.Transform.Version;

        var pos = new Vector3(4, -1, 2);
        var rot = MathUtil.Euler(30, 45, 0);
        a.Transform.SetWorldPose(pos, rot);
        b.Transform.SetPositionAndRotation(pos, rot);

        // Compared exactly, not with Near: the position must read back as given, without rounding
        // from a trip through the parent's space.
        Assert.Equal(pos, a.Transform.Position);
        Near(b.Transform.LocalPosition, a.Transform.LocalPosition);
        Assert.True(Quaternion.Dot(b.Transform.LocalRotation, a.Transform.LocalRotation) > 0.99999f);
        Assert.NotEqual(version, kid.Transform.Version);
        Near(b.Transform.TransformPoint(new Vector3(0, 1, 0)), kid.Transform.Position);

        // Later moves of the parent carry it like any other child.
        p.Transform.LocalPosition += new Vector3(0, 0, 5);
        // Now the world pose has to be rebuilt from the local values, so this fails if
        // SetWorldPose had left them out of step.
        Near(b.Transform.Position, a.Transform.Position);
    }

    [Fact]
    public void LocalVersions_TellOwnChangesFromAncestorMoves()
    {
        var p = new SceneObject("P");
        var c = new SceneObject("C", p.Transform);
        var other = new SceneObject("O");
        // LocalVersion counts a transform's own changes; ChildLocalVersion, on the parent, tells
        // that some direct child changed or that its set of children did.
        int own = c.Transform.LocalVersion, kids = p.Transform.ChildLocalVersion;

        p.Transform.LocalPosition = new Vector3(1, 0, 0);   // an ancestor moving is not the child's own change
        p.Transform.LocalRotation = MathUtil.Euler(0, 30, 0);
        Assert.Equal(own, c.Transform.LocalVersion);
        Assert.Equal(kids, p.Transform.ChildLocalVersion);

        var changes = new (string name, Action change)[]
        {
            ("position", () => c.Transform.LocalPosition = new Vector3(0, 1, 0)),
            ("rotation", () => c.Transform.LocalRotation = MathUtil.Euler(10, 0, 0)),
            ("scale", () => c.Transform.LocalScale = new Vector3(2, 2, 2)),
            ("world pose", () => c.Transform.SetWorldPose(new Vector3(3, 3, 3), Quaternion.Identity)),
            ("world position", () => c.Transform.Position = new Vector3(0, 0, 4)),
        };
        foreach (var (name, change) in changes)
        {
            // Taken again before each change, so every action has to move both counters by itself
            // and cannot pass on the strength of an earlier one.
            own = c.Transform.LocalVersion; kids = p.Transform.ChildLocalVersion;
            change();
            Assert.True(c.Transform.LocalVersion != own, name);
            Assert.True(p.Transform.ChildLocalVersion != kids, name + " (parent)");
        }

        // Leaving tells the old parent; arriving tells the new one.
        kids = p.Transform.ChildLocalVersion;
        int otherKids = other.Transform.ChildLocalVersion;
        // Both parents must notice, since a reader watching either one holds a list of children
        // that is now out of date.
        c.Transform.SetParent(other.Transform);
        Assert.NotEqual(kids, p.Transform.ChildLocalVersion);
        Assert.NotEqual(otherKids, other.Transform.ChildLocalVersion);
    }

    /// <summary>
    /// Readers hold a transform's version and compare it later. Whatever moved (a local pose, a world
    /// pose written back, a new parent) and whatever was read in between (a pose, a version alone, or
    /// nothing, for long runs of moves), every version held of a transform that moved, or of one under
    /// it, is no longer current; and every world pose reads as worked out from the locals.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void HeldVersions_GoStaleAfterEveryMoveAboveThem_WhateverWasReadBetween(int seed)
    {
        // A fixed seed repeats the same 3000 steps, so a failing case can be run again.
        var rng = new Random(seed);
        Vector3 Any() => new((float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 4 - 2, (float)rng.NextDouble() * 4 - 2);
        // W is 1 before normalizing, so the length is never zero and the result is always a valid
        // rotation.
        Quaternion Turn() => Quaternion.Normalize(new Quaternion(Any(), 1f));
        var nodes = new List<Transform> { new SceneObject("root").Transform };
        for (int i = 1; i < 30; i++)
        {
            // Parents are picked from the nodes made so far, which gives a random tree of 30 with
            // nodes[0] as its one root.
            var o = new SceneObject("n" + i, nodes[rng.Next(nodes.Count)]);
            o.Transform.LocalPosition = Any();
            o.Transform.LocalRotation = Turn();
            nodes.Add(o.Transform);
        }
        var held = new Dictionary<Transform, int>();

        for (int step = 0; step < 3000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            // Cases 0 to 2 read a version, a pose or both; the rest move something. Reading only
            // one of the two matters, because a transform that refreshes its state on read could
            // miss a move when the other was not asked for.
            switch (rng.Next(7))
            {
                case 0: held[t] = t.Version; break;
                case 1: Near(WorkedOut(t), t.Position); break;
                case 2: held[t] = t.Version; Near(WorkedOut(t), t.Position); break;
                case 3: t.LocalPosition = Any(); Moved(t); break;
                case 4: t.SetWorldPose(Any(), Turn()); Moved(t); break;
                case 5:
                {
                    var to = nodes[rng.Next(nodes.Count)];
                    // A target inside t's own subtree would close a loop, and the present parent
                    // would change nothing, so no new version could be expected. The root is never
                    // moved, as every node is under it.
                    if (to.IsChildOf(t) || to == t.Parent) break;
                    // Half of the moves keep the world pose. The held versions must go stale all
                    // the same.
                    t.SetParent(to, rng.Next(2) == 0);
                    Moved(t);
                    break;
                }
                default: t.LocalRotation = Turn(); Moved(t); break;
            }
        }

        void Moved(Transform m)
        {
            // The keys are copied because the loop writes to held.
            foreach (var h in held.Keys.ToList())
            {
                // Only m and the nodes under it have moved; the versions of others are left
                // unchecked and not even read, which lets moves pile up between their reads.
                if (!h.IsChildOf(m)) continue;
                Assert.NotEqual(held[h], h.Version);
                held[h] = h.Version;   // the reader catches up, as readers do
            }
        }

        static Quaternion WorldTurn(Transform t) => t.Parent == null ? t.LocalRotation : Quaternion.Normalize(WorldTurn(t.Parent) * t.LocalRotation);
        // Parent's world position plus the local one turned by the parent's world rotation, up to
        // the root. Scale is left out because this test leaves every scale at one.
        static Vector3 WorkedOut(Transform t) => t.Parent == null ? t.LocalPosition : WorkedOut(t.Parent) + Vector3.Transform(t.LocalPosition, WorldTurn(t.Parent));
    }

    [Fact]
    public void SetParent_KeepsTheWorldPoseByDefault()
    {
        var p = new SceneObject("P");
        p.Transform.LocalPosition = new Vector3(3, 0, 0);
        p.Transform.LocalRotation = MathUtil.Euler(0, 90, 0);
        var c = new SceneObject("C");
        c.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Without keeping the world pose the child would land at (3, 1, 0) and turn by 90 degrees
        // with its parent.
        c.Transform.SetParent(p.Transform);
        Near(new Vector3(0, 1, 0), c.Transform.Position);
        Assert.True(Quaternion.Dot(Quaternion.Identity, c.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_WithUpNearTheHint()
    {
        var o = new SceneObject("O");
        o.Transform.LookAt(new Vector3(0, 0, 10));
        Near(Vector3.UnitZ, o.Transform.Forward);
        Near(Vector3.UnitY, o.Transform.Up);
        Near(Vector3.UnitX, o.Transform.Right);

        // The hint is at a right angle to the new forward direction, so up can match it almost
        // exactly.
        o.Transform.LookAt(new Vector3(5, 5, 0), Vector3.UnitZ);
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), o.Transform.Forward);
        Assert.True(Vector3.Dot(o.Transform.Up, Vector3.UnitZ) > 0.99f);
    }

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 0)]
    [InlineData(10, 200, 300)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        // The absolute value is needed because q and -q are the same rotation. Rotations are
        // compared, not angles, since different angles can describe one turn.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Euler_TurnsLikeTheGameExpects()
    {
        // +90 about z takes +x to +y; +90 about y takes +z to +x; +90 about x takes +y to +z.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathUtil.Euler(0, 0, 90)));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 90, 0)));
        Near(Vector3.UnitZ, Vector3.Transform(Vector3.UnitY, MathUtil.Euler(90, 0, 0)));
    }
}
