using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Carom.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Contacts of a sphere with a sphere, a box or a capsule, found in closed form and handed to
    /// Jitter2 as its own narrow phase would (points on both surfaces, normal from the body of the
    /// smaller shape id to the other). Thousands of loose atoms rest on floors and walls: the
    /// general convex test costs several times more per pair than the closest point on a box.
    /// Runs inside the pair filter, on Jitter2's worker threads when stepping multi-threaded.
    /// Returns false for pairs it does not handle (Jitter2 tests those itself).
    /// </summary>
    bool ContactInClosedForm(RigidBodyShape sa, RigidBodyShape sb)
    {
        TaggedSphere sphere;
        RigidBodyShape other;
        if (sa is TaggedSphere s1) { sphere = s1; other = sb; }
        else if (sb is TaggedSphere s2) { sphere = s2; other = sa; }
        else return false;
        if (other is not (TaggedSphere or TaggedBox or TaggedCapsule)) return false;

        var bs = sphere.RigidBody;
        var bo = other.RigidBody;
        // Fast bodies get Jitter2's predicted contacts; pairs with nothing awake and moving are dropped by it.
        if (bs.EnableCcd || bo.EnableCcd) return false;
        if (!(bs.MotionType == MotionType.Dynamic && bs.IsActive) && !(bo.MotionType == MotionType.Dynamic && bo.IsActive)) return false;

        var c = J.V(bs.Position);
        float r = sphere.Radius;
        Vector3 n, onOther;   // n: unit, from the sphere's centre towards the other shape
        switch (other)
        {
            case TaggedSphere os:
            {
                var oc = J.V(bo.Position);
                float rr = r + os.Radius;
                var d = oc - c;
                float len2 = d.LengthSquared();
                if (len2 > rr * rr) return true;
                float len = MathF.Sqrt(len2);
                n = len > 1e-9f ? d / len : Vector3.UnitY;
                onOther = oc - n * os.Radius;
                break;
            }
            case TaggedBox box:
            {
                var q = J.Q(bo.Orientation);
                var p = J.V(bo.Position);
                var he = J.V(box.Size) * 0.5f;
                var local = Vector3.Transform(c - p, Quaternion.Conjugate(q));
                var closest = Vector3.Clamp(local, -he, he);
                var d = closest - local;
                float len2 = d.LengthSquared();
                if (len2 > 1e-18f)
                {
                    if (len2 > r * r) return true;
                    float len = MathF.Sqrt(len2);
                    n = Vector3.Transform(d / len, q);
                    onOther = p + Vector3.Transform(closest, q);
                }
                else
                {
                    // Centre inside the box: out through the nearest face.
                    var depth = he - Vector3.Abs(local);
                    int axis = depth.X <= depth.Y && depth.X <= depth.Z ? 0 : depth.Y <= depth.Z ? 1 : 2;
                    float side = (axis == 0 ? local.X : axis == 1 ? local.Y : local.Z) >= 0f ? 1f : -1f;
                    var face = axis == 0 ? new Vector3(side, 0, 0) : axis == 1 ? new Vector3(0, side, 0) : new Vector3(0, 0, side);
                    var onFace = local;
                    if (axis == 0) onFace.X = side * he.X; else if (axis == 1) onFace.Y = side * he.Y; else onFace.Z = side * he.Z;
                    n = -Vector3.Transform(face, q);
                    onOther = p + Vector3.Transform(onFace, q);
                }
                break;
            }
            default:
            {
                var cap = (TaggedCapsule)other;
                var q = J.Q(bo.Orientation);
                var p = J.V(bo.Position);
                var half = Vector3.Transform(new Vector3(0f, 0.5f * cap.Length, 0f), q);
                var a = p - half;
                var ab = half * 2f;
                float len2ab = ab.LengthSquared();
                float t = len2ab > 1e-12f ? Math.Clamp(Vector3.Dot(c - a, ab) / len2ab, 0f, 1f) : 0f;
                var s = a + ab * t;
                float rr = r + cap.Radius;
                var d = s - c;
                float len2 = d.LengthSquared();
                if (len2 > rr * rr) return true;
                float len = MathF.Sqrt(len2);
                n = len > 1e-9f ? d / len : Vector3.Normalize(Vector3.Cross(ab, Vector3.UnitZ) + new Vector3(0f, 1e-6f, 0f));
                onOther = s - n * cap.Radius;
                break;
            }
        }

        var onSphere = c + n * r;
        if (sphere.ShapeId < other.ShapeId)
        {
            JVector p1 = J.V(onSphere), p2 = J.V(onOther), nrm = J.V(n);
            world.RegisterContact(sphere.ShapeId, other.ShapeId, bs, bo, in p1, in p2, in nrm);
        }
        else
        {
            JVector p1 = J.V(onOther), p2 = J.V(onSphere), nrm = J.V(-n);
            world.RegisterContact(other.ShapeId, sphere.ShapeId, bo, bs, in p1, in p2, in nrm);
        }
        return true;
    }
}
