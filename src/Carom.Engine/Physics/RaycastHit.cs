using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Physics;

/// <summary>What a ray cast hit: the point, the surface normal there, how far along the ray, and whose collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public Transform Transform;
    public Rigidbody? Rigidbody;
}
