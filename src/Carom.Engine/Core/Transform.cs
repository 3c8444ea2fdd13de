using System.Numerics;

namespace Carom.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are cached
/// and recomputed lazily after anything up the chain moves. Local +z is "forward", +y "up",
/// +x "right"; an object made with no rotation faces world +z (towards the far side of the play plane).
/// </summary>
public sealed class Transform
{
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    // World values, valid while !dirty.
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    bool dirty = true;

    internal readonly List<Transform> children = new();
    Transform? parent;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Bumped whenever the world pose may have changed; readers compare against their last value.</summary>
    public int Version
    {
        get
        {
            if (!watched) Watch();
            return version;
        }
    }

    int version;

    /// <summary>
    /// Whether this transform's <see cref="Version"/>, or a descendant's, has been read since this one
    /// was last marked as moved. A transform marked moved and neither looked at (a read of its pose, or a
    /// descendant's, refreshes it) nor watched since need not be marked again, nor anything under it:
    /// every reader still holds an older version of each of them. A limb written back after the limb
    /// above it then stops at its own atoms, which that write-back has just marked, instead of marking
    /// them a second time (and a third under a third limb).
    /// </summary>
    bool watched;

    /// <summary>Every child is marked as moved and unwatched (see <see cref="watched"/>): marking them
    /// again would find each one so. A limb's hundred attached atoms are then passed over in one
    /// test, until one of them is looked at.</summary>
    bool childrenMarked;

    void Watch()
    {
        // Up to the first watched ancestor: a watched transform's ancestors are all watched.
        for (var t = this; t != null && !t.watched; t = t.parent)
        {
            t.watched = true;
            if (t.parent is { childrenMarked: true } p) p.childrenMarked = false;
        }
    }

    /// <summary>Bumped when this transform's own local pose, scale or parent changes (not when an ancestor moves).</summary>
    internal int LocalVersion;

    /// <summary>Bumped when a direct child's <see cref="LocalVersion"/> changes, or a child comes or goes:
    /// a system watching many children checks this one number per step instead of each child.</summary>
    internal int ChildLocalVersion;

    void LocalChanged()
    {
        LocalVersion++;
        if (parent != null) parent.ChildLocalVersion++;
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; LocalChanged(); MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); LocalChanged(); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; LocalChanged(); MarkDirty(); }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y (roll, pitch, yaw).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * Quaternion.Normalize(value);
    }

    /// <summary>The accumulated scale (exact while parents are not rotated against non-uniform scales).</summary>
    public Vector3 LossyScale
    {
        get { Refresh(); return lossyScale; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value) ;
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>
    /// Sets the world position and rotation in one go: the local pose is worked out once, and the
    /// world pose given is kept as this transform's own (read back exactly, no recomputation).
    /// For systems that write many poses a frame (physics writing moved bodies back).
    /// </summary>
    public void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (parent == null)
        {
            localPosition = position;
            localRotation = rotation;
            lossyScale = localScale;
        }
        else
        {
            parent.Refresh();
            var inv = Quaternion.Conjugate(parent.worldRotation);
            localRotation = Quaternion.Normalize(inv * rotation);
            var v = Vector3.Transform(position - parent.worldPosition, inv);
            var ps = parent.lossyScale;
            localPosition = new Vector3(Div(v.X, ps.X), Div(v.Y, ps.Y), Div(v.Z, ps.Z));
            lossyScale = ps * localScale;
            // Read before written: siblings are written back from several threads at once.
            if (parent.childrenMarked) parent.childrenMarked = false;
        }
        // Siblings may be written from several threads at once (physics write-back): the shared
        // parent's counter is bumped atomically.
        LocalVersion++;
        if (parent != null) Interlocked.Increment(ref parent.ChildLocalVersion);
        version++;
        watched = false;
        MarkChildren();
        worldPosition = position;
        worldRotation = rotation;
        dirty = false;
    }

    /// <summary>The object-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + Vector3.Transform(local * lossyScale, worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(Div(v.X, lossyScale.X), Div(v.Y, lossyScale.Y), Div(v.Z, lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns forward towards a point, keeping the up hint as close to up as it can.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 upHint)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, upHint);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        if (worldSpace) Position += delta;
        else Position += TransformDirection(delta);
    }

    /// <summary>Re-parents, keeping the world pose when asked (the default).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"\"{SceneObject.Name}\" cannot become a child of its own descendant");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        var oldParent = parent;
        oldParent?.children.Remove(this);
        if (oldParent != null) oldParent.ChildLocalVersion++;
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            newParent.childrenMarked = false;
        }
        LocalChanged();

        if (worldPositionStays)
        {
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            Rotation = rot;
            Position = pos;
        }
        MarkDirty();
        SceneObject.OnParentChanged(oldParent);
    }

    public int GetSiblingIndex() => parent == null ? SceneObject.Scene?.IndexOfRoot(SceneObject) ?? 0 : parent.children.IndexOf(this);

    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.SceneObject.Name == childName) return c;
        return null;
    }

    /// <summary>Depth-first search of the descendants by name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    void MarkDirty()
    {
        if (dirty && !watched) return;
        version++;
        dirty = true;
        watched = false;
        MarkChildren();
    }

    void MarkChildren()
    {
        if (childrenMarked) return;
        var list = children;
        for (int i = 0; i < list.Count; i++) list[i].MarkDirty();
        childrenMarked = true;
    }

    /// <summary>Brings the cached world pose up to date (lets a system read it from several threads afterwards).</summary>
    internal void Refresh()
    {
        if (!dirty) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            lossyScale = parent.lossyScale * localScale;
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * parent.lossyScale, parent.worldRotation);
            if (parent.childrenMarked) parent.childrenMarked = false;
        }
        dirty = false;
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
