using System.Collections;
using System.Numerics;
using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Projectiles;

namespace Carom.Traps;

/// <summary>
/// An explosive cube. Set off, it blows the atoms around it apart after its delay and knocks loose
/// what stands in the column above it: bodies there start to fall and animators stop. It stays in
/// the level, spent, without its collider.
/// </summary>
public sealed class ObstacleCube : Behaviour, IBulletTrap
{
    /// <summary>Capsule radius of the knocked-loose column, metres.</summary>
    const float ColumnRadius = 1f;

    /// <summary>Played at the blast (optional).</summary>
    public Feedbacks? GunHitFeedbacks;
    public float radius;
    public float power;
    /// <summary>Height of the column above the cube whose contents are knocked loose, metres.</summary>
    public float DropEnemyEffectRadius = 4f;

    Collider? cl;
    bool Exploded;
    List<Collider>? hits;

    public bool IsExploded => Exploded;
    int IBulletTrap.BulletTrapOrder => BulletTrapOrders.ObstacleCube;
    void IBulletTrap.OnBulletHit(Vector3 bulletPosition) => Explode(0f);

    protected override void Start() => cl = GetComponent<Collider>();

    protected override void OnCloned(CloneMap map) => hits = null;

    /// <summary>Sets the cube off; it blasts <paramref name="waitForExplode"/> seconds later. Only the first call counts.</summary>
    public void Explode(float waitForExplode)
    {
        if (Exploded) return;
        Exploded = true;
        cl ??= GetComponent<Collider>();
        if (cl.Exists()) Destroy(cl);
        if (SceneObject.ActiveInHierarchy) StartSequence(Blast(waitForExplode));
    }

    IEnumerator Blast(float waitForExplode)
    {
        yield return Wait.Seconds(waitForExplode);
        var p = Transform.Position;
        hits ??= new List<Collider>(64);
        if (radius > 0f && power > 0f) TrapBlast.Atoms(hits, p, radius, power, p, radius);
        if (DropEnemyEffectRadius > 0f) KnockLoose(p);
        if (GunHitFeedbacks.Exists()) GunHitFeedbacks!.Play();
    }

    /// <summary>Whatever stands in the column above falls: bodies go dynamic with gravity, animators
    /// stop. Atoms are left to the blast.</summary>
    void KnockLoose(Vector3 p)
    {
        int n = Physics.OverlapCapsule(p, p + DropEnemyEffectRadius * Vector3.UnitY, ColumnRadius, hits!);
        for (int i = 0; i < n; i++)
        {
            var c = hits![i];
            if (!c.Exists()) continue;
            var o = c.SceneObject;
            if (o.Layer == GameLayers.Atomic) continue;
            var body = o.GetComponent<Rigidbody>();
            if (body.Exists())
            {
                body!.UseGravity = true;
                body.IsKinematic = false;
            }
            var animator = o.GetComponent<Animator>();
            if (animator.Exists()) animator!.Enabled = false;
        }
        hits!.Clear();
    }
}
