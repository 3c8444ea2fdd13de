using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Projectiles;

/// <summary>Spins the model of a thrown blade about its own axis while it flies. It sits on the
/// visual child, never on the round itself, so the physics body keeps its heading.</summary>
public sealed class ProjectileSpin : Behaviour
{
    /// <summary>Local spin axis.</summary>
    public Vector3 Axis = Vector3.UnitX;
    /// <summary>Degrees per second.</summary>
    public float DegreesPerSecond = 1080f;

    protected override void Update()
    {
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
    }
}
