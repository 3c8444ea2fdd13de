using System.Collections;
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Traps;

/// <summary>
/// The atoms a magnet or a vacuum pulls: those in a capsule running 20 m down from the trap, grouped
/// by the enemy they belong to (atoms of no enemy, a shooter's or a prop's, form one group of their
/// own), groups and atoms in the order the zone query found them.
/// </summary>
internal sealed class PullZone
{
    /// <summary>How far below the trap the zone reaches, metres.</summary>
    public const float Length = 20f;

    public readonly List<AtomicCharacterCreator?> Owners = new();
    public readonly List<List<AtomicParticle>> Groups = new();

    /// <summary>The zone's atoms under a trap at <paramref name="from"/> whose up is <paramref name="up"/>.</summary>
    public static PullZone Gather(Vector3 from, Vector3 up, float radius)
    {
        var zone = new PullZone();
        var found = new List<Collider>(256);
        // From the trap along its own down direction: a trap off the world's centre line pulls from
        // straight under itself.
        int n = Physics.OverlapCapsule(from, from - Length * up, radius, found);
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            if (!c.Exists()) continue;
            var atom = c.SceneObject.GetComponent<AtomicParticle>();
            if (atom == null) continue;
            zone.GroupOf(atom.AtomicCharacterCreator).Add(atom);
        }
        return zone;
    }

    List<AtomicParticle> GroupOf(AtomicCharacterCreator? owner)
    {
        for (int j = 0; j < Owners.Count; j++)
            if (ReferenceEquals(Owners[j], owner)) return Groups[j];
        Owners.Add(owner);
        var g = new List<AtomicParticle>();
        Groups.Add(g);
        return g;
    }

    /// <summary>
    /// Releases the zone's atoms <paramref name="speed"/> a frame, the groups taking turns frame by
    /// frame. The first group sets the number of passes (its size / speed); in pass i each group gives
    /// the atoms at i, i + passes, i + 2 passes ..., so every pass spreads over the whole group.
    /// Indices past the end of a smaller group are skipped.
    /// </summary>
    public IEnumerator Release(float power, int speed, IAtomPull trap)
    {
        if (Groups.Count == 0) yield break;
        if (speed < 1) speed = 1;
        int half = Groups[0].Count / speed;
        for (int i = 0; i < half; i++)
        {
            for (int j = 0; j < Groups.Count; j++)
            {
                var g = Groups[j];
                for (int k = 0; k < speed; k++)
                {
                    int index = i + k * half;
                    if (index >= g.Count) break;
                    trap.PullAtom(g[index], power);
                }
                yield return Wait.EndOfFrame;
            }
        }
    }
}

/// <summary>A trap that pulls one atom at a time (the magnet, the vacuum).</summary>
internal interface IAtomPull
{
    void PullAtom(AtomicParticle atom, float power);
}
