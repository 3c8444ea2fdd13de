using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Physics;

/// <summary>
/// A rag-doll joint: a ball socket at <see cref="Anchor"/> between this limb's rigid body and
/// <see cref="ConnectedBody"/> (the world when null), with a swing cone around <see cref="Axis"/>
/// and a twist range about it. Anchor and axis are in this object's local space and are taken
/// as the bodies stand when the joint is made. The two jointed limbs do not collide.
/// </summary>
public sealed class LimbJoint : Behaviour
{
    Rigidbody? connectedBody;
    Vector3 anchor;
    Vector3 axis = Vector3.UnitY;
    float swingLimit = 45f, twistMin = -30f, twistMax = 30f;

    internal PhysicsWorld? world;
    internal Rigidbody? body;             // the rigid body this joint belongs to, when filed
    internal Rigidbody? connected;        // the connected body it was made with (ConnectedBody may have changed since)
    internal Jitter2.Dynamics.Constraints.Constraint? socket, cone, twist;
    internal Jitter2.Dynamics.RigidBody? jointedA, jointedB;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { if (connectedBody == value) return; connectedBody = value; world?.JointChanged(this); }
    }

    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; world?.JointChanged(this); }
    }

    public Vector3 Axis
    {
        get => axis;
        set { axis = value; world?.JointChanged(this); }
    }

    /// <summary>Largest swing away from the axis, in degrees.</summary>
    public float SwingLimit
    {
        get => swingLimit;
        set { swingLimit = value; world?.JointChanged(this); }
    }

    /// <summary>Twist range about the axis, in degrees.</summary>
    public float TwistMin
    {
        get => twistMin;
        set { twistMin = value; world?.JointChanged(this); }
    }

    public float TwistMax
    {
        get => twistMax;
        set { twistMax = value; world?.JointChanged(this); }
    }

    internal override void Activate()
    {
        base.Activate();
        if (enabledCalled && !DestroyRequested) PhysicsWorld.For(Runtime).AddJoint(this);
    }

    internal override void Deactivate()
    {
        bool was = enabledCalled;
        base.Deactivate();
        if (was) world?.RemoveJoint(this);
    }

    internal override void OnDestroyRequested() => world?.RemoveJoint(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        world = null;
        body = connected = null;
        socket = cone = twist = null;
        jointedA = jointedB = null;
    }
}
