using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Carom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Trigger pairs in which neither body is dynamic: a static trigger (an enemy's standing volume)
    /// against a kinematic body (a plank it stands on, a gate an animator swings), or a kinematic
    /// trigger against a static or kinematic body. The broad phase never pairs two non-dynamic
    /// bodies (that rule keeps thousands of attached atoms cheap), so these are tested here, from
    /// the few trigger shapes on static and kinematic bodies outward, against the shapes of the few
    /// static and kinematic bodies themselves: asking the tree instead brought back every loose atom
    /// lying in an enemy's volume, each step, only to be passed over. Attached atoms are not among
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
            // Two static bodies never move into or out of each other.
            if (body.MotionType != MotionType.Static) TestStillTrigger(shape, c, body, staticLinks);
            TestStillTrigger(shape, c, body, kinematicLinks);
        }
    }

    void TestStillTrigger(RigidBodyShape shape, Collider c, RigidBody body, LinkList others)
    {
        var box = shape.WorldBoundingBox;
        for (int i = 0; i < others.Count; i++)
        {
            if (others[i] is not { } l) continue;
            var ob = l.Body;
            if (ob == body || ob.MotionType == MotionType.Dynamic) continue;
            if (ob.MotionType == MotionType.Static && body.MotionType == MotionType.Static) continue;
            var shapes = ob.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var other = shapes[k];
                if (JBoundingBox.Disjoint(box, other.WorldBoundingBox)) continue;
                var oc = J.OwnerOf(other);
                if (oc == null || !oc.filed || (layerMasks[c.layer] & (1 << oc.layer)) == 0 || IsIgnored(c, oc)) continue;
                if (!NarrowPhase.Overlap(shape, other, body.Orientation, ob.Orientation, body.Position, ob.Position)) continue;
                // Both sides may be triggers and find each other: one key, recorded once a step.
                var (a, b) = c.id < oc.id ? (c, oc) : (oc, c);
                RecordInside(PairKey(a.id, b.id), new TriggerHit(a, b));
            }
        }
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
