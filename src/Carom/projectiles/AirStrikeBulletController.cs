using System.Collections;
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Projectiles;

/// <summary>
/// The air strike's shell: it flies where the strike aimed it, bursts at the first atom it enters
/// (whoever owns it), blasting the atoms around that atom loose, shows its explosion where the shell
/// is, and is gone at the end of that frame. It reacts to nothing else.
/// </summary>
public sealed class AirStrikeBulletController : Behaviour
{
    static readonly int AtomicLayer = GameLayers.Atomic.Index;
    // One per thread: a game running beside this one, on its own thread, queries into its own.
    [ThreadStatic] static List<Collider>? overlapBuffer;

    /// <summary>Explosion effect cloned when the shell bursts.</summary>
    public SceneObject? ExplodeEffects;
    /// <summary>Radius of the atom blast.</summary>
    public float radius = 5f;
    /// <summary>Strength of the atom blast.</summary>
    public float power = 10f;
    bool exploded;

    internal bool Exploded => exploded;

    protected override void OnTriggerEnter(Collider other)
    {
        if (exploded || other.SceneObject.Layer != AtomicLayer) return;
        exploded = true;
        StartSequence(BulletHit(other.Transform.Position));
    }

    IEnumerator BulletHit(Vector3 pos)
    {
        var hits = overlapBuffer ??= new List<Collider>(256);
        int n = Physics.OverlapSphere(pos, radius, hits);
        for (int i = 0; i < n && i < hits.Count; i++)
        {
            var c = hits[i];
            if (!c.Exists()) continue;
            c.SceneObject.GetComponent<AtomicParticle>()?.AtomicExplotion(power, pos, radius, false);
        }
        hits.Clear();
        // The blast is where the shell is, which may be a little short of the atom that set it off.
        if (ExplodeEffects != null) Instantiate(ExplodeEffects, Transform.Position, Quaternion.Identity);
        yield return Wait.EndOfFrame;
        Destroy(SceneObject);
    }
}
