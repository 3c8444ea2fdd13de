using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Physics;

/// <summary>
/// Attached atoms kept out of the Jitter2 world: trigger spheres on kinematic (or no) bodies,
/// grouped by their parent transform (one group per mesh part), each group with a bounding box.
/// Queries and the trigger pass against moving bodies read these arrays; the atoms never cost a
/// broad-phase entry or a body. An atom that becomes dynamic or solid leaves its group and gets a
/// real body.
/// </summary>
internal sealed class ProxyGroup
{
    public readonly Transform? Key;
    public int Count;
    public Collider[] Items = new Collider[16];
    public Vector3[] Centres = new Vector3[16];
    public float[] Radii = new float[16];
    public int[] Versions = new int[16];
    public int[] LayerOf = new int[16];
    public Vector3 Min, Max;
    /// <summary>Bit mask of the layers present.</summary>
    public int LayerMask;

    public ProxyGroup(Transform? key) => Key = key;

    public void Add(Collider c)
    {
        if (Count == Items.Length)
        {
            int n = Count * 2;
            Array.Resize(ref Items, n);
            Array.Resize(ref Centres, n);
            Array.Resize(ref Radii, n);
            Array.Resize(ref Versions, n);
            Array.Resize(ref LayerOf, n);
        }
        int i = Count++;
        Items[i] = c;
        c.proxyGroup = this;
        c.proxyIndex = i;
        Refresh(i);
        Grow(i);
        LayerMask |= 1 << LayerOf[i];
    }

    public void Remove(Collider c)
    {
        int i = c.proxyIndex;
        int last = --Count;
        if (i != last)
        {
            Items[i] = Items[last];
            Centres[i] = Centres[last];
            Radii[i] = Radii[last];
            Versions[i] = Versions[last];
            LayerOf[i] = LayerOf[last];
            Items[i].proxyIndex = i;
        }
        Items[last] = null!;
        c.proxyGroup = null;
        c.proxyIndex = -1;
    }

    void Refresh(int i)
    {
        var c = (SphereCollider)Items[i];
        var t = c.Transform;
        Centres[i] = c.Center == Vector3.Zero ? t.Position : t.TransformPoint(c.Center);
        Radii[i] = c.WorldRadius(t.LossyScale);
        Versions[i] = t.Version;
        LayerOf[i] = c.SceneObject.Layer;
    }

    void Grow(int i)
    {
        var r = new Vector3(Radii[i]);
        if (Count == 1) { Min = Centres[i] - r; Max = Centres[i] + r; return; }
        Min = Vector3.Min(Min, Centres[i] - r);
        Max = Vector3.Max(Max, Centres[i] + r);
    }

    /// <summary>Brings moved atoms up to date and recomputes the box. Atoms whose parent changed are
    /// handed back through <paramref name="moved"/> to be re-grouped.</summary>
    public void Sync(List<Collider> moved)
    {
        int mask = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < Count; i++)
        {
            var c = Items[i];
            var t = c.Transform;
            if (t.Version != Versions[i])
            {
                if (t.Parent != Key) moved.Add(c);
                Refresh(i);
            }
            else LayerOf[i] = c.owner!.Layer;
            var r = new Vector3(Radii[i]);
            min = Vector3.Min(min, Centres[i] - r);
            max = Vector3.Max(max, Centres[i] + r);
            mask |= 1 << LayerOf[i];
        }
        Min = min;
        Max = max;
        LayerMask = mask;
    }
}
