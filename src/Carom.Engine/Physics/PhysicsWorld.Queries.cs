using System.Numerics;
using Carom.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Carom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Queries run on the game thread only; their filters read these fields instead of capturing.
    int queryMask;
    bool queryTriggers;
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.RayCastFilterPost rayPost = null!;
    readonly List<IDynamicTreeProxy> candidates = new();
    /// <summary>An overlap query's hits, put in shape order before they are handed back.</summary>
    readonly List<IDynamicTreeProxy> hitProxies = new();

    void InitQueries()
    {
        rayPre = proxy =>
        {
            var c = J.OwnerOf(proxy);
            return c != null && c.filed && (queryMask & (1 << c.layer)) != 0 && (queryTriggers || !c.trigger);
        };
        // A ray that starts inside a shape reports it at distance 0: not a hit.
        rayPost = r => r.Lambda > 0f;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !IsFinite(origin)) return false;
        Flush();
        var dir = direction / len;
        float best = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        Collider? bestCol = null;
        Vector3 bestNormal = default;

        queryMask = layerMask;
        queryTriggers = hitTriggers;
        int inMask = 0, inTree = 0;
        for (int l = 0; l < shapesByLayer.Length; l++)
        {
            int n = shapesByLayer[l].Count;
            inTree += n;
            if ((layerMask & (1 << l)) != 0) inMask += n;
        }
        if (inMask <= RayScanMost && inMask * 4 <= inTree)
        {
            // The layers asked for hold a few shapes among many others (a magnet's atom looking for
            // the wall that holds it, from inside a heap of atoms it does not ask for): each of those
            // few is tried in turn instead of walking the tree through every atom's box on the way.
            // The tree answers the same (the nearest hit of the shapes its filter lets through).
            var o = J.V(origin);
            var d = J.V(dir);
            for (int l = 0; l < shapesByLayer.Length; l++)
            {
                if ((layerMask & (1 << l)) == 0) continue;
                var list = shapesByLayer[l];
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    var shape = c.shape!;
                    if (!rayPre(shape)) continue;
                    var box = shape.WorldBoundingBox;
                    if (!RayHitsBox(origin, dir, best, J.V(box.Min) - new Vector3(RayBoxSlop), J.V(box.Max) + new Vector3(RayBoxSlop))) continue;
                    if (!shape.RayCast(in o, in d, out var n, out float lam) || !(lam > 0f) || !(lam < best)) continue;
                    best = lam;
                    bestCol = c;
                    bestNormal = J.V(n);
                }
            }
        }
        else if (world.DynamicTree.RayCast(J.V(origin), J.V(dir), best, rayPre, rayPost, out var proxy, out var normal, out float lambda))
        {
            best = lambda;
            bestCol = J.OwnerOf(proxy!);
            bestNormal = J.V(normal);
        }

        if (hitTriggers)
        {
            for (int gi = 0; gi < groups.Count; gi++)
            {
                var g = groups[gi];
                if ((g.LayerMask & layerMask) == 0 || !RayHitsBox(origin, dir, best, g.Min, g.Max)) continue;
                for (int k = 0; k < g.Count; k++)
                {
                    if ((layerMask & (1 << g.LayerOf[k])) == 0) continue;
                    var oc = origin - g.Centres[k];
                    float r = g.Radii[k];
                    float c = oc.LengthSquared() - r * r;
                    if (c <= 0f) continue; // starts inside
                    float bq = Vector3.Dot(oc, dir);
                    if (bq > 0f) continue;
                    float disc = bq * bq - c;
                    if (disc < 0f) continue;
                    float tHit = -bq - MathF.Sqrt(disc);
                    if (tHit > 0f && tHit < best)
                    {
                        best = tHit;
                        bestCol = g.Items[k];
                        bestNormal = Vector3.Normalize(origin + dir * tHit - g.Centres[k]);
                    }
                }
            }
        }

        if (bestCol == null) return false;
        var point = origin + dir * best;
        hit = new RaycastHit
        {
            Point = point,
            Normal = bestNormal.LengthSquared() > 0f ? Vector3.Normalize(bestNormal) : -dir,
            Distance = best,
            Collider = bestCol,
            Transform = bestCol.Transform,
            Rigidbody = bestCol.attached,
        };
        return true;
    }

    /// <summary>Most shapes a ray tries one by one instead of asking the tree (see <see cref="Raycast"/>).</summary>
    const int RayScanMost = 256;
    /// <summary>Margin (metres) round a shape's box when culling it for a ray: the box only culls, the shape decides.</summary>
    const float RayBoxSlop = 1e-3f;

    static bool RayHitsBox(Vector3 o, Vector3 d, float maxT, Vector3 min, Vector3 max)
    {
        float t0 = 0f, t1 = maxT;
        for (int a = 0; a < 3; a++)
        {
            float oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            float da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            float lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            float hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float inv = 1f / da;
            float ta = (lo - oa) * inv, tb = (hi - oa) * inv;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// The tree's proxies whose boxes touch the box, in the order their shapes were made. Jitter2's
    /// tree hands them back in the order its nodes happen to lie, and for the same scene that order
    /// differs from one process to the next (a magnet pulled other atoms first, and a replay won in
    /// one process lost in another); sorted, a query answers the same in every run.
    /// </summary>
    void QueryTree(List<IDynamicTreeProxy> into, in JBoundingBox box)
    {
        into.Clear();
        world.DynamicTree.Query(into, box);
        SortByShapeId(into);
    }

    static ulong ShapeIdOf(IDynamicTreeProxy p) => p is Shape s ? s.ShapeId : ulong.MaxValue;

    /// <summary>Ids of the proxies being sorted (per thread: queries also run on the warm-up play's thread).</summary>
    [ThreadStatic] static ulong[]? sortKeys;

    /// <summary>Sorts proxies by their shape's id. A blast's query over a whole room answers thousands
    /// of proxies, and a comparer that looks the id up on every comparison cost a falling weight's
    /// dozen blasts in one step tens of milliseconds; the ids are read once here and sorted with them.</summary>
    static void SortByShapeId(List<IDynamicTreeProxy> list)
    {
        int n = list.Count;
        if (n < 2) return;
        var keys = sortKeys;
        if (keys == null || keys.Length < n) sortKeys = keys = new ulong[Math.Max(n, keys?.Length * 2 ?? 256)];
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < n; i++) keys[i] = ShapeIdOf(items[i]);
        keys.AsSpan(0, n).Sort(items);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>A sphere is a capsule whose two ends meet: one query serves both.</summary>
    internal int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask, Func<Collider, bool>? keep = null) =>
        OverlapCapsule(centre, centre, radius, results, layerMask, keep);

    /// <param name="keep">When given, only the touching colliders it says yes to are kept (asked
    /// before they are put in order, so a blast that passes over thousands it has nothing to do with
    /// does not sort them).</param>
    internal int OverlapCapsule(Vector3 p0, Vector3 p1, float radius, List<Collider> results, int layerMask, Func<Collider, bool>? keep = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !IsFinite(p0) || !IsFinite(p1)) return 0;
        Flush();
        var r = new Vector3(radius);
        var min = Vector3.Min(p0, p1) - r;
        var max = Vector3.Max(p0, p1) + r;
        // Unsorted: only the hits are put in shape order, after the test (a room-wide box holds
        // thousands of proxies, a sphere in it about half as many).
        candidates.Clear();
        world.DynamicTree.Query(candidates, new JBoundingBox(J.V(min), J.V(max)));
        var axis = p1 - p0;
        float length = axis.Length();
        var mid = (p0 + p1) * 0.5f;
        var rot = length > 1e-6f ? MathUtil.FromToRotation(Vector3.UnitY, axis / length) : Quaternion.Identity;
        var support = SupportPrimitives.CreateCapsule(MathF.Max(radius, 1e-5f), 0.5f * length);
        var jrot = J.Q(rot);
        var jmid = J.V(mid);
        foreach (var proxy in candidates)
        {
            var c = J.OwnerOf(proxy);
            if (c == null || !c.filed || (layerMask & (1 << c.layer)) == 0) continue;
            if (Touches((RigidBodyShape)proxy, p0, p1, radius, support, jrot, jmid) && (keep == null || keep(c))) hitProxies.Add(proxy);
        }
        return Answer(p0, p1, radius, layerMask, keep, results);
    }

    /// <summary>Hands an overlap query's answer over: the tree's hits (<see cref="hitProxies"/>) in
    /// shape order, then the attached atoms touching the capsule, group by group.</summary>
    int Answer(Vector3 p0, Vector3 p1, float radius, int layerMask, Func<Collider, bool>? keep, List<Collider> results)
    {
        SortByShapeId(hitProxies);
        foreach (var proxy in hitProxies) results.Add(J.OwnerOf(proxy)!);
        hitProxies.Clear();
        GroupsTouching(p0, p1, radius, layerMask, keep, results);
        return results.Count;
    }

    /// <summary>Whether a shape in the tree touches the capsule from p0 to p1 (its support, turn and
    /// middle given as the narrow phase takes them).</summary>
    static bool Touches(RigidBodyShape shape, Vector3 p0, Vector3 p1, float radius, in SupportPrimitives.Capsule support, in JQuaternion jrot, in JVector jmid)
    {
        var body = shape.RigidBody;
        if (shape is TaggedSphere ts)
        {
            float rr = radius + ts.Radius;
            return SegmentPointDistSq(p0, p1, J.V(body.Position)) <= rr * rr;
        }
        var bo = body.Orientation;
        var bp = body.Position;
        return NarrowPhase.Overlap(support, shape, jrot, bo, jmid, bp);
    }

    /// <summary>The attached atoms touching the capsule, group by group.</summary>
    void GroupsTouching(Vector3 p0, Vector3 p1, float radius, int layerMask, Func<Collider, bool>? keep, List<Collider> results)
    {
        var r = new Vector3(radius);
        var min = Vector3.Min(p0, p1) - r;
        var max = Vector3.Max(p0, p1) + r;
        for (int gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi];
            if ((g.LayerMask & layerMask) == 0) continue;
            if (g.Max.X < min.X || g.Min.X > max.X || g.Max.Y < min.Y || g.Min.Y > max.Y || g.Max.Z < min.Z || g.Min.Z > max.Z) continue;
            for (int k = 0; k < g.Count; k++)
            {
                if ((layerMask & (1 << g.LayerOf[k])) == 0) continue;
                float rr = radius + g.Radii[k];
                if (SegmentPointDistSq(p0, p1, g.Centres[k]) <= rr * rr && (keep == null || keep(g.Items[k]))) results.Add(g.Items[k]);
            }
        }
    }
}

