using System.Collections;
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;

namespace Carom.Traps;

/// <summary>
/// The two queries every exploding trap makes: blow the atoms in a sphere loose, and set off the TNT
/// charges in a sphere. Callers pass their own buffer (one per trap, reused), so a chain of blasts
/// allocates nothing.
/// </summary>
internal static class TrapBlast
{
    /// <summary>Every atom whose collider touches the sphere gets <c>AtomicExplotion(power, centre, radius, false)</c>.</summary>
    public static void Atoms(List<Collider> buffer, Vector3 centre, float queryRadius, float power, Vector3 forceCentre, float radius)
    {
        // Only atoms not yet blown are asked for: a blast does nothing to the rest, and a chain of
        // blasts over one room would otherwise put its thousands of blown atoms in order again and again.
        Blow(buffer, Physics.OverlapSphere(centre, queryRadius, buffer, NotYetBlown), power, forceCentre, radius);
    }

    /// <summary>The same blast, asked through a run of queries (see <see cref="AtomsRun"/>).</summary>
    public static void Atoms(SphereQueryRun run, List<Collider> buffer, Vector3 centre, float queryRadius, float power, Vector3 forceCentre, float radius) =>
        Blow(buffer, run.Overlap(centre, queryRadius, buffer), power, forceCentre, radius);

    static void Blow(List<Collider> buffer, int n, float power, Vector3 forceCentre, float radius)
    {
        for (int i = 0; i < n; i++)
        {
            var c = buffer[i];
            if (!c.Exists()) continue;
            c.SceneObject.GetComponent<AtomicParticle>()?.AtomicExplotion(power, forceCentre, radius, false);
        }
        buffer.Clear();
    }

    /// <summary>A run of blasts round centres up to <paramref name="reach"/> apart, for a trap that
    /// blasts round every atom touching it: each later blast of a step looks only at the atoms the
    /// first one's look-up found, less those blown since. Only atoms on "Atomic" are blown.</summary>
    public static SphereQueryRun AtomsRun(float reach) => new(NotYetBlownOnAtomic, reach);

    static readonly Func<Collider, bool> NotYetBlown = c => c.SceneObject.GetComponent<AtomicParticle>() is { IsExploded: false };
    static readonly Func<Collider, bool> NotYetBlownOnAtomic = c => c.SceneObject.Layer == GameLayers.Atomic && NotYetBlown(c);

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

    /// <summary>
    /// The blast of a charge or a plank, as a timed sequence of the trap: after the wait, where the
    /// trap stands now, the charges within <paramref name="chainRadius"/> are set off and the atoms
    /// within <paramref name="radius"/> blown apart; the effect shows, the feedback plays, the model
    /// hides, and two seconds later the trap is gone. The chain is looked up before the atoms are
    /// released: the same charges are found either way, and the query does not then have to file
    /// hundreds of freshly released atoms first.
    /// </summary>
    public static IEnumerator BlastAndRemove(Behaviour trap, float wait, List<Collider> hits, float radius, float power,
        float chainRadius, SceneObject? effect, Feedbacks? feedback, SceneObject? model)
    {
        yield return Wait.Seconds(wait);
        var p = trap.Transform.Position;
        Chain(hits, p, chainRadius);
        if (radius > 0f && power > 0f) Atoms(hits, p, radius, power, p, radius);
        if (effect != null) effect.SetActive(true);
        if (feedback.Exists()) feedback!.Play();
        if (model != null) model.SetActive(false);
        yield return Wait.Seconds(TrapTimings.RemoveAfterBlast);
        Behaviour.Destroy(trap.SceneObject);
    }

    /// <summary>Seconds between the links of a TNT chain.</summary>
    public const float ChainDelay = 0.5f;
}
