using System.Collections;
using Carom.Characters;
using Carom.Engine.Core;

namespace Carom.Traps;

/// <summary>
/// A magnet. When its switch starts it, it tears the atoms under it loose a few a frame and steers
/// them at itself for good; their enemies fly at it.
/// </summary>
public sealed class Magnet : Behaviour, IAtomPull
{
    /// <summary>Zone radius, metres.</summary>
    const float ZoneRadius = 1.5f;

    /// <summary>Switched on when the magnet starts pulling (optional).</summary>
    public SceneObject? MagnetEffect;

    /// <summary>The pull, as a timed sequence for the switch to own.</summary>
    public IEnumerator Run(float power, int speed)
    {
        if (MagnetEffect != null) MagnetEffect.SetActive(true);
        var zone = PullZone.Gather(Transform.Position, Transform.Up, ZoneRadius);
        return zone.Release(power, speed, this);
    }

    void IAtomPull.PullAtom(AtomicParticle atom, float power)
    {
        // Each atom a little weaker or stronger, so the stream spreads out on its way.
        if (atom.Exists()) atom.Magnet(power * Rand.Range(0.5f, 1f), Transform.Position);
    }
}
