using System.Collections;
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Physics;

namespace Carom.Weapons;

/// <summary>
/// What the catalogue's drag-aimed guns (the pistol family and the shotgun) share: press and drag
/// to aim with the one-bounce aim line, release to fire, a re-arm second that the removable
/// <see cref="GunBit"/> makes visible, bullets parented to the level scene so they go with it. The
/// shooter makes the gun from its catalogue template and sets <see cref="Player"/>.
/// </summary>
public abstract class DragAimGun : Behaviour
{
    const float ReArmSeconds = 1f;

    /// <summary>The visible model; only the shooter toggles it (while it rebuilds itself as atoms).</summary>
    public SceneObject? GunModel;
    /// <summary>Played at each shot, and at each bullet of a burst.</summary>
    public Feedbacks? GunFireFeedbacks;
    /// <summary>Played when the trigger is released while the gun re-arms (optional).</summary>
    public Feedbacks? BulletNotReadyFeedbacks;
    /// <summary>Pointer offset from the gun's screen point, in pixels (z 0).</summary>
    public Vector3 lasDir;
    public SceneObject? Barrel;
    public float Speed = 15f;
    public ForceMode ForceMode;
    public SceneObject? Bullet;
    /// <summary>The shooter; set by the shooter when it makes the gun.</summary>
    public Player? Player;
    public bool TriggerDown;
    public SceneObject? LaserLinePrefab;
    public SceneObject? LaserLineContPrefab;
    /// <summary>Shown while the gun is ready, hidden while it re-arms (optional: without it the gun is always ready).</summary>
    public SceneObject? GunBit;
    public LineRenderer? LaserLine;
    public LineRenderer? LaserLineCont;
    public bool BulletReady = true;

    protected override void Start()
    {
        Transform.LookAt(new Vector3(0f, -90f, 0f), Vector3.UnitY);
    }

    protected override void Update()
    {
        if (Player != null && Player.AimActive) UpdateGun();
        else PistolAim.Clear(ref LaserLine, ref LaserLineCont);
    }

    void UpdateGun()
    {
        if (!PistolAim.Drag(Runtime.Pointer, Transform, Barrel!.Transform, LaserLinePrefab!, LaserLineContPrefab!,
                ref TriggerDown, ref lasDir, ref LaserLine, ref LaserLineCont)) return;
        if (BulletReady)
        {
            PlayFire();
            Fire();
            Player!.Shot();
            AfterShot();
            if (GunBit.Exists())
            {
                BulletReady = false;
                GunBit!.SetActive(false);
                StartSequence(ActivateGunBit());
            }
        }
        else if (BulletNotReadyFeedbacks.Exists())
        {
            BulletNotReadyFeedbacks!.Play();
        }
    }

    /// <summary>Puts this release's bullets into the world.</summary>
    protected abstract void Fire();

    /// <summary>Runs after the counted shot (the pistol starts its burst here).</summary>
    protected virtual void AfterShot() { }

    /// <summary>The aim-line tracer on this gun's own lines.</summary>
    protected void SetPistolLaser(Vector3 from, Vector3 to, int i)
    {
        if (LaserLine.Exists()) PistolAim.Trace(LaserLine!, LaserLineCont, from, to, i);
    }

    protected void PlayFire()
    {
        if (GunFireFeedbacks.Exists()) GunFireFeedbacks!.Play();
    }

    /// <summary>A bullet at the barrel, unrotated, under the level scene's first root object, turned to
    /// face <see cref="lasDir"/> taken as a world point. Not yet pushed.</summary>
    protected SceneObject SpawnAimed(out Rigidbody? rb, out Projectiles.BulletController? bullet)
    {
        var obj = BulletLaunch.Spawn(Bullet!, BulletLaunch.OnPlayPlane(Barrel!.Transform.Position), LevelRoot(), out rb, out bullet);
        obj.Transform.LookAt(lasDir, Vector3.UnitY);
        return obj;
    }

    /// <summary>The level scene's first root object. A gun used outside the level flow (a test
    /// bench, a preview) has none, and its bullets go free in the active scene.</summary>
    Transform? LevelRoot()
    {
        var scene = Player?.levelController?.ActiveScene;
        if (scene == null || !scene.IsLoaded || scene.RootCount == 0) return null;
        return scene.GetRootObjects()[0].Transform;
    }

    IEnumerator ActivateGunBit()
    {
        yield return Wait.Seconds(ReArmSeconds);
        BulletReady = true;
        if (GunBit.Exists()) GunBit!.SetActive(true);
    }
}
