using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Traps;

/// <summary>
/// The two queries every exploding trap makes: blow the atoms in a sphere loose, and set off the TNT
/// charges in a sphere. Callers pass their own buffer (one per trap, reused), so a chain of blasts
/// allocates nothing.
/// </summary>
internal static class TrapBlast
{
    /// <summary>Every atom whose collider touches the sphere gets <c>AtomicExplotion(power, centre, radius, false)</c>.
    /// <paramref name="atomicOnly"/> also asks the atom's object to be on "Atomic".</summary>
    public static void Atoms(List<Collider> buffer, Vector3 centre, float queryRadius, float power, Vector3 forceCentre, float radius, bool atomicOnly = false)
    {
        int n = Physics.OverlapSphere(centre, queryRadius, buffer);
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            if (!c.Exists()) continue;
            if (atomicOnly && c.SceneObject.Layer != GameLayers.Atomic) continue;
            c.SceneObject.GetComponent<AtomicParticle>()?.AtomicExplotion(power, forceCentre, radius, false);
        }
        buffer.Clear();
    }

    /// <summary>Sets off, 0.5 s later, every TNT charge with a collider inside the sphere (one already
    /// set off ignores it).</summary>
    public static void Chain(List<Collider> buffer, Vector3 centre, float chainRadius)
    {
        if (!(chainRadius > 0f)) return;
        int n = Physics.OverlapSphere(centre, chainRadius, buffer);
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            if (!c.Exists()) continue;
            c.SceneObject.GetComponent<ObstacleTNT>()?.Explode(ChainDelay);
        }
        buffer.Clear();
    }

    /// <summary>Seconds between the links of a TNT chain.</summary>
    public const float ChainDelay = 0.5f;
}
