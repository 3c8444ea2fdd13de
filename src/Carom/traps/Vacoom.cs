using System.Collections;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Traps;

/// <summary>
/// A vacuum. When its switch starts it, it strips the atoms under it loose a few a frame and flings
/// each once at itself; their enemies are lifted off. Any loose solid atom that touches it is
/// swallowed.
/// </summary>
public sealed class Vacoom : Behaviour, IAtomPull
{
    /// <summary>Zone radius, metres.</summary>
    const float ZoneRadius = 2f;

    /// <summary>The pull, as a timed sequence for the switch to own.</summary>
    public IEnumerator Run(float power, int speed)
    {
        var zone = PullZone.Gather(Transform.Position, Transform.Up, ZoneRadius);
        return zone.Release(power, speed, this);
    }

    void IAtomPull.PullAtom(AtomicParticle atom, float power)
    {
        if (atom.Exists()) atom.Vacoom(power, Transform.Position);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var o = collision.SceneObject;
        if (o.Layer == GameLayers.Atomic) Destroy(o);
    }
}
