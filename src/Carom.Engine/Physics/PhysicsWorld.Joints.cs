/*
 * Ties a limb joint's body to another body, or to the world, with three Jitter2 constraints: a
 * ball socket, a cone limit and a twist limit. TryMakeJoint returns false while a body is not
 * ready; DropJoint undoes its work and can put the joint back on jointQueue. A non-null socket
 * marks a joint as made, and the joints lists on its bodies let DropJointsOn find it.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Carom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Makes a joint's constraints once both of its bodies are Jitter2 bodies.</summary>
    bool TryMakeJoint(LimbJoint j)
    {
        // True means nothing is left to make, not that constraints exist.
        if (!j.IsActiveAndEnabled || j.DestroyRequested) return true;
        if (j.socket != null) return true;
        var rbA = j.SceneObject.GetComponent<Rigidbody>();
        if (rbA == null || !rbA.filed || rbA.link == null) return false;
        var other = j.ConnectedBody;
        RigidBody b1 = rbA.link.Body;
        RigidBody b2;
        // With no connected body, the limb is pinned to a fixed point in the world.
        if (other == null) b2 = world.NullBody;
        else if (other.filed && other.link != null && other.IsActiveAndEnabled) b2 = other.link.Body;
        else return false;

        var t = j.Transform;
        var anchor = t.TransformPoint(j.Anchor);
        // Normalizing a near-zero axis would give NaN or noise, so it falls back to Y.
        var axisLocal = j.Axis.LengthSquared() > 1e-12f ? Vector3.Normalize(j.Axis) : Vector3.UnitY;
        var axis = Vector3.Normalize(t.TransformDirection(axisLocal));

        var socket = world.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(J.V(anchor));
        // A zero cone is refused by the library: keep a hair of swing.
        float swing = Math.Clamp(j.SwingLimit, 0.5f, 179f);
        var cone = world.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(J.V(axis), AngularLimit.FromDegree(0f, swing));
        float tmin = Math.Clamp(Math.Min(j.TwistMin, j.TwistMax), -179f, 179f);
        float tmax = Math.Clamp(Math.Max(j.TwistMin, j.TwistMax), -179f, 179f);
        // Limits may come swapped or equal: 30 and -20 become -20..30, while 10 and 10 widen to
        // 10..10.5.
        if (tmax - tmin < 0.5f) tmax = tmin + 0.5f;
        var twist = world.CreateConstraint<TwistAngle>(b1, b2);
        twist.Initialize(J.V(axis), J.V(axis), AngularLimit.FromDegree(tmin, tmax));

        j.socket = socket;
        j.cone = cone;
        j.twist = twist;
        // Kept so that DropJoint can rebuild the same pair key.
        j.jointedA = b1;
        j.jointedB = b2;
        j.body = rbA;
        j.connected = other;
        (rbA.joints ??= new()).Add(j);
        if (other != null) (other.joints ??= new()).Add(j);
        // Neighbouring limbs overlap at the joint; letting them collide fights the limits.
        if (b2 != world.NullBody) jointPairs.Add(BodyPairKey(b1.RigidBodyId, b2.RigidBodyId));
        return true;
    }

    void DropJoint(LimbJoint j, bool requeue)
    {
        if (j.socket != null)
        {
            RemoveConstraint(j.socket);
            RemoveConstraint(j.cone);
            RemoveConstraint(j.twist);
            if (j.jointedA != null && j.jointedB != null && j.jointedB != world.NullBody)
                jointPairs.Remove(BodyPairKey(j.jointedA.RigidBodyId, j.jointedB.RigidBodyId));
            j.socket = j.cone = j.twist = null;
            j.jointedA = j.jointedB = null;
            j.body?.joints?.Remove(j);
            // The body it was made with: ConnectedBody may already name the next one.
            j.connected?.joints?.Remove(j);
            j.body = j.connected = null;
        }
        // Contains keeps a joint from being queued twice.
        if (requeue && j.IsActiveAndEnabled && !jointQueue.Contains(j))
        {
            jointQueue.Add(j);
            dirty = true;
        }
    }

    void RemoveConstraint(Constraint? c)
    {
        if (c == null) return;
        if (c.Body1.World == world && c.Body1.IsValid) world.Remove(c);
    }

    /// <summary>Drops (and re-queues) every joint that uses this body, before the body goes.</summary>
    void DropJointsOn(Rigidbody rb)
    {
        if (rb.joints == null || rb.joints.Count == 0) return;
        // DropJoint removes the joint from rb.joints, which would break a foreach over the list
        // itself.
        var copy = rb.joints.ToArray();
        foreach (var j in copy) DropJoint(j, requeue: true);
    }
}
