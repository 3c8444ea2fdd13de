using System.Numerics;
using Carom.Engine.Core;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Carom.Engine.Physics;

/// <summary>
/// The bridge to Jitter2, one per runtime, made on first use of a collider or rigid body. Each
/// physics step (after every behaviour's physics-step call): kinematic bodies take their
/// transform's pose (by velocity, so they push what they meet), the world steps, dynamic bodies
/// write their pose back, and contact and trigger events go to behaviours on both objects, in a
/// stable order, after the step.
///
/// Structural changes (a collider or body added, removed or resized, a body made dynamic) are
/// filed lazily: removals at once, additions and rebuilds at the next step or query, so building
/// thousands of atoms costs one pass. Attached atoms (trigger spheres on kinematic bodies) live in
/// <see cref="ProxyGroup"/>s rather than in the Jitter2 world; see that type.
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem, IDisposable
{
    readonly World world;
    Runtime? runtime;
    int nextId = 1;
    bool dirty;

    readonly List<Rigidbody> rbQueue = new();
    readonly List<Collider> colQueue = new();
    readonly List<LimbJoint> jointQueue = new();
    readonly LinkList dynamicLinks = new();
    readonly LinkList kinematicLinks = new();
    readonly LinkList staticLinks = new();
    bool dynamicOrderDirty;

    readonly List<ProxyGroup> groups = new();
    readonly Dictionary<Transform, ProxyGroup> groupByKey = new();
    ProxyGroup? rootGroup;
    int proxyLayers;

    /// <summary>Collision masks by layer: bit b of masks[a] set means layers a and b meet.</summary>
    readonly int[] layerMasks = new int[Layers.Count];
    readonly HashSet<long> ignoredPairs = new();
    readonly HashSet<long> jointPairs = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();

    public PhysicsWorld()
    {
        world = new World();
        world.Gravity = new JVector(0f, -9.81f, 0f);
        // Four substeps hold rag-doll joints together (a falling chain of limbs opened by 7 mm at
        // most; 15 mm with two, 43 mm with one). Within each, two solver passes and one relaxation
        // pass do: Jitter2's default (6, 4) opened the same chain by 7.4 mm against 8.4 here, and
        // cost three times the solve of a heap of thousands of loose atoms.
        world.SubstepCount = 4;
        world.SolverIterations = (2, 1);
        // The workers stay awake from the step into the write-back's batches (FixedStep pauses
        // them after): paused at the step's end, as Jitter2 does by default, they were woken again
        // for the write-back, and waking 13 sleeping threads cost more than the batches saved.
        world.ThreadModel = World.ThreadModelType.Persistent;
        for (int i = 0; i < layerMasks.Length; i++) layerMasks[i] = -1;
        world.DynamicTree.Filter = TreeFilter;
        world.BroadPhaseFilter = new PairFilter(this);
        beginCollide = OnBeginCollide;
        world.PostSubStep += OnPostSubStep;
        world.PreSubStep += _ => walkingPairs = false;
        InitQueries();
    }

    /// <summary>The world of a runtime (made on first use).</summary>
    public static PhysicsWorld For(Runtime rt) => rt.GetSystem<PhysicsWorld>();

    /// <summary>The raw Jitter2 world (benchmarks and diagnostics).</summary>
    internal World Raw => world;

    public int Order => FrameOrder.Physics;

    public void Attach(Runtime rt)
    {
        runtime = rt;
        // A level's thousands of atoms leave Jitter2's pooled islands and lists at their largest;
        // cleared but never shrunk, they grew a long run by about 36 KB a level.
        rt.Scenes.SceneUnloaded += _ => world.Trim();
        Multithreaded = !rt.Headless;
        Deterministic = rt.Headless;
        if (!rt.Headless) { LimitWorkers(); ParallelFromAwake = WindowParallelFromAwake; }
    }

    /// <summary>Most Jitter2 worker threads the window's physics uses.</summary>
    const int WindowWorkers = 8;

    /// <summary>
    /// One core is left to the main thread, which draws. More workers cost processor time after the
    /// hits, when the step is mostly the serial broad phase and the rest spin (Level15 in the window:
    /// 13 workers burnt 157 s of processor time in 15 s, 4 burnt 68 s, before the workers slept
    /// between steps). On a quiet machine 14 workers stepped Level15 after the shot at p50 2.3 /
    /// p95 11.3 ms against 4.2 / 12.6 on 4; on a shared one (load 15-24) 4 workers from 1,500 awake
    /// bodies beat 14 from 3,000: physics p95 a frame 8-19 ms against 16-25 in four runs each,
    /// with the same processor time. Since the workers sleep between steps, 8 cost no more than 4:
    /// Level15 in the window took 41.0-44.3 s of processor time on 8 against 40.6-44.4 s on 4 (an
    /// idle level 32.2 s), and the heaps went faster, runs taking turns on this 15-core machine:
    /// after-shot frame p95 Level40 7.6 against 8.8 ms (8 faster in 7 of 10 pairs), Level15 3.0
    /// against 3.8 (6 of 6), Level49 2.8 against 3.4 (4 of 6). Switching between 4 and 8 as a heap
    /// came and went cost 5-6 ms a switch (the pool's threads are made anew).
    /// </summary>
    internal static void LimitWorkers()
    {
        var pool = Jitter2.Parallelization.ThreadPool.Instance;
        int want = Math.Clamp(Environment.ProcessorCount - 1, 1, WindowWorkers);
        if (pool.ThreadCount > want) pool.ChangeThreadCount(want);
    }

    /// <summary>Steps the world on Jitter2's worker threads. Off in headless runs, so tests stay deterministic.</summary>
    public bool Multithreaded { get; set; }

    /// <summary>
    /// Awake bodies from which a multi-threaded world steps on the workers; below it the step runs
    /// on the calling thread alone. The workers wait for each other by spinning several times a
    /// step, and on a busy machine that is mostly kernel time: Level15 in the window at load 28
    /// took 47 s user and 42 s system with 14 workers against 21 s and 0.7 s on one thread, with
    /// no better frames. A heap of 1,500-2,600 awake atoms costs 10-20 ms a step on one thread
    /// under load, though, which four workers share at a system time of 1-4 s a play.
    /// </summary>
    public int ParallelFromAwake { get; set; }

    /// <summary>Bodies Jitter2 holds awake now.</summary>
    public int AwakeBodies => new World.SpanData(world).ActiveRigidBodies.Length;

    /// <summary>The window's <see cref="ParallelFromAwake"/>: a big blast's heap gets the workers, a
    /// small hit's few atoms do not. From 1,500 it was 700 once loose atoms had sleeping worked out:
    /// the heaps that stay awake longest are 800-1,400 atoms a magnet holds or a laser keeps
    /// cutting loose, 5-6 ms a step on one thread (Level49, Level52), while Level15 in the window
    /// took the same processor time either way (33.7-34.4 s against 34.1 s, an idle level 29.2 s).</summary>
    public const int WindowParallelFromAwake = 700;

    /// <summary>
    /// Solves in an order fixed by the bodies' creation rather than by where their data lies in
    /// memory, so a headless run replays the same game in any process (the window does not need it).
    /// </summary>
    public bool Deterministic
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Solver substeps per physics step (joints hold better with more).</summary>
    public int SubstepCount
    {
        get => world.SubstepCount;
        set => world.SubstepCount = Math.Max(1, value);
    }

    public Vector3 Gravity
    {
        get => J.V(world.Gravity);
        set => world.Gravity = J.V(value);
    }

    internal float StepLength => runtime?.Clock.FixedDeltaTime ?? 0.02f;

    /// <summary>Number of Jitter2 bodies (static, kinematic and dynamic) and of attached atoms kept outside it.</summary>
    public int BodyCount => world.RigidBodies.Count - 1;
    public int ProxyCount { get { int n = 0; foreach (var g in groups) n += g.Count; return n; } }

    /// <summary>Additions or changes wait to be filed (at the next step or query).</summary>
    internal bool HasPendingChanges => dirty;

    // ---- layers and ignores ----

    /// <summary>Whether bodies on these two layers ever meet (the layer collision matrix of this world).</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(a), a, "layer index must be 0..31");
        if ((uint)b >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(b), b, "layer index must be 0..31");
        if (ignore) { layerMasks[a] &= ~(1 << b); layerMasks[b] &= ~(1 << a); }
        else { layerMasks[a] |= 1 << b; layerMasks[b] |= 1 << a; }
    }

    internal bool GetIgnoreLayerCollision(int a, int b) => (layerMasks[a & 31] & (1 << (b & 31))) == 0;

    internal bool LayersMeet(int a, int b) => (layerMasks[a] & (1 << b)) != 0;

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a.id == 0) a.id = nextId++;
        if (b.id == 0) b.id = nextId++;
        long key = PairKey(a.id, b.id);
        if (ignore)
        {
            ignoredPairs.Add(key);
            a.hasIgnores = b.hasIgnores = true;
        }
        else ignoredPairs.Remove(key);
    }

    internal bool IsIgnored(Collider a, Collider b) => (a.hasIgnores || b.hasIgnores) && ignoredPairs.Contains(PairKey(a.id, b.id));

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    static long BodyPairKey(ulong a, ulong b) => a < b ? (long)((a << 32) | (b & 0xffffffff)) : (long)((b << 32) | (a & 0xffffffff));

    // ---- filing: called by the components ----

    internal void AddCollider(Collider c)
    {
        c.world = this;
        if (c.id == 0) c.id = nextId++;
        c.generation++;
        c.filed = true;
        if (!c.layerHooked) { c.SceneObject.LayerChanged += layerChanged; c.layerHooked = true; }
        Queue(c);
    }

    /// <summary>An object changed layer: its colliders are filed again (pair filters and attached
    /// atoms read the layer cached at filing).</summary>
    static readonly Action<SceneObject> layerChanged = o =>
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.filed) c.world?.ColliderChanged(c);
    };

    internal void ColliderChanged(Collider c)
    {
        if (c.filed) Queue(c);
    }

    void Queue(Collider c)
    {
        dirty = true;
        if (c.queued) return;
        c.queued = true;
        colQueue.Add(c);
    }

    void Queue(Rigidbody rb)
    {
        dirty = true;
        if (rb.queued) return;
        rb.queued = true;
        rbQueue.Add(rb);
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.filed) return;
        c.filed = false;
        if (c.layerHooked) { c.SceneObject.LayerChanged -= layerChanged; c.layerHooked = false; }
        Detach(c);
        var rb = c.attached;
        if (rb != null)
        {
            rb.colliders.Remove(c);
            c.attached = null;
            if (rb.filed) Queue(rb);
        }
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        rb.world = this;
        rb.filed = true;
        rb.rescan = true;
        Queue(rb);
    }

    internal void RigidbodyChanged(Rigidbody rb)
    {
        if (rb.filed) Queue(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (!rb.filed) return;
        rb.filed = false;
        DropJointsOn(rb);
        DestroyLink(rb);
        foreach (var c in rb.colliders)
        {
            Detach(c);
            c.attached = null;
            // It moves to an ancestor's body, or becomes static, unless it is going away too.
            if (c.filed) Queue(c);
        }
        rb.colliders.Clear();
    }

    internal void AddJoint(LimbJoint j)
    {
        j.world = this;
        dirty = true;
        if (!jointQueue.Contains(j)) jointQueue.Add(j);
    }

    internal void JointChanged(LimbJoint j)
    {
        if (j.world == null || !j.IsActiveAndEnabled) return;
        DropJoint(j, requeue: true);
    }

    internal void RemoveJoint(LimbJoint j)
    {
        DropJoint(j, requeue: false);
        jointQueue.Remove(j);
    }

    // ---- the flush ----

    readonly List<Collider> scratchColliders = new();

    /// <summary>Files every pending addition and change. Cheap when nothing is pending.</summary>
    internal void Flush()
    {
        if (!dirty) return;
        dirty = false;

        // Bodies added since the last flush may take over colliders below them.
        for (int i = 0; i < rbQueue.Count; i++)
        {
            var rb = rbQueue[i];
            if (!rb.rescan || !rb.filed) continue;
            rb.rescan = false;
            scratchColliders.Clear();
            CollectColliders(rb.SceneObject, scratchColliders);
            foreach (var c in scratchColliders) if (c.filed && c.attached != rb) Queue(c);
        }

        // Resolve each changed collider's body; both its old and its new body get rebuilt.
        for (int i = 0; i < colQueue.Count; i++)
        {
            var c = colQueue[i];
            c.queued = false;
            if (!c.filed) continue;
            var rb = c.FindRigidbody();
            if (rb != null && !rb.filed) rb = null;
            Detach(c);
            if (c.attached != rb)
            {
                if (c.attached != null) { c.attached.colliders.Remove(c); if (c.attached.filed) Queue(c.attached); }
                c.attached = rb;
                rb?.colliders.Add(c);
            }
            c.layer = c.SceneObject.Layer;
            c.trigger = c.IsTrigger;
            if (rb != null) Queue(rb);
            else FileStatic(c);
        }
        colQueue.Clear();

        for (int i = 0; i < rbQueue.Count; i++)
        {
            var rb = rbQueue[i];
            rb.queued = false;
            if (rb.filed) Rebuild(rb);
        }
        rbQueue.Clear();

        for (int i = jointQueue.Count - 1; i >= 0; i--)
            if (TryMakeJoint(jointQueue[i])) jointQueue.RemoveAt(i);
    }

    static void CollectColliders(SceneObject o, List<Collider> into)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is Collider c) into.Add(c);
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i].SceneObject;
            // A nested rigid body owns its own subtree.
            if (k.GetComponent<Rigidbody>() is { } nested && nested.IsActiveAndEnabled) continue;
            CollectColliders(k, into);
        }
    }

    static bool IsProxyShape(Collider c) => c is SphereCollider && c.IsTrigger;

    /// <summary>Every shape in the tree by its layer (see <see cref="Raycast"/>).</summary>
    readonly List<Collider>[] shapesByLayer = MakeLayerLists();

    static List<Collider>[] MakeLayerLists()
    {
        var lists = new List<Collider>[32];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Collider>();
        return lists;
    }

    void FileByLayer(Collider c)
    {
        var list = shapesByLayer[J.LayerOf(c.shape!) & 31];
        c.layerSlot = list.Count;
        list.Add(c);
    }

    void UnfileByLayer(Collider c)
    {
        if (c.layerSlot < 0) return;
        var list = shapesByLayer[J.LayerOf(c.shape!) & 31];
        int last = list.Count - 1;
        var moved = list[last];
        list[c.layerSlot] = moved;
        moved.layerSlot = c.layerSlot;
        list.RemoveAt(last);
        c.layerSlot = -1;
    }

    /// <summary>Takes a collider out of wherever it is filed (its proxy group, its body, its own static body).</summary>
    void Detach(Collider c)
    {
        if (c.proxyGroup != null)
        {
            var g = c.proxyGroup;
            g.Remove(c);
            if (g.Count == 0) DropGroup(g);
        }
        if (c.shape != null)
        {
            shapeOwners.Remove(c.shape.ShapeId);
            UnfileByLayer(c);
            if (c.staticBody != null)
            {
                var link = (BodyLink)c.staticBody.Tag!;
                staticLinks.Remove(link);
                world.Remove(c.staticBody);
                c.staticBody = null;
            }
            else if (c.shape.RigidBody is { } body && body.World == world && body.IsValid)
            {
                body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
            }
            c.shape = null;
        }
    }

    void AddProxy(Collider c)
    {
        var key = c.Transform.Parent;
        ProxyGroup? g;
        if (key == null) g = rootGroup ??= NewGroup(null);
        else if (!groupByKey.TryGetValue(key, out g)) { g = NewGroup(key); groupByKey[key] = g; }
        g.Add(c);
        proxyLayers |= 1 << c.layer;
    }

    ProxyGroup NewGroup(Transform? key)
    {
        var g = new ProxyGroup(key);
        groups.Add(g);
        return g;
    }

    void DropGroup(ProxyGroup g)
    {
        groups.Remove(g);
        if (g.Key != null) groupByKey.Remove(g.Key);
        else rootGroup = null;
    }

    void FileStatic(Collider c)
    {
        if (IsProxyShape(c)) { AddProxy(c); return; }
        var t = c.Transform;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Position = J.V(t.Position);
        body.Orientation = J.Q(t.Rotation);
        var link = new BodyLink(this, null, t, body);
        body.Tag = link;
        link.Remember();
        var shape = MakeShape(c, t, Vector3.Zero);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        NoteFiled(shape);
        c.shape = shape;
        c.staticBody = body;
        shapeOwners[shape.ShapeId] = c;
        FileByLayer(c);
        if (Listens(c, Listen.Contact)) Hook(link);
        staticLinks.Add(link);
    }

    /// <summary>The tagged Jitter2 shape of a collider, placed relative to a body standing at
    /// <paramref name="bodyT"/>'s pose shifted by the centre-of-mass offset <paramref name="com"/>.</summary>
    static RigidBodyShape MakeShape(Collider c, Transform bodyT, Vector3 com)
    {
        var ct = c.Transform;
        var invBody = Quaternion.Conjugate(bodyT.Rotation);
        var worldCentre = ct.TransformPoint(c.Center);
        var offset = Vector3.Transform(worldCentre - bodyT.Position, invBody) - com;
        var rel = Quaternion.Normalize(invBody * ct.Rotation * c.AxisRotation);
        c.geomOffset = offset;
        c.geomRot = rel;
        var scale = ct.LossyScale;
        bool centred = offset.LengthSquared() < 1e-12f;
        bool aligned = centred && MathF.Abs(rel.W) > 1f - 1e-7f;
        if (aligned && c is not SphereCollider) c.geomRot = Quaternion.Identity;
        switch (c)
        {
            case SphereCollider s:
                c.geomDims = new Vector3(s.WorldRadius(scale), 0f, 0f);
                if (centred) return new TaggedSphere(c.geomDims.X, c);
                break;
            case BoxCollider b:
                c.geomDims = b.WorldSize(scale);
                if (aligned) return new TaggedBox(J.V(c.geomDims), c);
                break;
            case CapsuleCollider k:
                var (r, len) = k.WorldDims(scale);
                c.geomDims = new Vector3(r, len, 0f);
                if (aligned) return new TaggedCapsule(r, len, c);
                break;
        }
        var inner = c.CreateShape(scale);
        return new TaggedShape(inner, J.V(offset), JMatrix.CreateFromQuaternion(J.Q(rel)), c);
    }

    static float MinExtent(Collider c) => c switch
    {
        SphereCollider => 2f * c.geomDims.X,
        BoxCollider => MathF.Min(c.geomDims.X, MathF.Min(c.geomDims.Y, c.geomDims.Z)),
        CapsuleCollider => 2f * c.geomDims.X,
        _ => 1f,
    };

    /// <summary>Makes a rigid body's filing match its settings: a light attached atom, or a Jitter2
    /// body carrying every collider attached to it.</summary>
    void Rebuild(Rigidbody rb)
    {
        var cols = rb.colliders;
        bool light = rb.IsKinematic && cols.Count == 1 && IsProxyShape(cols[0]);
        if (light)
        {
            if (rb.link != null)
            {
                rb.velocity = rb.link.Velocity;
                DestroyLink(rb);
            }
            var c = cols[0];
            Detach(c);
            AddProxy(c);
            rb.pendingForce = rb.pendingTorque = rb.pendingDv = rb.pendingDw = Vector3.Zero;
            rb.pendingTorqueModes?.Clear();
            return;
        }

        var t = rb.Transform;
        var link = rb.link;
        bool made = link == null;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        var com = rb.CenterOfMassForBuild();
        if (link == null)
        {
            // A new body is posed and typed before its shapes go in, so each shape enters the
            // broad phase once, where it stands.
            var body = world.CreateRigidBody();
            link = new BodyLink(this, rb, t, body);
            body.Tag = link;
            rb.link = link;
            link.comLocal = com;
            if (body.MotionType != wanted) body.MotionType = wanted;
            link.TargetPose(out var pos, out var rot);
            body.Position = J.V(pos);
            body.Orientation = J.Q(rot);
            link.Remember();
        }
        var b = link.Body;
        foreach (var c in cols) Detach(c);

        if (!made && Vector3.DistanceSquared(link.comLocal, com) > ComShiftSlop * ComShiftSlop)
        {
            // The body's origin is its centre of mass: when that moves (a collider came or went,
            // the centre was set) the body moves with it, so the object stays where it stands.
            // (Recomputing an unchanged centre in a turned frame differs by rounding: left alone.)
            var rot = J.Q(b.Orientation);
            var shift = Vector3.Transform(com - link.comLocal, rot);
            b.Position = J.V(J.V(b.Position) + shift);
            if (link.dynamic) b.Velocity += J.V(Vector3.Cross(J.V(b.AngularVelocity), shift));
        }
        link.comLocal = com;
        float minExtent = float.MaxValue;
        int layerBits = 0;
        foreach (var c in cols)
        {
            var shape = MakeShape(c, t, com);
            b.AddShape(shape, MassInertiaUpdateMode.Preserve);
            NoteFiled(shape);
            c.shape = shape;
            shapeOwners[shape.ShapeId] = c;
            FileByLayer(c);
            minExtent = MathF.Min(minExtent, MinExtent(c));
            layerBits |= 1 << c.layer;
        }
        link.minExtent = minExtent == float.MaxValue ? 1f : minExtent;
        link.sphereRadius = cols.Count == 1 && cols[0].shape is TaggedSphere lone ? lone.Radius : 0f;
        link.layerBits = layerBits;
        b.SetMassInertia(rb.Mass);

        bool wasDynamic = link.dynamic;
        if (b.MotionType != wanted) b.MotionType = wanted;
        link.dynamic = wanted == MotionType.Dynamic;
        link.ApplyGravity();
        link.ApplyDamping();
        link.ApplyConstraints();

        if (made)
        {
            // Jitter2 calls this for every new arbiter inside the step: a released heap of atoms
            // makes thousands per step, so lone spheres nobody listens to are not subscribed (their
            // contacts still reach a listening body on the other side).
            // A listener added later hooks the body up then (see OnComponentAdded).
            if (!(cols.Count == 1 && cols[0] is SphereCollider && !Listens(cols[0], Listen.Contact))) Hook(link);
            if (cols.Count == 1 && cols[0] is SphereCollider) SettleLikeASphere(b, cols[0].geomDims.X);
            if (link.dynamic)
            {
                b.Velocity = J.V(rb.velocity);
                b.AngularVelocity = J.V(rb.angularVelocity);
            }
        }
        if (made || wasDynamic != link.dynamic)
        {
            if (link.dynamic) { dynamicLinks.Add(link); dynamicOrderDirty = true; }
            else
            {
                kinematicLinks.Add(link);
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
            }
        }

        if (link.dynamic)
        {
            if (rb.pendingDv != Vector3.Zero) link.AddVelocityChange(rb.pendingDv);
            if (rb.pendingForce != Vector3.Zero) link.AddForce(rb.pendingForce);
            if (rb.pendingDw != Vector3.Zero) link.AddTorque(rb.pendingDw, ForceMode.VelocityChange);
            if (rb.pendingTorque != Vector3.Zero) link.AddTorque(rb.pendingTorque, ForceMode.Force);
            if (rb.pendingTorqueModes != null) foreach (var (tq, mode) in rb.pendingTorqueModes) link.AddTorque(tq, mode);
            link.WakeUp();
        }
        rb.pendingForce = rb.pendingTorque = rb.pendingDv = rb.pendingDw = Vector3.Zero;
        rb.pendingTorqueModes?.Clear();

        // Joints that waited for this body can be made now.
        if (made && jointQueue.Count > 0) dirty = true;
    }

    /// <summary>Shift of the centre of mass (metres) under which a rebuilt body is not moved.</summary>
    const float ComShiftSlop = 1e-5f;

    /// <summary>Rest speed (m/s) under which a lone sphere counts as settled, and for how long it must stay under it.</summary>
    const float SphereRestSpeed = 0.3f;
    static readonly TimeSpan SphereRestTime = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// A lone sphere looks the same however it spins, and on a floor without rolling resistance a
    /// small one keeps turning long after it has all but stopped: loose atoms would never sleep.
    /// Its spin is judged by the speed of its surface instead (spin × radius), against the same
    /// rest speed as its centre, and it sleeps after half a second under it.
    /// </summary>
    static void SettleLikeASphere(RigidBody b, float radius)
    {
        b.DeactivationThreshold = (SphereRestSpeed / MathF.Max(radius, 1e-3f), SphereRestSpeed);
        b.DeactivationTime = SphereRestTime;
    }

    void DestroyLink(Rigidbody rb)
    {
        var link = rb.link;
        if (link == null) return;
        rb.velocity = link.Velocity;
        rb.angularVelocity = link.AngularVelocity;
        DropJointsOn(rb);
        foreach (var c in rb.colliders)
            if (c.shape != null && c.staticBody == null) { shapeOwners.Remove(c.shape.ShapeId); UnfileByLayer(c); c.shape = null; }
        if (link.hooked) { link.Body.BeginCollide -= beginCollide; link.hooked = false; }
        link.list?.Remove(link);
        world.Remove(link.Body);
        rb.link = null;
    }

    public void Dispose()
    {
        if (!world.IsDisposed) world.Dispose();
    }

    void IFrameSystem.Dispose() => Dispose();
}
