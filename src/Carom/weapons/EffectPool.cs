using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Weapons;

/// <summary>
/// A held beam leaves an effect at every hit of every step (up to nine a step): cloning a fresh
/// object each time would allocate without end. The pool keeps a ring of clones per template and
/// restarts the oldest instead, so a warm beam makes nothing new and the number of live effects is
/// bounded by the ring, however long the beam is held.
/// </summary>
public sealed class EffectPool
{
    public const int DefaultRing = 24;

    readonly int ring;
    readonly Dictionary<SceneObject, Slots> byTemplate = new(ReferenceEqualityComparer.Instance);

    sealed class Slots
    {
        public readonly SceneObject?[] Items;
        public readonly ParticleEffect[][] Effects;
        public int Next;
        public Slots(int n)
        {
            Items = new SceneObject?[n];
            Effects = new ParticleEffect[n][];
        }
    }

    public EffectPool(int ring = DefaultRing) => this.ring = Math.Max(1, ring);

    /// <summary>Live effect objects held by the pool (bench and tests).</summary>
    public int Live
    {
        get
        {
            int n = 0;
            foreach (var s in byTemplate.Values)
                foreach (var o in s.Items) if (o.Exists()) n++;
            return n;
        }
    }

    public void Spawn(SceneObject template, Vector3 at, Transform? parent)
    {
        if (!byTemplate.TryGetValue(template, out var slots))
        {
            slots = new Slots(ring);
            byTemplate[template] = slots;
        }
        int k = slots.Next;
        slots.Next = (k + 1) % ring;
        var item = slots.Items[k];
        if (!item.Exists() || item!.Transform.Parent != parent)
        {
            if (item.Exists()) Behaviour.Destroy(item);
            item = Behaviour.Instantiate(template, at, Quaternion.Identity, parent);
            slots.Items[k] = item;
            slots.Effects[k] = item.GetComponentsInChildren<ParticleEffect>(includeInactive: true).ToArray();
            // Pooled effects stay for their next turn: they stop, they are not removed.
            foreach (var fx in slots.Effects[k]) fx.DestroyWhenDone = false;
            return;
        }
        item.Transform.Position = at;
        item.SetActive(true);
        foreach (var fx in slots.Effects[k]) fx.Play();
    }

    /// <summary>Removes every pooled effect (the gun goes).</summary>
    public void Clear()
    {
        foreach (var s in byTemplate.Values)
            for (int i = 0; i < s.Items.Length; i++)
            {
                if (s.Items[i].Exists()) Behaviour.Destroy(s.Items[i]);
                s.Items[i] = null;
            }
    }
}
