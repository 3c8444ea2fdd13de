using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Carom.Engine.Physics;

/// <summary>
/// A capsule along one of the object's axes (<see cref="Direction"/> 0 = x, 1 = y, 2 = z).
/// <see cref="Height"/> is the full length, caps included; it scales with that axis, the radius
/// with the larger of the other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    int direction = 1;

    public float Radius
    {
        get => radius;
        set { if (radius == value) return; radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { if (height == value) return; height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "capsule direction must be 0 (x), 1 (y) or 2 (z)");
            if (direction == value) return;
            direction = value;
            ShapeChanged();
        }
    }

    /// <summary>World radius and the length of the straight middle part.</summary>
    internal (float radius, float length) WorldDims(Vector3 lossyScale)
    {
        var s = Vector3.Abs(lossyScale);
        float along = direction == 0 ? s.X : direction == 1 ? s.Y : s.Z;
        float across = direction == 0 ? MathF.Max(s.Y, s.Z) : direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Max(1e-4f, radius * across);
        float len = MathF.Max(0f, height * along - 2f * r);
        return (r, len);
    }

    internal override Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f), // y onto x
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),  // y onto z
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        var (r, len) = WorldDims(lossyScale);
        return new CapsuleShape(r, len);
    }

    internal override float Volume(Vector3 lossyScale)
    {
        var (r, len) = WorldDims(lossyScale);
        return MathF.PI * r * r * (len + 4f / 3f * r);
    }
}
