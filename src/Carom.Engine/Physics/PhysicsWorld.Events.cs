using System.Numerics;
using Carom.Engine.Core;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Carom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // ---- pair filtering (runs on Jitter2's worker threads when stepping multi-threaded) ----

    /// <summary>Which pairs enter the broad phase at all: never two shapes of one body, never two
    /// non-dynamic bodies, never layers the matrix keeps apart, never two jointed limbs.</summary>
    bool TreeFilter(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
    {
        if (walkingPairs)
        {
            // Jitter2's narrow phase walks the pairs the tree keeps (their padded boxes overlap) and
            // skips one whose shapes' own boxes are apart once this filter has said yes: most pairs
            // of a heap are an atom and a floor or wall box it is near but not on, and such a pair is
            // turned away here before either body is read. The sweeps that follow ask about shapes
            // still apart: the walk is over once they begin.
            if (JBoundingBox.Disjoint(pa.WorldBoundingBox, pb.WorldBoundingBox))
            {
                if (!IsDiscoveringCcd(world)) return false;
                walkingPairs = false;
            }
        }
        // The layers first, read off the shapes: most pairs the tree finds are loose atoms in a heap,
        // kept apart by the matrix, and this turns them away before either body is looked at.
        int la = J.LayerOf(pa), lb = J.LayerOf(pb);
        if (la >= 0 && lb >= 0 && (layerMasks[la] & (1 << lb)) == 0) return false;
        if (pa is not RigidBodyShape sa || pb is not RigidBodyShape sb) return World.DefaultDynamicTreeFilter(pa, pb);
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        var ma = ba.MotionType;
        var mb = bb.MotionType;
        if (ma != MotionType.Dynamic && mb != MotionType.Dynamic) return false;
        // Joints join two rigidbodies' bodies, never a static one: an atom over the floor is not looked up.
        if (jointPairs.Count > 0 && ma != MotionType.Static && mb != MotionType.Static
            && jointPairs.Contains(BodyPairKey(ba.RigidBodyId, bb.RigidBodyId))) return false;
        return true;
    }

    struct TriggerHit
    {
        public Collider A, B;
        public int GenA, GenB;

        public TriggerHit(Collider a, Collider b)
        {
            A = a; B = b;
            GenA = a.generation; GenB = b.generation;
        }

        /// <summary>Both colliders are still in the world they were in when the pair was seen.</summary>
        public readonly bool Current => A.filed && B.filed && GenA == A.generation && GenB == B.generation;
    }

    /// <summary>Set from the start of a step to its first substep: the narrow phase's walk over the
    /// tree's pairs (see <see cref="TreeFilter"/>).</summary>
    bool walkingPairs;

    /// <summary>Whether Jitter2 is in its continuous-collision pass (its own flag, internal to it).</summary>
    static readonly Func<World, bool> IsDiscoveringCcd = typeof(World)
        .GetProperty("IsDiscoveringCcdContacts", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
        .GetMethod!.CreateDelegate<Func<World, bool>>();

    /// <summary>Gap (metres) two spheres must keep all through a step to count as missing each other:
    /// well above the 0.1 mm at which Jitter2's sweep calls a touch.</summary>
    const float SweepMissMargin = 1e-3f;

    /// <summary>
    /// Whether two spheres centred on their bodies stay apart for the whole step at their present
    /// velocities (centres moving in straight lines; a centred sphere is the same turned any way).
    /// </summary>
    static bool SpheresMiss(TaggedSphere a, TaggedSphere b, float dt)
    {
        var ba = a.RigidBody; var bb = b.RigidBody;
        var p = J.V(bb.Position) - J.V(ba.Position);
        var v = J.V(bb.Velocity) - J.V(ba.Velocity);
        float reach = a.Radius + b.Radius + SweepMissMargin;
        float vv = v.LengthSquared();
        float t = vv > 0f ? Math.Clamp(-Vector3.Dot(p, v) / vv, 0f, dt) : 0f;
        return (p + v * t).LengthSquared() > reach * reach;
    }

    readonly object triggerGate = new();
    readonly List<TriggerHit> jitterTriggerHits = new();

    /// <summary>Per-pair ignores, and triggers: an overlapping trigger pair is recorded and never
    /// becomes a contact.</summary>
    sealed class PairFilter : IBroadPhaseFilter
    {
        readonly PhysicsWorld w;
        public PairFilter(PhysicsWorld w) => this.w = w;

        public bool Filter(IDynamicTreeProxy pa, IDynamicTreeProxy pb)
        {
            var ca = J.OwnerOf(pa);
            var cb = J.OwnerOf(pb);
            if (ca == null || cb == null) return true;
            if (w.IsIgnored(ca, cb)) return false;
            // Solid pairs: spheres are done here in closed form, the rest by Jitter2's narrow phase.
            var sa = (RigidBodyShape)pa;
            var sb = (RigidBodyShape)pb;
            if (!ca.trigger && !cb.trigger)
            {
                if (w.ContactInClosedForm(sa, sb)) return false;
                // Jitter2's continuous-collision pass sweeps every pair within the fast body's
                // padded box (the box grows by its whole step's travel on every side); two atoms of
                // one stream or one blast are hundreds of such pairs each, and each sweep opens with
                // a general distance test. Two spheres that cannot meet within the step are turned
                // away here, as the sweep would turn them away.
                return !(sa is TaggedSphere s1 && sb is TaggedSphere s2 && IsDiscoveringCcd(w.world) && SpheresMiss(s1, s2, w.stepDt));
            }
            var ba = sa.RigidBody;
            var bb = sb.RigidBody;
            var oa = ba.Orientation; var ob = bb.Orientation;
            var xa = ba.Position; var xb = bb.Position;
            if (NarrowPhase.Overlap(sa, sb, oa, ob, xa, xb))
            {
                lock (w.triggerGate) w.jitterTriggerHits.Add(new TriggerHit(ca, cb));
            }
            return false;
        }
    }

    // ---- contacts ----

    readonly Action<Arbiter> beginCollide;

    struct PendingContact
    {
        public ulong Id0, Id1;
        public Collider A, B;   // A owns the shape with the smaller id (Jitter2's Body1 side)
        // Touched in a substep of this step: a point on each side and the normal from A to B.
        public bool Touched;
        public Vector3 Point1, Point2, Normal;
    }

    /// <summary>A fast body's own flight that met another collider within a step while the contact
    /// did not touch: where they met (a point on each side), the normal from A to B.</summary>
    struct FlightHit
    {
        public ulong Id0, Id1;
        public Collider A, B;
        public int Step;
        public Vector3 OnA, OnB, Normal;
        public bool Reported;
    }

    /// <summary>Steps counted by <see cref="ResolveContacts"/>.</summary>
    int stepCount;
    readonly List<FlightHit> flightHits = new();
    /// <summary>Steps a flight hit waits for the pair's own touch before it is reported as it was
    /// met. A body sliding onto a flat face touches within two steps (its predicted contact is
    /// dropped and made again on the way); one turned round a rounded face never does.</summary>
    const int FlightWaitSteps = 3;
    /// <summary>Steps after a reported flight hit within which the same pair's touch is that hit again.</summary>
    const int FlightEchoSteps = 5;

    int FlightHitOf(ulong id0, ulong id1)
    {
        for (int i = 0; i < flightHits.Count; i++)
            if (flightHits[i].Id0 == id0 && flightHits[i].Id1 == id1) return i;
        return -1;
    }

    /// <summary>Reports the flight hits whose pair has not touched in time, and forgets old ones.</summary>
    void ReportFlightHits()
    {
        for (int i = flightHits.Count - 1; i >= 0; i--)
        {
            var h = flightHits[i];
            int age = stepCount - h.Step;
            bool current = h.A.filed && h.B.filed && h.A.shape != null && h.B.shape != null && h.A.shape.ShapeId == h.Id0 && h.B.shape.ShapeId == h.Id1;
            if (!current || (h.Reported && age > FlightEchoSteps)) { flightHits.RemoveAt(i); continue; }
            if (h.Reported || age < FlightWaitSteps) continue;
            int start = pointCount;
            EnsurePoints(pointCount + 2);
            points[pointCount++] = new ContactPoint(h.OnB, -h.Normal);
            points[pointCount++] = new ContactPoint(h.OnA, h.Normal);
            events.Add(new PhysicsEvent { Kind = EventKind.Contact, A = h.A, B = h.B, Key = PairKey(h.A.id, h.B.id), First = start, CountA = 1, CountB = 1 });
            h.Reported = true;
            flightHits[i] = h;
        }
    }

    readonly List<PendingContact> pendingContacts = new();
    readonly HashSet<(ulong, ulong)> pendingKeys = new();

    /// <summary>Jitter2 announces a new arbiter (a shape pair that may touch). With continuous
    /// collision it is often only predicted, so the event waits until the pair really touches.</summary>
    void OnBeginCollide(Arbiter arb)
    {
        ref var cd = ref arb.Handle.Data;
        ulong k1 = cd.Key.Key1, k2 = cd.Key.Key2;
        if (!pendingKeys.Add((k1, k2))) return;
        if (!shapeOwners.TryGetValue(k1, out var a) || !shapeOwners.TryGetValue(k2, out var b)) { pendingKeys.Remove((k1, k2)); return; }
        // Most pairs (atoms on atoms, atoms on the floor) have nobody listening: no event to make.
        if (!Listens(a, Listen.Contact) && !Listens(b, Listen.Contact)) { pendingKeys.Remove((k1, k2)); return; }
        pendingContacts.Add(new PendingContact { Id0 = k1, Id1 = k2, A = a, B = b });
    }

    enum EventKind { TriggerEnter, Contact, TriggerExit }

    struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public long Key;
        public int First, CountA, CountB;   // contact points: A's view at First, B's view after it
    }

    readonly List<PhysicsEvent> events = new();
    ContactPoint[] points = new ContactPoint[64];
    int pointCount;

    /// <summary>Contact distance (metres) under which a predicted contact counts as touching.</summary>
    const float TouchSlop = 0.01f;

    /// <summary>
    /// After every substep, notes the first touch of each waiting pair. A glancing or sliding
    /// contact can be made, solved and broken within one step (its point slides too far along the
    /// surface), so the arbiter read after the step may no longer hold any point; the touch noted
    /// here still raises the event, with the point where it was.
    /// </summary>
    void OnPostSubStep(Jitter2.TimeStep step)
    {
        for (int i = 0; i < pendingContacts.Count; i++)
        {
            var p = pendingContacts[i];
            if (p.Touched || !world.GetArbiter(p.Id0, p.Id1, out var arb)) continue;
            ref var cd = ref arb!.Handle.Data;
            for (int k = 0; k < 4; k++)
            {
                if ((cd.UsageMask & (1u << k)) == 0) continue;
                ref var c = ref ContactAt(ref cd, k);
                var p1 = J.V(arb.Body1.Position + c.RelativePosition1);
                var p2 = J.V(arb.Body2.Position + c.RelativePosition2);
                var nrm = J.V(c.Normal);
                if (!Touching(ref c, arb.Body1, arb.Body2)) continue;
                p.Touched = true;
                p.Point1 = p1;
                p.Point2 = p2;
                p.Normal = nrm;
                pendingContacts[i] = p;
                break;
            }
        }
    }

    void ResolveContacts()
    {
        stepCount++;
        int keep = 0;
        for (int i = 0; i < pendingContacts.Count; i++)
        {
            var p = pendingContacts[i];
            bool drop = false, fire = false;
            if (!p.A.filed || !p.B.filed || p.A.shape == null || p.B.shape == null
                || p.A.shape.ShapeId != p.Id0 || p.B.shape.ShapeId != p.Id1)
            {
                drop = true;
            }
            else
            {
                bool hasArbiter = world.GetArbiter(p.Id0, p.Id1, out var arb);
                int start = pointCount;
                int n = 0;
                if (hasArbiter)
                {
                    ref var cd = ref arb!.Handle.Data;
                    var b1 = arb.Body1; var b2 = arb.Body2;
                    for (int k = 0; k < 4; k++)
                    {
                        if ((cd.UsageMask & (1u << k)) == 0) continue;
                        ref var c = ref ContactAt(ref cd, k);
                        if (Touching(ref c, b1, b2)) fire = true;
                        n++;
                    }
                    if (fire && n > 0)
                    {
                        EnsurePoints(pointCount + 2 * n);
                        // A's view: points on B's surface, normals out of B (towards A).
                        for (int k = 0; k < 4; k++)
                        {
                            if ((cd.UsageMask & (1u << k)) == 0) continue;
                            ref var c = ref ContactAt(ref cd, k);
                            points[pointCount++] = new ContactPoint(J.V(b2.Position + c.RelativePosition2), -J.V(c.Normal));
                        }
                        for (int k = 0; k < 4; k++)
                        {
                            if ((cd.UsageMask & (1u << k)) == 0) continue;
                            ref var c = ref ContactAt(ref cd, k);
                            points[pointCount++] = new ContactPoint(J.V(b1.Position + c.RelativePosition1), J.V(c.Normal));
                        }
                    }
                    else fire = false;
                }
                if (!fire && p.Touched)
                {
                    // The contact broke within the step: report it where it was made.
                    EnsurePoints(pointCount + 2);
                    points[pointCount++] = new ContactPoint(p.Point2, -p.Normal);
                    points[pointCount++] = new ContactPoint(p.Point1, p.Normal);
                    n = 1;
                    fire = true;
                }
                if (fire)
                {
                    int f = flightHits.Count > 0 ? FlightHitOf(p.Id0, p.Id1) : -1;
                    // Its own touch in time: reported as it always was. After its flight hit was
                    // reported, the body creeping onto the face is the same contact.
                    bool echo = f >= 0 && flightHits[f].Reported;
                    if (f >= 0 && !echo) flightHits.RemoveAt(f);
                    if (!echo) events.Add(new PhysicsEvent { Kind = EventKind.Contact, A = p.A, B = p.B, Key = PairKey(p.A.id, p.B.id), First = start, CountA = n, CountB = n });
                    drop = true;
                }
                else if (hasArbiter && (flightHits.Count == 0 || FlightHitOf(p.Id0, p.Id1) < 0)
                    && SweptHit(p.A, p.B, out var onA, out var onB, out var normalAB))
                {
                    flightHits.Add(new FlightHit { Id0 = p.Id0, Id1 = p.Id1, A = p.A, B = p.B, Step = stepCount, OnA = onA, OnB = onB, Normal = normalAB });
                }
                else if (!hasArbiter) drop = true;
            }
            if (drop) pendingKeys.Remove((p.Id0, p.Id1));
            else pendingContacts[keep++] = p;
        }
        pendingContacts.RemoveRange(keep, pendingContacts.Count - keep);
        if (flightHits.Count > 0) ReportFlightHits();
    }

    /// <summary>A contact counts once the bodies touch (within the slop), or once a predicted
    /// contact has stopped them closing in: continuous collision can halt a fast glancing body a
    /// little short of the surface, and that is the hit. A predicted contact that only slows the
    /// approach is not one yet.</summary>
    static bool Touching(ref ContactData.Contact c, RigidBody b1, RigidBody b2)
    {
        var r1 = J.V(c.RelativePosition1);
        var r2 = J.V(c.RelativePosition2);
        var nrm = J.V(c.Normal);
        float gap = Vector3.Dot(J.V(b2.Position) + r2 - J.V(b1.Position) - r1, nrm);
        if (gap <= TouchSlop) return true;
        var v1 = J.V(b1.Velocity) + Vector3.Cross(J.V(b1.AngularVelocity), r1);
        var v2 = J.V(b2.Velocity) + Vector3.Cross(J.V(b2.AngularVelocity), r2);
        var rel = v2 - v1;
        float closing = Vector3.Dot(rel, nrm);
        // A fast body that a predicted contact turns along a slanted face slides past it a few
        // centimetres short and never closes the gap: held that near by the contact (or hardly
        // closing any more), it has hit. Slow bodies are not concerned: the reach is a share of
        // the body's travel in a step.
        float speed = rel.Length();
        if (gap <= GlanceReach * speed * GlanceStep && (c.Impulse > 0f || -closing <= GlanceShare * speed)) return true;
        if (c.Impulse <= 0f) return false;
        return closing >= -ClosingSpeedSlop;
    }

    /// <summary>
    /// Whether a continuous-collision body, moved from where it began the step at the velocity it
    /// began it with, meets the other collider within the step. Jitter2's predicted contact holds
    /// back a fast body's approach along the contact normal a whole step ahead, at every substep:
    /// on a rounded face (a capsule's side) that turns a round aside and it slides round the face a
    /// few centimetres short, so the touch test after the step never sees the hit its flight made.
    /// On a hit: the point on each collider where they met and the normal from A towards B.
    /// </summary>
    bool SweptHit(Collider a, Collider b, out Vector3 onA, out Vector3 onB, out Vector3 normal)
    {
        onA = onB = normal = default;
        var sa = a.shape!;
        var sb = b.shape!;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (!ba.EnableCcd && !bb.EnableCcd) return false;
        StepStart(ba, out var pa, out var oa, out var va);
        StepStart(bb, out var pb, out var ob, out var vb);
        if (!NarrowPhase.Sweep(sa, sb, oa, ob, pa, pb, va, vb, out var hitA, out var hitB, out var nrm, out float toi)) return false;
        // Already overlapping at the start (no normal): the touch test decides those.
        if (toi <= 0f || toi > stepDt || nrm.LengthSquared() < 0.5f) return false;
        onA = J.V(hitA + va * toi);
        onB = J.V(hitB + vb * toi);
        normal = J.V(nrm);
        return true;
    }

    /// <summary>A body's pose and velocity at the start of this step: as noted before the step for a
    /// fast body, worked back from its velocity for any other.</summary>
    void StepStart(RigidBody body, out JVector pos, out JQuaternion ori, out JVector vel)
    {
        if (body.EnableCcd && body.IsActive && body.Tag is BodyLink l)
        {
            pos = l.prevPos; ori = l.prevOri; vel = l.prevVel;
            return;
        }
        vel = body.MotionType == MotionType.Static ? JVector.Zero : body.Velocity;
        pos = body.Position - vel * stepDt;
        ori = body.Orientation;
    }

    /// <summary>Share of a step's travel (a 0.02 s step) within which a body sliding along a face counts as touching.</summary>
    const float GlanceReach = 0.2f, GlanceStep = 0.02f;
    /// <summary>Share of its speed under which a body near a face closes on it: sliding, not approaching.</summary>
    const float GlanceShare = 0.1f;

    /// <summary>Closing speed (m/s) under which a pushed predicted contact has stopped the approach.</summary>
    const float ClosingSpeedSlop = 0.05f;

    static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    void EnsurePoints(int n)
    {
        if (points.Length < n) Array.Resize(ref points, Math.Max(n, points.Length * 2));
    }

    // ---- attached atoms against moving bodies ----

    struct InsidePair
    {
        public TriggerHit Hit;
        public int Seen;   // the step it was last found overlapping (or kept while asleep)
    }

    /// <summary>Every trigger pair inside, by pair key, stamped with the step it was last seen: one
    /// table looked up once per overlap, instead of this step's and the last step's sets compared
    /// both ways.</summary>
    readonly Dictionary<long, InsidePair> inside = new();
    int triggerStamp;

    /// <summary>An overlap found this step: a new pair (or one whose side left the world and came
    /// back) is entered; a pair seen twice in a step counts once.</summary>
    void RecordInside(long key, in TriggerHit h)
    {
        ref var e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(inside, key, out bool known);
        if (known && e.Seen == triggerStamp) return;
        if (!known || !e.Hit.Current)
        {
            e.Hit = h;
            events.Add(new PhysicsEvent { Kind = EventKind.TriggerEnter, A = h.A, B = h.B, Key = key });
        }
        e.Seen = triggerStamp;
    }

    /// <summary>Every active dynamic body tests its shapes, swept from where the step began, against
    /// the attached atoms: a fast bullet enters every atom its path crosses.</summary>
    void SensorPass()
    {
        if (groups.Count == 0) return;
        // The layers whose colliders meet some attached atom's layer: a heap of loose atoms (whose
        // layer meets none) is passed over on a bit of each link, without reading its body.
        int meetsProxies = 0;
        for (int layer = 0; layer < layerMasks.Length; layer++)
            if ((layerMasks[layer] & proxyLayers) != 0) meetsProxies |= 1 << layer;
        for (int i = 0; i < dynamicLinks.Count; i++)
        {
            var l = dynamicLinks[i];
            if (l == null || (l.layerBits & meetsProxies) == 0) continue;
            var b = l.Body;
            if (!b.IsActive || l.Rb == null) continue;
            var cols = l.Rb.colliders;
            for (int s = 0; s < cols.Count; s++)
            {
                var c = cols[s];
                if (c.shape == null || (layerMasks[c.layer] & proxyLayers) == 0) continue;
                TestAgainstProxies(l, c);
            }
        }
    }

    void TestAgainstProxies(BodyLink l, Collider c)
    {
        var b = l.Body;
        var pos = J.V(b.Position);
        var ori = J.Q(b.Orientation);
        var prevPos = J.V(l.prevPos);
        var prevOri = J.Q(l.prevOri);
        var shapeRot = ori * c.geomRot;
        var centre = pos + Vector3.Transform(c.geomOffset, ori);
        var prevCentre = prevPos + Vector3.Transform(c.geomOffset, prevOri);

        // The swept box of the shape's bounding sphere: Jitter2's own box is padded for its broad
        // phase (by the speed, in every direction: 1.7 m for a 40 m/s bullet of radius 0.05).
        var reach = new Vector3(BoundingRadius(c));
        var bmin = Vector3.Min(centre, prevCentre) - reach;
        var bmax = Vector3.Max(centre, prevCentre) + reach;
        int meets = layerMasks[c.layer];

        float travel = (centre - prevCentre).Length();
        int samples = 1;
        if (c is not SphereCollider && travel > 0f)
            samples = Math.Clamp((int)MathF.Ceiling(travel / MathF.Max(1e-3f, 0.5f * MinExtent(c))), 1, 8);
        var invRot = Quaternion.Conjugate(shapeRot);
        var axis = Vector3.Transform(Vector3.UnitY, shapeRot);

        for (int gi = 0; gi < groups.Count; gi++)
        {
            var g = groups[gi];
            if ((g.LayerMask & meets) == 0) continue;
            if (g.Max.X < bmin.X || g.Min.X > bmax.X || g.Max.Y < bmin.Y || g.Min.Y > bmax.Y || g.Max.Z < bmin.Z || g.Min.Z > bmax.Z) continue;
            // The sweep is brought into the group's frame instead of the group's atoms into the
            // world: one transform per group, none per atom.
            var gp = g.PosePosition;
            var gq = g.PoseRotation;
            var ginv = Quaternion.Conjugate(gq);
            var from = Vector3.Transform(prevCentre - gp, ginv);
            var to = Vector3.Transform(centre - gp, ginv);
            var lmin = Vector3.Min(from, to) - reach;
            var lmax = Vector3.Max(from, to) + reach;
            var laxis = Vector3.Transform(axis, ginv);
            var linvRot = invRot * gq;
            var local = g.Local;
            var radii = g.Radii;
            var layerOf = g.LayerOf;
            for (int k = 0; k < g.Count; k++)
            {
                var p = local[k];
                float r = radii[k];
                if (p.X + r < lmin.X || p.X - r > lmax.X || p.Y + r < lmin.Y || p.Y - r > lmax.Y || p.Z + r < lmin.Z || p.Z - r > lmax.Z) continue;
                if ((meets & (1 << layerOf[k])) == 0) continue;
                bool hit = false;
                switch (c)
                {
                    case SphereCollider:
                    {
                        float rr = c.geomDims.X + r;
                        hit = SegmentPointDistSq(from, to, p) <= rr * rr;
                        break;
                    }
                    case CapsuleCollider:
                    {
                        float rr = c.geomDims.X + r;
                        var half = laxis * (0.5f * c.geomDims.Y);
                        for (int si = 1; si <= samples && !hit; si++)
                        {
                            var at = Vector3.Lerp(from, to, si / (float)samples);
                            hit = SegmentPointDistSq(at - half, at + half, p) <= rr * rr;
                        }
                        break;
                    }
                    case BoxCollider:
                    {
                        var he = c.geomDims * 0.5f;
                        for (int si = 1; si <= samples && !hit; si++)
                        {
                            var at = Vector3.Lerp(from, to, si / (float)samples);
                            var inBox = Vector3.Transform(p - at, linvRot);
                            var q = Vector3.Clamp(inBox, -he, he);
                            hit = Vector3.DistanceSquared(q, inBox) <= r * r;
                        }
                        break;
                    }
                }
                if (!hit) continue;
                var other = g.Items[k];
                if (other == c || IsIgnored(c, other)) continue;
                RecordInside(PairKey(c.id, other.id), new TriggerHit(c, other));
            }
        }
    }

    static float BoundingRadius(Collider c) => c switch
    {
        SphereCollider => c.geomDims.X,
        BoxCollider => (c.geomDims * 0.5f).Length(),
        CapsuleCollider => c.geomDims.X + 0.5f * c.geomDims.Y,
        _ => (J.V(c.shape!.WorldBoundingBox.Max) - J.V(c.shape.WorldBoundingBox.Min)).Length() * 0.5f,
    };

    static float SegmentPointDistSq(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + ab * t, p);
    }

    // ---- trigger enter / exit ----

    void CollectTriggerEvents()
    {
        foreach (var h in jitterTriggerHits)
        {
            if (!h.Current) continue;
            RecordInside(PairKey(h.A.id, h.B.id), h);
        }
        jitterTriggerHits.Clear();

        int stamp = triggerStamp;
        foreach (var (key, pair) in inside)
        {
            if (pair.Seen == stamp) continue;
            ref readonly var h = ref pair.Hit;
            // Gone with its collider (disabled or destroyed, even if back since): no exit.
            if (!h.Current) { inside.Remove(key); continue; }
            // A pair whose moving side sleeps is not re-tested, but it is still inside (a pair with
            // no dynamic side at all is tested every step: missing, it has come apart). A pair
            // that still overlaps has not come apart either, whatever the broad phase missed.
            if ((!HasAwakeDynamic(h.A) && !HasAwakeDynamic(h.B) && !BothStill(h)) || StillOverlapping(h))
            {
                System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(inside, key).Seen = stamp;
                continue;
            }
            events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = h.A, B = h.B, Key = key });
            inside.Remove(key);
        }
        triggerStamp++;
    }

    static bool HasAwakeDynamic(Collider c)
    {
        var body = c.shape?.RigidBody;
        return body != null && body.MotionType == MotionType.Dynamic && body.IsActive;
    }

    // ---- who listens ----

    [Flags]
    internal enum Listen { None = 0, Contact = 1, Trigger = 2 }

    // Read on every event for every component: published copy-on-write, so reads take no lock.
    static volatile Dictionary<Type, Listen> listensByType = new();
    static readonly object listensGate = new();

    /// <summary>The events a behaviour's type handles, looked up once per behaviour (a type lookup
    /// per component per event was most of the cost of handing out hundreds of trigger events).</summary>
    static Listen ListensOf(Behaviour b)
    {
        int l = b.physicsListen;
        if (l < 0) b.physicsListen = l = (int)ListensOf(b.GetType());
        return (Listen)l;
    }

    static Listen ListensOf(Type t)
    {
        if (listensByType.TryGetValue(t, out var l)) return l;
        lock (listensGate)
        {
            if (listensByType.TryGetValue(t, out l)) return l;
            l = Listen.None;
            if (Overrides(t, "OnCollisionEnter", typeof(Collision))) l |= Listen.Contact;
            if (Overrides(t, "OnTriggerEnter", typeof(Collider)) || Overrides(t, "OnTriggerExit", typeof(Collider))) l |= Listen.Trigger;
            listensByType = new Dictionary<Type, Listen>(listensByType) { [t] = l };
            return l;
        }
    }

    static bool Overrides(Type t, string name, Type arg)
    {
        var m = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, new[] { arg });
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Whether any behaviour on the collider's object, or on its body's object, handles the event.</summary>
    static bool Listens(Collider c, Listen what) => (ListenersOf(c) & what) != 0;

    /// <summary>The events handled on the collider's object and its body's object, kept on the
    /// collider while no component anywhere came or went and its body is the same: an event
    /// naming an attached atom nobody listens to then costs no visit to its object or body.</summary>
    static Listen ListenersOf(Collider c)
    {
        var rb = c.attached;
        int epoch = Volatile.Read(ref SceneObject.ListenEpoch);
        if (c.listenEpoch == epoch && c.listenAttached == rb) return (Listen)c.listenCache;
        var o = c.owner;
        var l = o != null ? ListenMask(o) : Listen.None;
        var rbObj = rb?.owner;
        if (rbObj != null && rbObj != o) l |= ListenMask(rbObj);
        c.listenCache = (int)l;
        c.listenAttached = rb;
        c.listenEpoch = epoch;
        return l;
    }

    static PhysicsWorld() => SceneObject.ComponentAdded += OnComponentAdded;

    /// <summary>A contact listener added to an object whose bodies already exist: those bodies may
    /// have been made unhooked (nobody listened then), so they are hooked now, heard from the next step.
    /// Trigger events need no hook: every trigger pair is recorded and filtered at delivery.</summary>
    static void OnComponentAdded(SceneObject o, Component added)
    {
        if (added is not Behaviour b || (ListensOf(b.GetType()) & Listen.Contact) == 0) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Collider c when c.filed && c.world != null:
                    if (c.staticBody?.Tag is BodyLink sl) c.world.Hook(sl);
                    else if (c.attached?.link is { } al) c.world.Hook(al);
                    break;
                case Rigidbody rb when rb.link != null && rb.world != null:
                    rb.world.Hook(rb.link);
                    break;
            }
        }
    }

    void Hook(BodyLink link)
    {
        if (link.hooked) return;
        link.Body.BeginCollide += beginCollide;
        link.hooked = true;
    }

    static bool ObjectListens(SceneObject? o, Listen what) => o != null && (ListenMask(o) & what) != 0;

    /// <summary>The events any behaviour type on the object handles, worked out once per change of its
    /// components: most objects an event names (attached atoms) have no handler, and looking that up
    /// through their components on every event cost a cache miss per component.</summary>
    static Listen ListenMask(SceneObject o)
    {
        int m = o.listenMask;
        if (m >= 0) return (Listen)m;
        var l = Listen.None;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b) l |= ListensOf(b);
        o.listenMask = (int)l;
        return l;
    }

    // ---- delivery ----

    readonly List<Collision> collisionPool = new();
    int collisionsUsed;
    // The delivery order: by kind, then by pair key (a pair has at most one event of a kind in a step).
    // Sorted as bare keys with the events' indices alongside: sorting the events themselves through
    // a comparison moved 40-byte structs and cost a quarter of a millisecond for 500 of them.
    long[] orderKeys = new long[64];
    int[] order = new int[64];

    /// <summary>Hands this step's events to behaviours. Handlers may destroy objects, add forces or run
    /// queries (none of which records events); an event whose collider has left the world since
    /// (destroyed or disabled by an earlier handler) is skipped.</summary>
    void Dispatch()
    {
        if (events.Count == 0) { pointCount = 0; return; }
        int count = SortEvents();
        try
        {
            var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(events);
            for (int n = 0; n < count; n++)
            {
                ref readonly var e = ref all[order[n]];
                if (!e.A.filed || !e.B.filed) continue;
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                        SendTrigger(e.A, e.B, enter: true);
                        if (e.A.filed && e.B.filed) SendTrigger(e.B, e.A, enter: true);
                        break;
                    case EventKind.TriggerExit:
                        SendTrigger(e.A, e.B, enter: false);
                        if (e.A.filed && e.B.filed) SendTrigger(e.B, e.A, enter: false);
                        break;
                    case EventKind.Contact:
                        collisionsUsed = 0;
                        SendContact(e.A, e.B, new ReadOnlySpan<ContactPoint>(points, e.First, e.CountA));
                        if (e.A.filed && e.B.filed)
                            SendContact(e.B, e.A, new ReadOnlySpan<ContactPoint>(points, e.First + e.CountA, e.CountB));
                        break;
                }
            }
        }
        finally
        {
            events.Clear();
            pointCount = 0;
        }
    }

    /// <summary>Fills <see cref="order"/> with the events' indices in delivery order; returns their count.</summary>
    int SortEvents()
    {
        int count = events.Count;
        if (order.Length < count)
        {
            order = new int[Math.Max(count, order.Length * 2)];
            orderKeys = new long[order.Length];
        }
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(events);
        int at = 0;
        for (var kind = EventKind.TriggerEnter; kind <= EventKind.TriggerExit; kind++)
        {
            int start = at;
            for (int i = 0; i < all.Length; i++)
            {
                if (all[i].Kind != kind) continue;
                orderKeys[at] = all[i].Key;
                order[at++] = i;
            }
            if (at - start > 1) Array.Sort(orderKeys, order, start, at - start);
        }
        return count;
    }

    static void SendTrigger(Collider self, Collider other, bool enter)
    {
        if ((ListenersOf(self) & Listen.Trigger) == 0) return;
        var o = self.SceneObject;
        SendTriggerTo(o, other, enter);
        var rbObj = self.attached?.owner;
        if (rbObj != null && rbObj != o) SendTriggerTo(rbObj, other, enter);
    }

    static void SendTriggerTo(SceneObject o, Collider other, bool enter)
    {
        if (o.IsDestroyed || (ListenMask(o) & Listen.Trigger) == 0) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled || (ListensOf(b) & Listen.Trigger) == 0) continue;
            if (enter) b.OnTriggerEnter(other);
            else b.OnTriggerExit(other);
        }
    }

    void SendContact(Collider self, Collider other, ReadOnlySpan<ContactPoint> pts)
    {
        if ((ListenersOf(self) & Listen.Contact) == 0) return;
        var o = self.SceneObject;
        SendContactTo(o, other, pts);
        var rbObj = self.attached?.owner;
        if (rbObj != null && rbObj != o) SendContactTo(rbObj, other, pts);
    }

    void SendContactTo(SceneObject o, Collider other, ReadOnlySpan<ContactPoint> pts)
    {
        if (o.IsDestroyed || (ListenMask(o) & Listen.Contact) == 0) return;
        var comps = o.components;
        Collision? col = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled || (ListensOf(b) & Listen.Contact) == 0) continue;
            if (col == null)
            {
                if (collisionsUsed == collisionPool.Count) collisionPool.Add(new Collision());
                col = collisionPool[collisionsUsed++];
                col.Set(other, pts);
            }
            b.OnCollisionEnter(col);
        }
    }
}