/// <summary>
/// A run of sphere queries between two physics steps, each answering exactly what
/// <see cref="Physics.OverlapSphere(Vector3, float, List{Collider}, Func{Collider, bool}, int)"/>
/// would, for callers that ask hundreds of times round nearly the same place (a weight landing on a
/// body blasts round every atom that touches it, in one step). The first query of a step looks the
/// tree up once over a sphere <see cref="Reach"/> larger; the ones after, if they lie inside it, test
/// only what that look-up found and what was filed since, dropping every collider that
/// <see cref="Keep"/> has once said no to. So <see cref="Keep"/> must stay no for a collider once
/// it has said no (an atom once blown stays blown).
/// </summary>
public sealed class SphereQueryRun
{
    public SphereQueryRun(Func<Collider, bool> keep, float reach, int layerMask = Layers.AllMask)
    {
        Keep = keep ?? throw new ArgumentNullException(nameof(keep));
        Reach = MathF.Max(0f, reach);
        LayerMask = layerMask;
    }

    public Func<Collider, bool> Keep { get; }
    /// <summary>How far from the first query's centre the next ones are expected (metres); one
    /// further out is answered by a fresh look-up round it.</summary>
    public float Reach { get; }
    public int LayerMask { get; }

    internal PhysicsWorld? world;
    internal int epoch = -1;
    internal Vector3 centre;
    internal float radius;
    internal int logSeen;
    /// <summary>Tree proxies that may still answer: found by the look-up or filed since, kept so far.</summary>
    internal readonly List<IDynamicTreeProxy> candidates = new();

