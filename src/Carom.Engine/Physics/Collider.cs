using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Physics;

/// <summary>
/// Base of the physics shapes. A collider without a rigid body on its object (or an ancestor) is
/// static. A trigger reports entry and exit but never pushes. Sizes scale with the object's lossy
/// scale. Disabling or destroying a collider takes it out of queries and contacts at once.
///
/// A collider that is disabled, deactivated or destroyed while inside a trigger sends no exit, to
/// either side; its pairs are forgotten, so once it is back, still inside, both sides hear a fresh
/// entry. Code that must act when a collider goes away inside a volume (a broken platform under an
/// enemy) does so itself, at the removal.
/// </summary>
public abstract class Collider : Behaviour
{
    bool isTrigger;
    Vector3 center;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local (scaled) space.</summary>
    public Vector3 Center
    {
        get => center;
        set { if (center == value) return; center = value; ShapeChanged(); }
    }

    /// <summary>The body this collider moves with: the nearest enabled rigid body on its object or an
    /// ancestor (looked up afresh while changes wait to be filed at the next step).</summary>
    public Rigidbody? AttachedRigidbody => world != null && filed && !world.HasPendingChanges ? attached : FindRigidbody();

    // ---- bridge state (owned by PhysicsWorld) ----
    internal PhysicsWorld? world;
    /// <summary>Stable id for pair keys; never reused within a world.</summary>
    internal int id;
    /// <summary>Counts the times it entered the world: a trigger pair remembered from an earlier
    /// stay is not the same pair (read on worker threads, written only between steps).</summary>
    internal int generation;
    // Who listens on this collider's object and its body's object, as of a listener epoch and a body.
    internal int listenEpoch = -1;
    internal int listenCache;
    internal Rigidbody? listenAttached;
    internal bool filed;          // known to the world (pending, proxy or shape)
    internal bool queued;         // waiting in the world's flush list
    internal Rigidbody? attached; // resolved at the last flush
    internal int layer;           // layer cached at the last flush (read on worker threads)
    internal bool trigger;        // trigger flag cached at the last flush
    internal Jitter2.Collision.Shapes.RigidBodyShape? shape;
    internal int layerSlot = -1;  // place of its shape in the world's list of its layer's shapes
    internal Jitter2.Dynamics.RigidBody? staticBody;
    internal ProxyGroup? proxyGroup;
    internal int proxyIndex = -1;
    internal bool hasIgnores;
    internal bool layerHooked;    // subscribed to its object's layer changes
    // Shape placement inside its body, kept for the analytic tests against attached atoms.
    internal Vector3 geomOffset, geomDims;
    internal Quaternion geomRot = Quaternion.Identity;

    /// <summary>A change that needs the shape rebuilt (size, centre, trigger flag).</summary>
    protected void ShapeChanged() => world?.ColliderChanged(this);

    internal Rigidbody? FindRigidbody()
    {
        for (var t = owner?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.IsActiveAndEnabled && !rb.DestroyRequested) return rb;
        }
        return null;
    }

    /// <summary>The largest absolute component of the lossy scale (spheres scale by it).</summary>
    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));

    /// <summary>The Jitter2 shape in the collider's own frame: centred on <see cref="Center"/>, axes of the object.</summary>
    internal abstract Jitter2.Collision.Shapes.RigidBodyShape CreateShape(Vector3 lossyScale);

    /// <summary>Volume at this scale, used to weight the centre of mass of compound bodies.</summary>
    internal abstract float Volume(Vector3 lossyScale);

    /// <summary>Rotation of the shape's own axis frame inside the object (capsules along x or z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal override void Activate()
    {
        base.Activate();
        if (enabledCalled && !DestroyRequested) PhysicsWorld.For(Runtime).AddCollider(this);
    }

    internal override void Deactivate()
    {
        bool was = enabledCalled;
        base.Deactivate();
        if (was) world?.RemoveCollider(this);
    }

    internal override void OnDestroyRequested() => world?.RemoveCollider(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        world = null;
        id = 0;
        filed = queued = false;
        attached = null;
        shape = null;
        staticBody = null;
        proxyGroup = null;
        proxyIndex = -1;
        hasIgnores = false;
        layerHooked = false;
    }
}
