using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Characters;

/// <summary>
/// Steers a magnetised atom at its magnet every physics step, for good. Added to an atom only when
/// a magnet takes it, so the thousands of atoms no magnet has touched are not called every step.
/// </summary>
public sealed class AtomMagnetPull : Behaviour
{
    public Vector3 MagnetPosition;
    public float MagnetPower;

    Rigidbody? rb;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (!rb.Exists()) return;
        var p = Transform.Position;
        float distance = Vector3.Distance(MagnetPosition, p);
        // At the magnet itself there is no direction to steer in: hold the atom there.
        if (distance < 1e-6f)
        {
            rb!.Velocity = Vector3.Zero;
            return;
        }
        rb!.Velocity = (MagnetPosition - (p + rb.CenterOfMass)) * MagnetPower * Time.FixedDeltaTime / distance;
    }
}