    /// <summary>Every collider touching the sphere that <see cref="Keep"/> says yes to, in the plain
    /// query's order; clears, then fills, results.</summary>
    public int Overlap(Vector3 centre, float radius, List<Collider> results) =>
        PhysicsWorld.For(Runtime.Current).OverlapSphere(this, centre, radius, results);
}

public sealed partial class PhysicsWorld
{
    /// <summary>Counts the stretches between steps; a <see cref="SphereQueryRun"/> is good for one.</summary>
    int filingEpoch;
    /// <summary>Shapes put in the tree since the current stretch began (a query run's look-up does not know them).</summary>
    readonly List<IDynamicTreeProxy> filedSinceStep = new();

    /// <summary>A step is about to move things: query runs look the tree up afresh.</summary>
    void NewFilingEpoch()
    {
        filingEpoch++;
        filedSinceStep.Clear();
    }

    void NoteFiled(IDynamicTreeProxy shape) => filedSinceStep.Add(shape);

    internal int OverlapSphere(SphereQueryRun run, Vector3 centre, float radius, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!(radius >= 0f) || !IsFinite(centre)) return 0;
        Flush();
        int layerMask = run.LayerMask;
        var keep = run.Keep;
        var list = run.candidates;
        bool fresh = run.world != this || run.epoch != filingEpoch
            || !(Vector3.Distance(centre, run.centre) + radius <= run.radius);
        if (fresh)
        {
            // Nothing the tree holds outside this look-up can touch a sphere inside it; what is
            // filed from now on is taken from the log.
            run.world = this;
            run.epoch = filingEpoch;
            run.centre = centre;
            run.radius = radius + run.Reach;
            run.logSeen = filedSinceStep.Count;
            var r = new Vector3(run.radius);
            list.Clear();
            world.DynamicTree.Query(list, new JBoundingBox(J.V(centre - r), J.V(centre + r)));
        }
        else
        {
            for (int i = run.logSeen; i < filedSinceStep.Count; i++) list.Add(filedSinceStep[i]);
            run.logSeen = filedSinceStep.Count;
        }

        // As the plain query poses a sphere: a capsule whose ends meet.
        var support = SupportPrimitives.CreateCapsule(MathF.Max(radius, 1e-5f), 0f);
        var jrot = J.Q(Quaternion.Identity);
        var jmid = J.V(centre);
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var proxy = list[i];
            var c = J.OwnerOf(proxy);
            // Gone from the tree since (every filing makes a new shape), or not wanted: dropped for
            // the rest of the run.
            if (c == null || !c.filed || !ReferenceEquals(c.shape, proxy) || (layerMask & (1 << c.layer)) == 0 || !keep(c)) continue;
            list[kept++] = proxy;
            if (Touches((RigidBodyShape)proxy, centre, centre, radius, support, jrot, jmid)) hitProxies.Add(proxy);
        }
        list.RemoveRange(kept, list.Count - kept);
        return Answer(centre, centre, radius, layerMask, keep, results);
    }
}
