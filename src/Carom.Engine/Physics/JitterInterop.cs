using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Carom.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2 maths (same layouts, so these are free).</summary>
internal static class J
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector V(Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 V(in JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion Q(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The collider a Jitter2 proxy belongs to, or null for shapes not made by the engine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Collider? OwnerOf(IDynamicTreeProxy p) => p switch
    {
        TaggedSphere s => s.Owner,
        TaggedBox b => b.Owner,
        TaggedShape t => t.Owner,
        TaggedCapsule k => k.Owner,
        _ => null,
    };

    /// <summary>The layer of the collider a Jitter2 proxy belongs to (as it was when the shape was
    /// made: a collider whose layer changes gets new shapes), or -1 for shapes not made by the engine.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int LayerOf(IDynamicTreeProxy p) => p switch
    {
        TaggedSphere s => s.Layer,
        TaggedBox b => b.Layer,
        TaggedShape t => t.Layer,
        TaggedCapsule k => k.Layer,
        _ => -1,
    };
}

/// <summary>A sphere centred on its body, tagged with the collider it stands for.</summary>
internal sealed class TaggedSphere : SphereShape
{
    public readonly Collider Owner;
    public readonly int Layer;
    public TaggedSphere(float radius, Collider owner) : base(radius) { Owner = owner; Layer = owner.layer; }
}

// Boxes and capsules centred on their body and aligned with it are kept as themselves: wrapped in
// a transformed shape, every support point of the narrow phase pays a matrix product (a floor or
// wall under thousands of loose atoms is a box like that).

/// <summary>A box centred on its body, in its axes, tagged with its collider.</summary>
internal sealed class TaggedBox : BoxShape
{
    public readonly Collider Owner;
    public readonly int Layer;
    public TaggedBox(JVector size, Collider owner) : base(size) { Owner = owner; Layer = owner.layer; }
}

/// <summary>A capsule centred on its body, along its y axis, tagged with its collider.</summary>
internal sealed class TaggedCapsule : CapsuleShape
{
    public readonly Collider Owner;
    public readonly int Layer;
    public TaggedCapsule(float radius, float length, Collider owner) : base(radius, length) { Owner = owner; Layer = owner.layer; }
}

/// <summary>Any other collider shape, offset and turned inside its body, tagged with its collider.</summary>
internal sealed class TaggedShape : TransformedShape
{
    public readonly Collider Owner;
    public readonly int Layer;
    public TaggedShape(RigidBodyShape shape, JVector translation, JMatrix transformation, Collider owner)
        : base(shape, translation, transformation) { Owner = owner; Layer = owner.layer; }
}
