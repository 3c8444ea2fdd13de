using System.Numerics;
using Carom.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Carom.Engine.Physics;

/// <summary>
/// A Jitter2 body and what the bridge remembers about it: the transform it follows or drives,
/// the centre of mass offset (the body origin is the centre of mass), and the pose it last wrote,
/// so a parent moving a dynamic body's transform is told apart from game code teleporting it.
/// Static colliders get a link too (with no rigid body), so a moved wall follows its transform.
/// </summary>
internal sealed class BodyLink
{
    public readonly PhysicsWorld World;
    public readonly Rigidbody? Rb;
    public readonly Transform Transform;
    public readonly RigidBody Body;
    public Vector3 comLocal;
    public int lastVersion;
    public Vector3 lastLocalPos;
    public Quaternion lastLocalRot;
    public Vector3 lastWorldPos;
    public Quaternion lastWorldRot = Quaternion.Identity;
    public JVector prevPos;
    public JQuaternion prevOri;
    /// <summary>The velocity the body began the step with (awake dynamic bodies), before the solver turned it.</summary>
    public JVector prevVel;
    public bool driven;
    public int depth;
    public float minExtent = 1f;
    /// <summary>The radius of its one collider when that is a sphere round its centre (a loose atom,
    /// which looks the same however it turns); 0 otherwise.</summary>
    public float sphereRadius;
    /// <summary>One bit for the layer of each of its colliders (set when its shapes are made).</summary>
    public int layerBits;
    public bool dynamic;
    /// <summary>Subscribed to Jitter2's new-contact event (bodies nobody listens to are not, until someone does).</summary>
    public bool hooked;
    // Slot in the world's dynamic, kinematic or static list.
    public LinkList? list;
    public int listIndex = -1;

    public BodyLink(PhysicsWorld world, Rigidbody? rb, Transform transform, RigidBody body)
    {
        World = world;
        Rb = rb;
        Transform = transform;
        Body = body;
        for (var t = transform.Parent; t != null; t = t.Parent) depth++;
    }

    public bool HasBody => true;

    // A sleeping body is at rest. Jitter2 puts a body to sleep once it has been slow for a while
    // and keeps the slow velocity it had; read as zero, and cleared when the body is woken.
    public Vector3 Velocity
    {
        get => IsSleeping ? Vector3.Zero : J.V(Body.Velocity);
        set
        {
            if (Body.MotionType != MotionType.Dynamic) return;
            Wake();
            Body.Velocity = J.V(value);
        }
    }

    public Vector3 AngularVelocity
    {
        get => IsSleeping ? Vector3.Zero : J.V(Body.AngularVelocity);
        set
        {
            if (Body.MotionType != MotionType.Dynamic) return;
            Wake();
            Body.AngularVelocity = J.V(value);
        }
    }

    // Jitter2 applies activation changes during the next step; until then report what was asked
    // (both cleared before each step).
    public bool sleepAsked, wakeAsked;
    // Continuous force and torque acting over the next physics step (turned into velocity then).
    public Vector3 stepForce, stepTorque;

    public bool IsSleeping => sleepAsked || (!Body.IsActive && !wakeAsked);

    public void Sleep()
    {
        // A kinematic body follows its transform: it sleeps and wakes by itself.
        if (Body.MotionType != MotionType.Dynamic) return;
        sleepAsked = true;
        wakeAsked = false;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.SetActivationState(false);
    }

    public void WakeUp() => Wake();

    /// <summary>Wakes the body; a sleeping one starts from rest.</summary>
    void Wake()
    {
        if (Body.MotionType != MotionType.Dynamic) { Body.SetActivationState(true); return; }
        if (IsSleeping)
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        sleepAsked = false;
        wakeAsked = true;
        Body.SetActivationState(true);
    }

    /// <summary>A force acting over the next physics step.</summary>
    public void AddForce(Vector3 f)
    {
        Wake();
        stepForce += f;
    }

    /// <summary>Turns the step's force and torque into velocity (called just before the step).</summary>
    public void ApplyStepForces(float dt)
    {
        if (stepForce != Vector3.Zero && Rb != null)
        {
            Body.Velocity += J.V(stepForce * (dt / Rb.Mass));
            stepForce = Vector3.Zero;
        }
        if (stepTorque != Vector3.Zero)
        {
            Body.AngularVelocity += J.V(WorldInverseInertia(stepTorque) * dt);
            stepTorque = Vector3.Zero;
        }
    }

