using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Levels;
using Carom.Projectiles;

namespace Carom.Traps;

/// <summary>
/// An explosive charge. Set off (by a shot, a beam, a falling weight, a neighbour's blast or an atom
/// flying into it) it blows the atoms around it apart after its delay, sets off the charges within
/// reach half a second later, shows its explosion, hides its model and is gone two seconds on.
/// </summary>
public sealed class ObstacleTNT : Behaviour, IBulletTrap
{
    /// <summary>Played at the blast (optional).</summary>
    public Feedbacks? GunHitFeedbacks;
    /// <summary>The visible charge; hidden at the blast.</summary>
    [RequiredReference] public SceneObject? Model;
    /// <summary>The explosion; shown at the blast.</summary>
    [RequiredReference] public SceneObject? Effect;
    /// <summary>Radius of the atom blast and of its push, metres.</summary>
    public float radius;
    /// <summary>Push given to each atom.</summary>
    public float power;
    /// <summary>Charges within this many metres go off half a second after this one.</summary>
    public float tntEffectRadius = 2f;

    Collider? cl;
    bool Exploded;
    List<Collider>? hits;

    public bool IsExploded => Exploded;
    int IBulletTrap.BulletTrapOrder => BulletTrapOrders.ObstacleTNT;
    void IBulletTrap.OnBulletHit(System.Numerics.Vector3 bulletPosition) => Explode(0f);

    protected override void Start() => cl = GetComponent<Collider>();

    protected override void OnCloned(CloneMap map) => hits = null;

    /// <summary>Sets the charge off; it blasts <paramref name="waitForExplode"/> seconds later (0: on a
    /// later frame). Only the first call counts.</summary>
    public void Explode(float waitForExplode)
    {
        if (Exploded) return;
        Exploded = true;
        // Before its first frame the collider is not taken yet: the object's first one is the same.
        cl ??= GetComponent<Collider>();
        if (cl.Exists()) Destroy(cl);
        hits ??= new List<Collider>(64);
        if (SceneObject.ActiveInHierarchy)
            StartSequence(TrapBlast.BlastAndRemove(this, waitForExplode, hits, radius, power, tntEffectRadius, Effect, GunHitFeedbacks, Model));
    }

    /// <summary>An atom flying into the charge sets it off at once; its trigger volume and its solid
    /// box go, so loose atoms stop landing on a charge that is about to be gone.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != GameLayers.Atomic) return;
        Explode(0f);
        var capsule = GetComponent<CapsuleCollider>();
        if (capsule.Exists()) Destroy(capsule);
        var box = GetComponent<BoxCollider>();
        if (box.Exists()) Destroy(box);
    }
}
