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
        float dt = Time.FixedDeltaTime;
        // At the magnet: held there, asleep. Thousands of atoms jittering about one point (each step
        // carrying them past it and back) kept every one of them awake and overlapping all the
        // others, and the broad phase paid for every pair of them each step.
        if (distance < ArrivedDistance)
        {
            if (!rb!.IsSleeping) rb.Sleep();
            return;
        }
        var to = MagnetPosition - (p + rb!.CenterOfMass);
        // The last stretch is covered exactly, so the atom lands on the magnet instead of overshooting.
        if (distance <= MagnetPower * dt)
        {
            rb.Velocity = to / dt;
            return;
        }
        rb.Velocity = to * MagnetPower * dt / distance;
    }

    /// <summary>Distance (metres) under which an atom counts as on its magnet (gravity sags a steered
    /// atom by a few millimetres each step).</summary>
    const float ArrivedDistance = 0.01f;
}
