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
    float lastDistance = float.PositiveInfinity;
    int stuckSteps;
    /// <summary>Where it last came to rest, what it then saw in its way (and where that stood), and
    /// the steps it has been woken since it last looked.</summary>
    Vector3 restPosition;
    Collider? blocker;
    Vector3 blockerAt;
    int wokenSteps;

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
        // Pressed against a wall on its way: it rests there, asleep, until something wakes it. Steered
        // into the wall at full speed every step, each stayed a fast body swept for contacts, and a
        // heap of them in one corner swept against one another (Level57: 300-600 ms a step).
        if (stuckSteps >= StuckSteps)
        {
            if (rb!.IsSleeping) return;
            // Woken (Jitter2 wakes what rests a hair off a surface, what touched a body it removes, and
            // a whole heap when one more atom lands on it) with the way still shut: back to rest. With
            // nothing left in the way (a charge's box goes when it blows): steered on. Looking costs a
            // ray from inside the heap through every atom's box in it, and the heap wakes whole every
            // step that another atom lands, so an atom that has not been moved, with what it last saw
            // in its way still there and unmoved, looks again only every few steps it is woken.
            bool moved = Vector3.DistanceSquared(p, restPosition) > MovedWhileResting * MovedWhileResting;
            bool blockerStays = blocker.Exists() && blocker!.IsActiveAndEnabled && blocker.Transform.Position == blockerAt;
            if (!moved && blockerStays && ++wokenSteps % LookEvery != 0)
            {
                rb.Sleep();
                return;
            }
            if (Physics.Raycast(p, (MagnetPosition - p) / distance, out var hit, LookAhead, Blocking, hitTriggers: false))
            {
                rb.Sleep();
                restPosition = p;
                blocker = hit.Collider;
                blockerAt = blocker.Transform.Position;
                return;
            }
            blocker = null;
            stuckSteps = 0;
            lastDistance = float.PositiveInfinity;
        }
        stuckSteps = lastDistance - distance < StuckProgress ? stuckSteps + 1 : 0;
        lastDistance = distance;
        if (stuckSteps >= StuckSteps)
        {
            rb!.Sleep();
            restPosition = p;
            return;
        }
        var to = MagnetPosition - (p + rb!.CenterOfMass);
        // The last stretch is covered exactly, so the atom lands on the magnet instead of overshooting
        // (a step carries it MagnetPower x dt metres a second for dt seconds).
        if (distance <= MagnetPower * dt * dt)
        {
            rb.Velocity = to / dt;
            return;
        }
        rb.Velocity = to * MagnetPower * dt / distance;
    }

    /// <summary>Distance (metres) under which an atom counts as on its magnet (gravity sags a steered
    /// atom by a few millimetres each step).</summary>
    const float ArrivedDistance = 0.01f;

    /// <summary>An atom steered this many steps in a row without coming <see cref="StuckProgress"/>
    /// (metres) nearer its magnet in a step is held against something (it jitters at the wall).</summary>
    const int StuckSteps = 2;
    const float StuckProgress = 0.005f;

    /// <summary>How far ahead a held atom looks for what holds it (metres: it rests 5-6 cm from the
    /// surface, centre to surface).</summary>
    const float LookAhead = 0.15f;

    /// <summary>A resting atom woken looks whether its way is still shut once in this many steps, and
    /// every time if it was moved more than <see cref="MovedWhileResting"/> metres or what held it went.</summary>
    const int LookEvery = 8;
    const float MovedWhileResting = 0.01f;

    /// <summary>What can hold an atom back: everything but other atoms and the layers it passes through.</summary>
    static readonly int Blocking = ~(GameLayers.Atomic.Mask | GameLayers.IgnoreBullet.Mask | GameLayers.zZero.Mask);
}
