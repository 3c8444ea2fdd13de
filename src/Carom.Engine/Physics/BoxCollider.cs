/*
 * Builds a Jitter2 box and its volume from the size and the object's scale, both through WorldSize
 * so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Carom.Engine.Physics;

/// <summary>A box of full extents <see cref="Size"/> in the object's axes, scaled per axis.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { if (size == value) return; size = value; ShapeChanged(); }
    }

    /// <summary>
    /// Abs handles mirrored scales and the floor keeps a flat axis above zero: size (2, 1, 0) at
    /// scale (-1, 1, 1) gives (2, 1, 0.0001).
    /// </summary>
    internal Vector3 WorldSize(Vector3 lossyScale) => Vector3.Max(new Vector3(1e-4f), Vector3.Abs(size * lossyScale));

    internal override RigidBodyShape CreateShape(Vector3 lossyScale)
    {
        var s = WorldSize(lossyScale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override float Volume(Vector3 lossyScale)
    {
        var s = WorldSize(lossyScale);
        return s.X * s.Y * s.Z;
    }
}
