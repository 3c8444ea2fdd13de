using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Carom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    readonly List<Collider> regroup = new();

    /// <summary>Total time of the last step's parts, in Stopwatch ticks (benchmarks read these).</summary>
    internal long LastSyncTicks, LastSolveTicks, LastEventTicks;
    /// <summary>Parts of <see cref="LastEventTicks"/>: the write-back of moved bodies, and the attached atoms' refresh and sweeps.</summary>
    internal long LastWriteBackTicks, LastAtomTicks;

    /// <summary>One physics step: sync, step, write back, events.</summary>
    public void FixedStep(float dt)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        stepDt = dt;
        Flush();
        NewFilingEpoch();
        PreStep(dt);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        stepParallel = Multithreaded && AwakeBodies >= ParallelFromAwake;
        long t2;
        if (stepParallel)
        {
            // Jitter2's worker pool is one per process and serves one caller at a time: its own
            // step lock does not cover the write-back's batches, and the window's warm-up play
            // steps a second world on the pool from another thread.
            lock (PoolGate)
            {
                try
                {
                    StepWorld(dt, true);
                    t2 = System.Diagnostics.Stopwatch.GetTimestamp();
                    WriteBack();
                }
                finally
                {
                    // The step leaves the workers spinning for the batches (see the world's thread
                    // model); left awake they would spin until the next step.
                    Jitter2.Parallelization.ThreadPool.Instance.PauseWorkers();
                }
            }
        }
        else
        {
            StepWorld(dt, false);
            t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            WriteBack();
        }
        long tw = System.Diagnostics.Stopwatch.GetTimestamp();
        SyncProxies();
        SensorPass();
        StillTriggerPass();
        long ta = System.Diagnostics.Stopwatch.GetTimestamp();
        ResolveContacts();
        CollectTriggerEvents();
        Dispatch();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastSyncTicks = t1 - t0;
        LastSolveTicks = t2 - t1;
        LastEventTicks = t3 - t2;
        LastWriteBackTicks = tw - t2;
        LastAtomTicks = ta - tw;
    }

    /// <summary>Jitter2's step, with the pair filter told when its narrow phase walks the pairs
    /// (cleared at the first substep too, before the tree files what moved).</summary>
    void StepWorld(float dt, bool multiThread)
    {
        walkingPairs = true;
        try { world.Step(dt, multiThread); }
        finally { walkingPairs = false; }
    }

    void PreStep(float dt)
    {
        float inv = 1f / dt;
        kinematicLinks.Compact();
        staticLinks.Compact();
        dynamicLinks.Compact();

        // Kinematic bodies chase their transform by velocity, so they push what they meet and the
        // broad phase sees a smooth move instead of a re-insertion.
        for (int i = 0; i < kinematicLinks.Count; i++)
        {
            var l = kinematicLinks[i]!;
            var b = l.Body;
            if (l.Transform.Version != l.lastVersion)
            {
                l.TargetPose(out var pos, out var rot);
                var cur = J.V(b.Position);
                var curRot = J.Q(b.Orientation);
                b.Velocity = J.V((pos - cur) * inv);
                b.AngularVelocity = J.V(AngularStep(curRot, rot) * inv);
                if (!b.IsActive)
                {
                    b.SetActivationState(true);
                    WakeSleepersAround(b);
                }
                l.lastVersion = l.Transform.Version;
                l.driven = true;
            }
            else if (l.driven)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                l.driven = false;
            }
        }

        // Static colliders that game code moved are put where they now stand.
        for (int i = 0; i < staticLinks.Count; i++)
        {
            var l = staticLinks[i]!;
            if (l.Transform.Version == l.lastVersion) continue;
            var t = l.Transform;
            if (t.Position != l.lastWorldPos || t.Rotation != l.lastWorldRot)
            {
                // What sleeps on it, or where it lands, is not tested against a static body by
                // itself: woken on both sides of the move, it falls or is pushed.
                WakeSleepersAround(l.Body);
                l.Teleport();
                WakeSleepersAround(l.Body);
            }
            else l.lastVersion = t.Version;
        }

        if (dynamicOrderDirty)
        {
            dynamicLinks.SortByDepth();
            dynamicOrderDirty = false;
        }
        // With nothing static or kinematic at all (a bare test world) nothing counts as fallen out.
        var room = dynamicLinks.Count > 0 ? FileRoom() : Empty;
        float lowest = room.Min.Y;
        float fallFloor = float.IsFinite(lowest) ? lowest - FallOutDepth : float.NegativeInfinity;
        var gravity = world.Gravity;
        for (int i = 0; i < dynamicLinks.Count; i++)
        {
            var l = dynamicLinks[i]!;
            var t = l.Transform;
            var b = l.Body;
            if (t.Version != l.lastVersion)
            {
                // Same local pose as we left it: a parent moved it, and the body stays the authority
                // (an awake body is written back after the step anyway).
                if (t.LocalPosition == l.lastLocalPos && t.LocalRotation == l.lastLocalRot)
                {
                    if (!b.IsActive) l.WriteBack();
                }
                else l.Teleport();
            }
            l.sleepAsked = l.wakeAsked = false;
            if (b.IsActive && b.Position.Y < fallFloor && b.Velocity.Y <= 0f)
            {
                // Fallen out of the level: nothing is left below to meet, yet it would fall (and
                // be swept for contacts at ever higher speed) for the rest of the level.
                l.Sleep();
                continue;
            }
            l.ApplyStepForces(dt);
            if (!b.IsActive) continue;
            l.prevPos = b.Position;
            l.prevOri = b.Orientation;
            l.prevVel = b.Velocity;
            // Continuous collision only for bodies that cross twice their size in a step (bullets):
            // switched on for a falling heap of atoms it multiplies the cost of the step.
            float travel = J.V(b.Velocity).Length() * (1f / inv);
            bool fast = travel > 2f * l.minExtent;
            if (fast)
            {
                var box = Empty;
                AddBounds(ref box, b);
                // Nor for one that has left everything static and kinematic behind (out under the floor,
                // or out of the room's side and moving on): there is nothing ahead to sweep for.
                fast = !LeavingRoom(box, b.Velocity, room, gravity);
                // A body nobody hears (a loose atom) is swept only while a static or kinematic solid it
                // can touch lies within its step's reach: passing through another loose body unseen
                // changes nothing anyone listens for, and a blast's hundreds of fast atoms swept against
                // one another were most of the step (Jitter2's sweep pads each box by the whole step's
                // travel). A lone sphere is not swept at all while its step is short against the
                // thinnest such solid: the plain contact meets it before its centre is halfway in, and
                // pushes it back out the side it came from.
                if (fast && !l.hooked)
                {
                    float thinnest = SolidWithin(box, travel, l.layerBits);
                    fast = thinnest < float.PositiveInfinity
                        && (l.sphereRadius <= 0f || travel > MathF.Min(l.sphereRadius + UnsweptShare * thinnest, MaxUnsweptSink));
                }
            }
            if (fast != b.EnableCcd) b.EnableCcd = fast;
        }
    }

    /// <summary>The length of the step being taken (seconds).</summary>
    float stepDt;

    /// <summary>Depth (metres) under the lowest static or kinematic shape past which a falling body is put to sleep.</summary>
    const float FallOutDepth = 10f;

    static readonly JBoundingBox Empty = new(new JVector(float.PositiveInfinity), new JVector(float.NegativeInfinity));

    /// <summary>A static or kinematic solid shape (not a trigger) as the sweep rule sees it this step:
    /// its box, its layer, and how thin it is (zero for a moving one, or one of no simple shape).</summary>
    readonly record struct Solid(JBoundingBox Box, int Layer, float Thickness);

    /// <summary>Every static and kinematic solid shape, this step.</summary>
    readonly List<Solid> solids = new();

    /// <summary>Share of the thinnest solid within reach that a lone sphere's centre may cross in a
    /// step unswept (less than half: the contact must push it back the way it came).</summary>
    const float UnsweptShare = 0.45f;

    /// <summary>The most (metres) a lone sphere may cross in a step unswept, however thick the solids:
    /// about how deep it can sink into one before the contact pushes it out.</summary>
    const float MaxUnsweptSink = 0.2f;

    /// <summary>Files <see cref="solids"/> and returns the box round every static and kinematic
    /// shape (triggers included); <see cref="Empty"/> when there is none.</summary>
    JBoundingBox FileRoom()
    {
        solids.Clear();
        var room = Empty;
        for (int i = 0; i < staticLinks.Count; i++) if (staticLinks[i] is { } l) AddRoomShapes(ref room, l.Body, still: true);
        for (int i = 0; i < kinematicLinks.Count; i++) if (kinematicLinks[i] is { } l) AddRoomShapes(ref room, l.Body, still: false);
        return room;
    }

    void AddRoomShapes(ref JBoundingBox room, Jitter2.Dynamics.RigidBody body, bool still)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var b = shapes[i].WorldBoundingBox;
            room = new JBoundingBox(JVector.Min(room.Min, b.Min), JVector.Max(room.Max, b.Max));
            var c = J.OwnerOf(shapes[i]);
            if (c is { trigger: true }) continue;
            solids.Add(new Solid(b, c?.layer ?? -1, still && c != null ? Thickness(c) : 0f));
        }
    }

    /// <summary>The least distance across a collider's shape (zero for a mesh or hull: no telling).</summary>
    static float Thickness(Collider c) => c is SphereCollider or BoxCollider or CapsuleCollider ? MinExtent(c) : 0f;

    /// <summary>Margin (metres) added to a step's reach when looking for solids ahead.</summary>
    const float SolidReachMargin = 0.05f;

    /// <summary>The thinnest static or kinematic solid, of a layer the body's colliders
    /// (<paramref name="layerBits"/>) meet, whose box comes within <paramref name="travel"/> (and a
    /// margin) of the body's box on any side, as Jitter2 pads a swept body's box; infinity when none does.</summary>
    float SolidWithin(in JBoundingBox box, float travel, int layerBits)
    {
        int meets = 0;
        for (uint bits = (uint)layerBits, layer = 0; bits != 0; bits >>= 1, layer++)
            if ((bits & 1) != 0) meets |= layerMasks[layer];
        var pad = new JVector(travel + SolidReachMargin);
        var min = box.Min - pad;
        var max = box.Max + pad;
        float thinnest = float.PositiveInfinity;
        for (int i = 0; i < solids.Count; i++)
        {
            var solid = solids[i];
            if (solid.Layer >= 0 && (meets & (1 << solid.Layer)) == 0) continue;
            var s = solid.Box;
            if (s.Max.X >= min.X && s.Min.X <= max.X && s.Max.Y >= min.Y && s.Min.Y <= max.Y && s.Max.Z >= min.Z && s.Min.Z <= max.Z)
                thinnest = MathF.Min(thinnest, solid.Thickness);
        }
        return thinnest;
    }

    static void AddBounds(ref JBoundingBox box, Jitter2.Dynamics.RigidBody body)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var b = shapes[i].WorldBoundingBox;
            box = new JBoundingBox(JVector.Min(box.Min, b.Min), JVector.Max(box.Max, b.Max));
        }
    }

    /// <summary>
    /// Whether a body in <paramref name="box"/> moving at <paramref name="v"/> lies wholly outside
    /// <paramref name="room"/> on a side it is not heading back from: under it and not rising, or past
    /// a side wall's plane and not turning back, with gravity not pulling it back either. Nothing
    /// static or kinematic lies ahead of it then.
    /// </summary>
    static bool LeavingRoom(in JBoundingBox box, in JVector v, in JBoundingBox room, in JVector gravity)
    {
        if (box.Max.Y < room.Min.Y && v.Y <= 0f && gravity.Y <= 0f) return true;
        if (box.Min.X > room.Max.X && v.X >= 0f && gravity.X >= 0f) return true;
        if (box.Max.X < room.Min.X && v.X <= 0f && gravity.X <= 0f) return true;
        if (box.Min.Z > room.Max.Z && v.Z >= 0f && gravity.Z >= 0f) return true;
        if (box.Max.Z < room.Min.Z && v.Z <= 0f && gravity.Z <= 0f) return true;
        return false;
    }

    /// <summary>Gap (metres) around a support within which sleeping bodies count as resting on it.</summary>
    const float SupportSlop = 0.05f;

    /// <summary>Wakes the sleeping dynamic bodies whose shapes come within <see cref="SupportSlop"/>
    /// of <paramref name="support"/>'s box. A sleeping body is not tested against a static (or
    /// still kinematic) one, and Jitter2 does not always keep the contact through which moving
    /// the support would wake it (a settled atom's contacts are made here in closed form).</summary>
    void WakeSleepersAround(Jitter2.Dynamics.RigidBody support)
    {
        var shapes = support.Shapes;
        if (shapes.Count == 0) return;
        var box = shapes[0].WorldBoundingBox;
        for (int i = 1; i < shapes.Count; i++) Jitter2.LinearMath.JBoundingBox.CreateMerged(box, shapes[i].WorldBoundingBox, out box);
        var slop = new JVector(SupportSlop, SupportSlop, SupportSlop);
        box = new Jitter2.LinearMath.JBoundingBox(box.Min - slop, box.Max + slop);
        QueryTree(wakeCandidates, box);
        for (int i = 0; i < wakeCandidates.Count; i++)
        {
            if (wakeCandidates[i] is not Jitter2.Collision.Shapes.RigidBodyShape rs) continue;
            var body = rs.RigidBody;
            if (body == support || body.MotionType != MotionType.Dynamic || body.IsActive) continue;
            if (body.Tag is BodyLink link) link.WakeUp();
            else body.SetActivationState(true);
        }
        wakeCandidates.Clear();
    }

    readonly List<Jitter2.Collision.IDynamicTreeProxy> wakeCandidates = new();

    /// <summary>The rotation vector (axis × angle) taking <paramref name="from"/> to <paramref name="to"/> the short way.</summary>
    static Vector3 AngularStep(Quaternion from, Quaternion to)
    {
        var d = to * Quaternion.Conjugate(from);
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return v / s * angle;
    }

    /// <summary>Links of one depth written back on Jitter2's worker threads when there are at least this many.</summary>
    const int ParallelWriteBackRun = 512;
    Action<Jitter2.Parallelization.Parallel.Batch>? writeBackBatch;

    /// <summary>
    /// Awake dynamic bodies write their pose to their transforms, parents before children. Thousands
    /// of loose atoms cost mostly memory latency here, so when stepping multi-threaded each run of
    /// links of one depth is shared out among Jitter2's workers (still warm from the step): links of
    /// one depth own disjoint subtrees, and their parents, written by an earlier run, are brought up
    /// to date first so the workers only read them.
    /// </summary>
    void WriteBack()
    {
        int n = dynamicLinks.Count;
        if (!stepParallel || n < ParallelWriteBackRun)
        {
            WriteBackRange(0, n);
            return;
        }
        writeBackBatch ??= b => WriteBackRange(b.Start, b.End);
        int threads = Jitter2.Parallelization.ThreadPool.Instance.ThreadCount;
        int i = 0;
        while (i < n)
        {
            var first = dynamicLinks[i];
            if (first == null) { i++; continue; }
            int depth = first.depth;
            int j = i + 1;
            while (j < n && (dynamicLinks[j] is not { } l || l.depth == depth)) j++;
            if (j - i < ParallelWriteBackRun) WriteBackRange(i, j);
            else
            {
                for (int k = i; k < j; k++) if (dynamicLinks[k] is { } l) l.Transform.Parent?.Refresh();
                Jitter2.Parallelization.Parallel.ForBatch(i, j, threads, writeBackBatch, true);
            }
            i = j;
        }
    }

    /// <summary>Held by a world while it uses Jitter2's shared worker pool (see <see cref="FixedStep"/>).</summary>
    static readonly object PoolGate = new();

    /// <summary>This step runs on the workers (see <see cref="ParallelFromAwake"/>).</summary>
    bool stepParallel;

    void WriteBackRange(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            var l = dynamicLinks[i];
            if (l != null && l.Body.IsActive) l.WriteBack();
        }
    }

    void SyncProxies()
    {
        int mask = 0;
        regroup.Clear();
        for (int i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            g.Sync(regroup);
            mask |= g.LayerMask;
        }
        proxyLayers = mask;
        if (regroup.Count > 0)
        {
            foreach (var c in regroup)
            {
                var g = c.proxyGroup!;
                g.Remove(c);
                if (g.Count == 0) DropGroup(g);
                AddProxy(c);
            }
        }
    }
}
