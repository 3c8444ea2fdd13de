using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Levels;
using Carom.Projectiles;

namespace Carom.Traps;

/// <summary>
/// A breakable wooden plank enemies stand on. The moment it is hit it drops the enemy standing on
/// it, lets go of its hold (it starts to fall) and, after its delay, explodes where it has fallen to
/// like a TNT charge, setting off charges near it; two seconds later it is gone.
/// </summary>
public sealed class ObstacleWood : Behaviour, IBulletTrap
{
    /// <summary>Played at the blast (optional).</summary>
    public Feedbacks? GunHitFeedbacks;
    /// <summary>The visible plank; hidden at the blast.</summary>
    [RequiredReference] public SceneObject? Model;
    /// <summary>Splinters and dust; shown at the blast if set.</summary>
    public SceneObject? Effect;
    public float radius;
    public float power;
    /// <summary>TNT charges within this many metres go off half a second after the plank.</summary>
    public float tntEffectRadius = 2f;

    Collider? cl;
    Rigidbody? rb;
    /// <summary>The last enemy whose trigger volume this plank entered: the one it drops.</summary>
    public AtomicCharacterCreator? AtomicCharacterCreatorForDrop;
    bool Exploded;
    List<Collider>? hits;

    public bool IsExploded => Exploded;
    int IBulletTrap.BulletTrapOrder => BulletTrapOrders.ObstacleWood;
    void IBulletTrap.OnBulletHit(System.Numerics.Vector3 bulletPosition) => Explode(0f);

    protected override void Start()
    {
        cl = GetComponent<Collider>();
        rb = GetComponent<Rigidbody>();
    }

    protected override void OnCloned(CloneMap map) => hits = null;

    /// <summary>Breaks the plank: its enemy drops now, it falls, and it blasts
    /// <paramref name="waitForExplode"/> seconds later. Only the first call counts.</summary>
    public void Explode(float waitForExplode)
    {
        if (Exploded) return;
        Exploded = true;
        cl ??= GetComponent<Collider>();
        rb ??= GetComponent<Rigidbody>();
        if (AtomicCharacterCreatorForDrop.Exists()) AtomicCharacterCreatorForDrop!.ActivateRagDoll(true, false);
        if (rb.Exists()) rb!.IsKinematic = false;
        if (cl.Exists()) Destroy(cl);
        hits ??= new List<Collider>(64);
        if (SceneObject.ActiveInHierarchy)
            StartSequence(TrapBlast.BlastAndRemove(this, waitForExplode, hits, radius, power, tntEffectRadius, Effect, GunHitFeedbacks, Model));
    }
}
