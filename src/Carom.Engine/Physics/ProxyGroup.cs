using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Physics;

/// <summary>
/// Attached atoms kept out of the Jitter2 world: trigger spheres on kinematic (or no) bodies,
/// grouped by their parent transform (one group per mesh part), each group with a bounding box.
/// Queries and the trigger pass against moving bodies read these arrays; the atoms never cost a
/// broad-phase entry or a body. An atom that becomes dynamic or solid leaves its group and gets a
/// real body.
///
/// Atoms are kept in their parent's frame: a limb swinging its thousand atoms costs the group one
/// box per step, and the atoms' world centres are worked out only when something reaches into the
/// box (a sweep or a query). An atom's own move is seen through the parent's
/// <see cref="Transform.ChildLocalVersion"/>, so still atoms cost nothing per step.
/// </summary>
internal sealed class ProxyGroup
{
    public readonly Transform? Key;
    public int Count;
    public Collider[] Items = new Collider[16];
    /// <summary>Atom centres relative to the parent, in its axes but world units (no scale applied).</summary>
    Vector3[] local = new Vector3[16];
    Vector3[] centres = new Vector3[16];
    public float[] Radii = new float[16];
    public int[] Versions = new int[16];
    public int[] LayerOf = new int[16];
    /// <summary>World box of the atoms, as they stood at the last step (or since they were filed).</summary>
    public Vector3 Min, Max;
    /// <summary>Bit mask of the layers present (may keep a layer that has left until the next step).</summary>
    public int LayerMask;

    // The parent's pose the world values stand for, and the box of the local centres (radii included).
    Vector3 pos, scale = Vector3.One;
    Quaternion rot = Quaternion.Identity;
    Vector3 localMin, localMax;
    bool localBoxStale, centresStale, maskStale;
    int seenChildVersion;

    public ProxyGroup(Transform? key)
    {
        Key = key;
        if (key != null) seenChildVersion = key.ChildLocalVersion;
    }

    /// <summary>Atom centres in the frame of <see cref="Pose"/> (its axes, world units).</summary>
    public Vector3[] Local => local;

    /// <summary>The parent's pose the atoms' local centres stand in (as read at the last step or filing).</summary>
    public Vector3 PosePosition => pos;
    public Quaternion PoseRotation => rot;

    /// <summary>World centres of the atoms (worked out on first read after the group moved).</summary>
    public Vector3[] Centres
    {
        get
        {
            if (centresStale) UpdateCentres();
            return centres;
        }
    }

    public void Add(Collider c)
    {
        if (Count == Items.Length)
        {
            int n = Count * 2;
            Array.Resize(ref Items, n);
            Array.Resize(ref local, n);
            Array.Resize(ref centres, n);
            Array.Resize(ref Radii, n);
            Array.Resize(ref Versions, n);
            Array.Resize(ref LayerOf, n);
        }
        // A new atom is filed where it stands now: the group takes up its parent's current pose.
        if (ReadPose()) centresStale = true;
        int i = Count++;
        Items[i] = c;
        c.proxyGroup = this;
        c.proxyIndex = i;
        Refresh(i);
        LayerMask |= 1 << LayerOf[i];
        GrowLocalBox(i, first: Count == 1);
        UpdateBox();
    }

    public void Remove(Collider c)
    {
        int i = c.proxyIndex;
        int last = --Count;
        if (i != last)
        {
            Items[i] = Items[last];
            local[i] = local[last];
            centres[i] = centres[last];
            Radii[i] = Radii[last];
            Versions[i] = Versions[last];
            LayerOf[i] = LayerOf[last];
            Items[i].proxyIndex = i;
        }
        Items[last] = null!;
        c.proxyGroup = null;
        c.proxyIndex = -1;
        // The box may only shrink: it stays until the next step.
        localBoxStale = maskStale = true;
    }

    /// <summary>Reads the parent's world pose; true when it differs from the one the group stands for.</summary>
    bool ReadPose()
    {
        Vector3 p = Vector3.Zero, s = Vector3.One;
        var q = Quaternion.Identity;
        if (Key != null)
        {
            p = Key.Position;
            q = Key.Rotation;
            s = Key.LossyScale;
        }
        if (s != scale)
        {
            // Radii and offsets scale with the parent: every atom is worked out again.
            scale = s;
            pos = p;
            rot = q;
            for (int i = 0; i < Count; i++) Refresh(i);
            localBoxStale = true;
            return true;
        }
        if (p == pos && q == rot) return false;
        pos = p;
        rot = q;
        return true;
    }

    /// <summary>Works out atom i from its transform, in the frame of the pose the group stands for.</summary>
    void Refresh(int i)
    {
        var c = (SphereCollider)Items[i];
        var t = c.Transform;
        var world = c.Center == Vector3.Zero ? t.Position : t.TransformPoint(c.Center);
        centres[i] = world;
        local[i] = Vector3.Transform(world - pos, Quaternion.Conjugate(rot));
        Radii[i] = c.WorldRadius(t.LossyScale);
        Versions[i] = Key == null ? t.Version : t.LocalVersion;
        LayerOf[i] = c.SceneObject.Layer;
    }

    void GrowLocalBox(int i, bool first)
    {
        var r = new Vector3(Radii[i]);
        if (first) { localMin = local[i] - r; localMax = local[i] + r; return; }
        localMin = Vector3.Min(localMin, local[i] - r);
        localMax = Vector3.Max(localMax, local[i] + r);
    }

    void RebuildLocalBox()
    {
        for (int i = 0; i < Count; i++) GrowLocalBox(i, first: i == 0);
        localBoxStale = false;
    }

    /// <summary>The world box: the local box turned and moved with the parent (a little larger than
    /// the atoms' own box when turned, never smaller).</summary>
    void UpdateBox()
    {
        var centre = (localMin + localMax) * 0.5f;
        var half = (localMax - localMin) * 0.5f;
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var ext = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var c = pos + Vector3.Transform(centre, rot);
        Min = c - ext;
        Max = c + ext;
    }

    void UpdateCentres()
    {
        var p = pos;
        var q = rot;
        for (int i = 0; i < Count; i++) centres[i] = p + Vector3.Transform(local[i], q);
        centresStale = false;
    }

    /// <summary>Once per step: follows the parent, takes in atoms that moved themselves or changed
    /// layer, and hands back through <paramref name="moved"/> atoms that left for another parent.</summary>
    public void Sync(List<Collider> moved)
    {
        bool poseChanged = ReadPose();
        // Atoms under no parent have no parent to tell: they are looked at one by one.
        bool ownMoves = Key == null || Key.ChildLocalVersion != seenChildVersion;
        if (ownMoves)
        {
            if (Key != null) seenChildVersion = Key.ChildLocalVersion;
            for (int i = 0; i < Count; i++)
            {
                var c = Items[i];
                var t = c.Transform;
                if (Key == null ? t.Version != Versions[i] : t.LocalVersion != Versions[i])
                {
                    if (t.Parent != Key) moved.Add(c);
                    Refresh(i);
                    localBoxStale = true;
                }
            }
        }
        if (maskStale)
        {
            int mask = 0;
            for (int i = 0; i < Count; i++) mask |= 1 << LayerOf[i];
            LayerMask = mask;
            maskStale = false;
        }
        if (localBoxStale) RebuildLocalBox();
        if (poseChanged) centresStale = true;
        UpdateBox();
    }
}
