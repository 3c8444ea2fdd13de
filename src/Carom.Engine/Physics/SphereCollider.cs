/*
 * Derives a world radius from the local radius and the object's scale, and builds both the physics
 * shape and the volume from it.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Carom.Engine.Physics;

/// <summary>A sphere; its radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        // Assigning the current value again skips ShapeChanged.
        set { if (radius == value) return; radius = value; ShapeChanged(); }
    }

    /// <summary>
    /// The floor keeps a zero radius or scale from giving a zero-size sphere: radius 0 yields
    /// 0.0001.
    /// </summary>
    internal float WorldRadius(Vector3 lossyScale) => MathF.Max(1e-4f, radius * MaxAbs(lossyScale));

    internal override RigidBodyShape CreateShape(Vector3 lossyScale) => new SphereShape(WorldRadius(lossyScale));

    internal override float Volume(Vector3 lossyScale)
    {
        float r = WorldRadius(lossyScale);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}
