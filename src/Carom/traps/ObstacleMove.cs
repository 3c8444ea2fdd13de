using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Projectiles;

namespace Carom.Traps;

/// <summary>
/// A push block. Every shot pushes it toward the point it is given (a bullet gives where it struck,
/// a beam a point it works out from the gun), harder the farther that point is; every atom the block
/// reaches blows the atoms around the block apart.
/// </summary>
public sealed class ObstacleMove : Behaviour, IBulletTrap
{
    /// <summary>Played on every push (optional).</summary>
    public Feedbacks? GunHitFeedbacks;
    /// <summary>Played at the first atom contact (optional).</summary>
    public Feedbacks? DropFeedbacks;
    /// <summary>Shown on every push (optional).</summary>
    public SceneObject? Effect;
    public float killRadius;
    public float killPower;
    /// <summary>Push strength per metre between the block and the point.</summary>
    public float movePower = 100f;
    bool Exploded;
    Rigidbody? rb;
    List<Collider>? hits;
    SphereQueryRun? blasts;

    public bool IsExploded => Exploded;
    int IBulletTrap.BulletTrapOrder => BulletTrapOrders.ObstacleMove;
    void IBulletTrap.OnBulletHit(Vector3 bulletPosition) => Move(bulletPosition);

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void OnCloned(CloneMap map) { hits = null; blasts = null; }

    /// <summary>Pushes the block toward <paramref name="pos"/> with a plain force that grows with the
    /// distance. Every call pushes again.</summary>
    public void Move(Vector3 pos)
    {
        rb ??= GetComponent<Rigidbody>();
        if (movePower > 0f && rb.Exists()) rb!.AddForce((pos - Transform.Position) * movePower);
        if (Effect != null)
        {
            // Shown again on every push: a restart, so each shove puffs.
            Effect.SetActive(false);
            Effect.SetActive(true);
        }
        if (GunHitFeedbacks.Exists()) GunHitFeedbacks!.Play();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Layer != GameLayers.Atomic) return;
        if (!Exploded && DropFeedbacks.Exists()) DropFeedbacks!.Play();
        Exploded = true;
        var p = Transform.Position;
        hits ??= new List<Collider>(128);
        // Every atom it runs into asks about the same sphere, round the block, in one step.
        blasts ??= TrapBlast.AtomsRun(0f);
        TrapBlast.Atoms(blasts, hits, p, killRadius, killPower, p, killRadius);
    }
}
