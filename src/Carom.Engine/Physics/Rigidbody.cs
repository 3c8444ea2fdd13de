using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and below it, down to the next rigid body) move
/// under physics. A kinematic body follows its transform, also when a parent moves it; a dynamic
/// body writes its pose back to the transform after each physics step. Making a body dynamic at
/// run time leaves it in the world where it stood, with the velocity changes already asked of it.
/// Forces on a kinematic body do nothing.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    bool isKinematic;
    bool useGravity = true;
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    RigidbodyConstraints constraints;
    Vector3 centerOfMass;
    bool centerOfMassSet;

    // Motion kept here while the body has no Jitter2 body (pending, or a light attached atom).
    internal Vector3 velocity, angularVelocity;
    // Changes asked of a dynamic body before its Jitter2 body exists; applied when it is made.
    internal Vector3 pendingForce, pendingTorque, pendingDv, pendingDw;

    // ---- bridge state (owned by PhysicsWorld) ----
    internal PhysicsWorld? world;
    internal BodyLink? link;
    internal bool filed, queued, rescan;
    internal List<Collider> colliders = new(1);
    internal List<LimbJoint>? joints;

    public bool IsKinematic
    {
        get => isKinematic;
        set { if (isKinematic == value) return; isKinematic = value; world?.RigidbodyChanged(this); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { if (useGravity == value) return; useGravity = value; link?.ApplyGravity(); }
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be a positive number");
            if (mass == value) return;
            mass = value;
            link?.ApplyMass();
        }
    }

    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0f, value); link?.ApplyDamping(); }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0f, value); link?.ApplyDamping(); }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { if (constraints == value) return; constraints = value; link?.ApplyConstraints(); }
    }

    /// <summary>Centre of mass relative to the object's origin, in the object's axes (world units).
    /// Computed from the colliders (volume-weighted) unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMassSet ? centerOfMass : (link?.comLocal ?? ComputeCenterOfMass());
        set { centerOfMass = value; centerOfMassSet = true; world?.RigidbodyChanged(this); }
    }

    internal bool CenterOfMassSet => centerOfMassSet;

    public Vector3 WorldCenterOfMass => Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);

    public Vector3 Velocity
    {
        get => link != null ? link.Velocity : velocity;
        set
        {
            if (link != null) link.Velocity = value;
            else velocity = value;
        }
    }

    public Vector3 AngularVelocity
    {
        get => link != null ? link.AngularVelocity : angularVelocity;
        set
        {
            if (link != null) link.AngularVelocity = value;
            else angularVelocity = value;
        }
    }

    public bool IsSleeping => link != null ? link.IsSleeping : isKinematic;

    public void Sleep() => link?.Sleep();

    public void WakeUp() => link?.WakeUp();

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        switch (mode)
        {
            case ForceMode.Force: AddForceRaw(force); break;
            case ForceMode.Acceleration: AddForceRaw(force * mass); break;
            case ForceMode.Impulse: AddVelocityChange(force / mass); break;
            case ForceMode.VelocityChange: AddVelocityChange(force); break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        if (link != null && link.HasBody) { link.AddTorque(torque, mode); return; }
        // No body yet: the inertia is not known, so keep the request for when the body exists.
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque; break;
            case ForceMode.VelocityChange: pendingDw += torque; break;
            default: (pendingTorqueModes ??= new()).Add((torque, mode)); break;
        }
        world?.RigidbodyChanged(this);
    }

    internal List<(Vector3 torque, ForceMode mode)>? pendingTorqueModes;

    /// <summary>
    /// A push away from <paramref name="centre"/>: full <paramref name="power"/> at the centre,
    /// falling linearly to nothing at <paramref name="radius"/> (a radius of 0 or less pushes with
    /// full power at any distance). It points from the centre (lowered by the upward modifier) to
    /// the body's centre of mass.
    /// </summary>
    public void AddExplosionForce(float power, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        var com = WorldCenterOfMass;
        var from = centre - new Vector3(0f, upwardsModifier, 0f);
        var d = com - centre;
        float dist = d.Length();
        float strength = power;
        if (radius > 0f)
        {
            if (dist >= radius) return;
            strength = power * (1f - dist / radius);
        }
        var dir = com - from;
        float len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * strength, mode);
    }

    void AddForceRaw(Vector3 f)
    {
        if (link != null && link.HasBody) { link.AddForce(f); return; }
        pendingForce += f;
        world?.RigidbodyChanged(this);
    }

    void AddVelocityChange(Vector3 dv)
    {
        if (link != null && link.HasBody) { link.AddVelocityChange(dv); return; }
        pendingDv += dv;
        world?.RigidbodyChanged(this);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    Vector3 ComputeCenterOfMass()
    {
        if (colliders.Count == 0 || owner == null) return Vector3.Zero;
        var t = Transform;
        var inv = Quaternion.Inverse(t.Rotation);
        var pos = t.Position;
        Vector3 sum = Vector3.Zero;
        float total = 0f;
        foreach (var c in colliders)
        {
            var ct = c.Transform;
            float v = c.Volume(ct.LossyScale);
            sum += Vector3.Transform(ct.TransformPoint(c.Center) - pos, inv) * v;
            total += v;
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    internal Vector3 CenterOfMassForBuild() => centerOfMassSet ? centerOfMass : ComputeCenterOfMass();

    internal override void Activate()
    {
        base.Activate();
        if (enabledCalled && !DestroyRequested) PhysicsWorld.For(Runtime).AddRigidbody(this);
    }

    internal override void Deactivate()
    {
        bool was = enabledCalled;
        base.Deactivate();
        if (was) world?.RemoveRigidbody(this);
    }

    internal override void OnDestroyRequested() => world?.RemoveRigidbody(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        world = null;
        link = null;
        filed = queued = rescan = false;
        // The clone must not share the template's lists.
        colliders = new List<Collider>(1);
        joints = null;
        pendingTorqueModes = null;
    }
}
