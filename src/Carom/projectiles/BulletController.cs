using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;

namespace Carom.Projectiles;

/// <summary>
/// The bouncing bullet of the pistol-type guns, the shotgun and the sniper. Once launched it decides
/// everything itself: it mirrors off the bounce layer up to eleven times, sets off the trap it
/// touches and vanishes, vanishes on "Killer", passes through everything else at its recorded
/// velocity, and blasts atoms loose around every atom it enters while flying on. In free-fall mode it
/// instead drops to a third of its speed at its first contact and then tumbles as a plain body.
/// </summary>
public sealed class BulletController : Behaviour
{
    // Bounces carried out before the bullet is removed: the 11th is still drawn in full.
    const int MaxBounces = 10;

    static readonly int AtomicLayer = GameLayers.Atomic.Index;

    // Shared by every bullet of the game on this thread (a blast runs to completion inside one
    // trigger event); a game running beside it, on its own thread, queries into its own.
    [ThreadStatic] static List<Collider>? overlapBuffer;

    /// <summary>Played at every bounce (optional).</summary>
    public Feedbacks? HitWithWallsFeedbacks;
    /// <summary>Impact effect cloned at every bounce that changes the flight.</summary>
    public SceneObject? HitWallsparticle;
    /// <summary>The bounce layer, as a mask holding exactly one layer.</summary>
    public int LayersForBounce;
    Rigidbody? rb;
    /// <summary>Radius of the atom blast.</summary>
    public float radius = 5f;
    /// <summary>Strength of the atom blast.</summary>
    public float power = 10f;
    /// <summary>The trail; switched off at every contact in free-fall mode (optional).</summary>
    public SceneObject? Trail;
    /// <summary>The recorded flight velocity: set by the gun, replaced after each bounce, restored
    /// into the body after a pass-through contact.</summary>
    public Vector3 Velocity;
    /// <summary>After a normal bounce the new velocity loses its z part, keeping the flight in the play plane.</summary>
    public bool LockZAxis = true;
    int HitCount;
    /// <summary>Free-fall mode: drop at the first contact instead of bouncing.</summary>
    public bool FreeFall;
    bool FreeFallActive;

    // Set once the bullet has asked to be removed, so a second contact in the same physics step
    // (a wall and a trap touched together) neither sparks nor sets anything off.
    bool removed;

    internal int Bounces => HitCount;
    /// <summary>Atom blasts this bullet has started (tests).</summary>
    internal int BlastsStarted { get; private set; }
    internal bool IsFalling => FreeFallActive;
    internal Rigidbody? Body => rb;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
    }

    // Where the present straight flight began: the muzzle, then each ricochet.
    Vector3 flightFrom;

    protected override void OnEnable() => flightFrom = Transform.Position;

    float RoundRadius()
    {
        var sphere = GetComponent<SphereCollider>();
        return sphere == null ? 0f : sphere.Radius * MathF.Max(Transform.LossyScale.X, MathF.Max(Transform.LossyScale.Y, Transform.LossyScale.Z));
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (removed) return;
        var contact = collision.Contacts.Count > 0 ? collision.Contacts[0] : new ContactPoint(Transform.Position, Vector3.UnitY);
        if (FreeFall)
        {
            Bounce(contact.Normal);
            if (Trail.Exists()) Trail!.SetActive(false);
            return;
        }

        switch (Ricochet.ForBullet(collision.SceneObject, LayersForBounce, out var trap))
        {
            case Ricochet.Contact.Bounce:
                Bounce(contact.Normal, contact.Point);
                break;
            case Ricochet.Contact.SetOffTrap:
                trap!.OnBulletHit(Transform.Position);
                Remove();
                break;
            case Ricochet.Contact.Vanish:
                Remove();
                break;
            case Ricochet.Contact.PassThrough:
                // Limbs, loose atoms and props do not deflect a bullet: it flies on as recorded.
                if (rb != null) rb.Velocity = Velocity;
                break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (removed) return;
        if (other.SceneObject.Layer != AtomicLayer) return;
        BulletHit(other.Transform.Position);
    }

    /// <summary>Blasts loose every atom within <see cref="radius"/> of an atom the bullet entered.
    /// Every atom entered blasts again; atoms already exploded ignore it.</summary>
    void BulletHit(Vector3 pos)
    {
        BlastsStarted++;
        var hits = overlapBuffer ??= new List<Collider>(256);
        int n = Physics.OverlapSphere(pos, radius, hits);
        for (int i = 0; i < n && i < hits.Count; i++)
        {
            var c = hits[i];
            if (!c.Exists()) continue;
            var atom = c.SceneObject.GetComponent<AtomicParticle>();
            atom?.AtomicExplotion(power, pos, radius, false);
        }
        hits.Clear();
    }

    void Bounce(Vector3 normal, Vector3? onFace = null)
    {
        HitCount++;
        if (HitWithWallsFeedbacks.Exists()) HitWithWallsFeedbacks!.Play();
        rb ??= GetComponent<Rigidbody>();

        if (FreeFall)
        {
            if (FreeFallActive) return;
            FreeFallActive = true;
            if (rb != null)
            {
                rb.UseGravity = true;
                rb.Constraints = RigidbodyConstraints.None;
                rb.IsKinematic = false;
            }
            SpawnImpact();
            var fall = Ricochet.Reflect(Velocity, normal) / 3f;
            SetFlight(fall);
            return;
        }

        // In depth (the sniper's round) the ricochet starts where the round's own line met the face.
        if (!LockZAxis && onFace is Vector3 face && FlightLine.MetFace(flightFrom, Velocity, RoundRadius(), face, normal, out var met))
            Transform.Position = met;
        SpawnImpact();
        var v = Ricochet.Reflect(Velocity, normal);
        if (LockZAxis) v.Z = 0f;
        SetFlight(v);
        flightFrom = Transform.Position;
        if (HitCount > MaxBounces) Remove();
    }

    void SetFlight(Vector3 v)
    {
        if (rb != null)
        {
            rb.Velocity = v;
            Velocity = rb.Velocity;
        }
        else
        {
            Velocity = v;
        }
        // The velocity is used as a point, as the flight has always been aimed.
        Transform.LookAt(v, Vector3.UnitY);
    }

    void SpawnImpact()
    {
        if (HitWallsparticle == null) return;
        Instantiate(HitWallsparticle, Transform.Position, Transform.Rotation);
    }

    void Remove()
    {
        removed = true;
        Destroy(SceneObject);
    }
}
