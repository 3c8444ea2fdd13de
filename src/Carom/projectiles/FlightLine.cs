using System.Numerics;

namespace Carom.Projectiles;

/// <summary>
/// Where a straight flight met a face. A fast round in depth is caught by the physics a step
/// late, after its contact has already slid it some way along a slanted face; the ricochet is put
/// back where the round's own line, started at <paramref name="from"/> with velocity
/// <paramref name="v"/>, first came within <paramref name="radius"/> of the face (a point on it and
/// its normal toward the round), so a plate sends the round off where the scope showed it landing.
/// </summary>
public static class FlightLine
{
    public static bool MetFace(Vector3 from, Vector3 v, float radius, Vector3 onFace, Vector3 normal, out Vector3 at)
    {
        at = from;
        if (normal.LengthSquared() < 1e-12f) return false;
        normal = Vector3.Normalize(normal);
        float closing = Vector3.Dot(v, normal);
        if (closing > -1e-4f) return false;
        float t = (Vector3.Dot(onFace - from, normal) + radius) / closing;
        if (!(t >= 0f) || !float.IsFinite(t)) return false;
        at = from + v * t;
        return true;
    }
}
