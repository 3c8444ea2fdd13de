using System.Numerics;

namespace Carom.Engine.Graphics;

/// <summary>A half-line: origin and unit direction.</summary>
public struct Ray
{
    public Vector3 Origin;
    public Vector3 Direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public readonly Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Where the ray meets the plane z = planeZ (the play plane is z = 0); false when parallel or behind.</summary>
    public readonly bool IntersectPlaneZ(float planeZ, out Vector3 point)
    {
        point = default;
        if (MathF.Abs(Direction.Z) < 1e-8f) return false;
        float t = (planeZ - Origin.Z) / Direction.Z;
        if (t < 0f) return false;
        point = GetPoint(t);
        return true;
    }

    public override readonly string ToString() => $"Ray({Origin} -> {Direction})";
}