    public void AddVelocityChange(Vector3 dv)
    {
        Wake();
        Body.Velocity += J.V(dv);
    }

    public void AddTorque(Vector3 t, ForceMode mode)
    {
        Wake();
        switch (mode)
        {
            case ForceMode.Force:
                stepTorque += t;
                break;
            case ForceMode.Acceleration:
                stepTorque += WorldInertia(t);
                break;
            case ForceMode.Impulse:
                Body.AngularVelocity += J.V(WorldInverseInertia(t));
                break;
            case ForceMode.VelocityChange:
                Body.AngularVelocity += J.V(t);
                break;
        }
    }

    /// <summary>I⁻¹·t with the body-space inverse inertia turned into world axes.</summary>
    Vector3 WorldInverseInertia(Vector3 t)
    {
        var q = J.Q(Body.Orientation);
        var local = Vector3.Transform(t, Quaternion.Conjugate(q));
        var m = Body.InverseInertia;
        var r = new Vector3(
            m.M11 * local.X + m.M12 * local.Y + m.M13 * local.Z,
            m.M21 * local.X + m.M22 * local.Y + m.M23 * local.Z,
            m.M31 * local.X + m.M32 * local.Y + m.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    /// <summary>I·a, from the inverse inertia (an angular acceleration turned into a torque).</summary>
    Vector3 WorldInertia(Vector3 a)
    {
        var q = J.Q(Body.Orientation);
        var local = Vector3.Transform(a, Quaternion.Conjugate(q));
        var m = Body.InverseInertia;
        var mm = new Matrix4x4(m.M11, m.M12, m.M13, 0, m.M21, m.M22, m.M23, 0, m.M31, m.M32, m.M33, 0, 0, 0, 0, 1);
        if (!Matrix4x4.Invert(mm, out var inv)) return Vector3.Zero;
        var r = Vector3.Transform(local, Matrix4x4.Transpose(inv));
        return Vector3.Transform(r, q);
    }

    public void ApplyGravity()
    {
        if (Rb != null) Body.AffectedByGravity = Rb.UseGravity;
    }

    public void ApplyMass()
    {
        if (Rb == null || Body.MotionType == MotionType.Static) return;
        Body.SetMassInertia(Rb.Mass);
    }

    public void ApplyDamping()
    {
        if (Rb == null) return;
        float dt = World.StepLength;
        // Drag removes velocity at a rate proportional to it: v' = v / (1 + drag·dt) per step.
        float lin = Rb.Drag * dt / (1f + Rb.Drag * dt);
        float ang = Rb.AngularDrag * dt / (1f + Rb.AngularDrag * dt);
        Body.Damping = (Math.Clamp(lin, 0f, 1f), Math.Clamp(ang, 0f, 1f));
    }

    public void ApplyConstraints()
    {
        if (Rb == null) return;
        var c = Rb.Constraints;
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (Body.AllowedMotion != axes) Body.AllowedMotion = axes;
    }

    /// <summary>Where the body should stand for the transform's current pose.</summary>
    public void TargetPose(out Vector3 pos, out Quaternion rot)
    {
        rot = Transform.Rotation;
        pos = Transform.Position + Vector3.Transform(comLocal, rot);
    }

    public void Remember()
    {
        var t = Transform;
        lastVersion = t.Version;
        lastLocalPos = t.LocalPosition;
        lastLocalRot = t.LocalRotation;
        lastWorldPos = t.Position;
        lastWorldRot = t.Rotation;
    }

    /// <summary>Writes the body's pose to the transform (dynamic bodies, after a step).</summary>
    public void WriteBack()
    {
        var rot = J.Q(Body.Orientation);
        var pos = comLocal == Vector3.Zero ? J.V(Body.Position) : J.V(Body.Position) - Vector3.Transform(comLocal, rot);
        var t = Transform;
        t.SetWorldPose(pos, rot);
        lastVersion = t.Version;
        lastLocalPos = t.LocalPosition;
        lastLocalRot = t.LocalRotation;
        lastWorldPos = t.Position;
        lastWorldRot = t.Rotation;
    }

    /// <summary>Moves the body onto the transform's pose at once (a teleport).</summary>
    public void Teleport()
    {
        TargetPose(out var pos, out var rot);
        Body.Position = J.V(pos);
        Body.Orientation = J.Q(rot);
        if (Body.MotionType == MotionType.Dynamic) Wake();
        Remember();
    }
}
