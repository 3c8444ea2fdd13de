using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Carom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<IDynamicTreeProxy> stillCandidates = new();

    /// <summary>
    /// Trigger pairs in which neither body is dynamic: a static trigger (an enemy's standing volume)
    /// against a kinematic body (a plank it stands on, a gate an animator swings), or a kinematic
    /// trigger against a static or kinematic body. The broad phase never pairs two non-dynamic
    /// bodies (that rule keeps thousands of attached atoms cheap), so these are tested here, from
    /// the few trigger shapes on static and kinematic bodies outward. Attached atoms are not among
    /// them (they live in proxy groups), so the cost does not grow with the atoms.
    /// </summary>
    void StillTriggerPass()
    {
        for (int i = 0; i < staticLinks.Count; i++)
            if (staticLinks[i] is { } l) TestStillTriggers(l.Body);
        for (int i = 0; i < kinematicLinks.Count; i++)
            if (kinematicLinks[i] is { } l) TestStillTriggers(l.Body);
    }

    void TestStillTriggers(RigidBody body)
    {
        var shapes = body.Shapes;
        for (int s = 0; s < shapes.Count; s++)
        {
            var shape = shapes[s];
            var c = J.OwnerOf(shape);
            if (c == null || !c.trigger || !c.filed) continue;
            QueryTree(stillCandidates, shape.WorldBoundingBox);
            for (int k = 0; k < stillCandidates.Count; k++)
            {
                if (stillCandidates[k] is not RigidBodyShape other) continue;
                var ob = other.RigidBody;
                if (ob == body || ob.MotionType == MotionType.Dynamic) continue;
                // Two static bodies never move into or out of each other.
                if (ob.MotionType == MotionType.Static && body.MotionType == MotionType.Static) continue;
                var oc = J.OwnerOf(other);
                if (oc == null || !oc.filed || (layerMasks[c.layer] & (1 << oc.layer)) == 0 || IsIgnored(c, oc)) continue;
                if (!NarrowPhase.Overlap(shape, other, body.Orientation, ob.Orientation, body.Position, ob.Position)) continue;
                // Both sides may be triggers and find each other: one key, recorded once a step.
                var (a, b) = c.id < oc.id ? (c, oc) : (oc, c);
                RecordInside(PairKey(a.id, b.id), new TriggerHit(a, b));
            }
        }
        stillCandidates.Clear();
    }

    /// <summary>Neither side is dynamic: the pair is tested every step by <see cref="StillTriggerPass"/>,
    /// so a step that did not find it means it has come apart.</summary>
    static bool BothStill(in TriggerHit h) => !IsDynamicBody(h.A) && !IsDynamicBody(h.B);

    /// <summary>Whether a pair of Jitter2 shapes still overlaps where the bodies stand now. A pair the
    /// broad phase has not picked up yet (a body made dynamic this step) is not reported as left.</summary>
    static bool StillOverlapping(in TriggerHit h)
    {
        var sa = h.A.shape;
        var sb = h.B.shape;
        if (sa == null || sb == null || h.A.proxyGroup != null || h.B.proxyGroup != null) return false;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == null || bb == null) return false;
        return NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    static bool IsDynamicBody(Collider c)
    {
        var body = c.shape?.RigidBody;
        return body != null && body.MotionType == MotionType.Dynamic;
    }
}
