using System.Collections;
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;

namespace Carom.Weapons;

/// <summary>
/// The sniper's rifle in a first-person level. While the pointer is held, its motion moves an aim
/// point and the gun turns to face it; the release fires one round straight down the range (+z)
/// from wherever the turn has carried the barrel, free to ricochet in depth. The zoom state is
/// raised while aiming and lowered <see cref="ZoomOutTime"/> after each shot; the first-person view
/// reads it. Nothing is read from the pointer while the sniper's <c>AimActive</c> is off.
/// </summary>
public sealed class FPSGunController : Behaviour
{
    /// <summary>Played at each shot.</summary>
    public Feedbacks? GunFireFeedbacks;
    /// <summary>The aim point the gun faces (world units).</summary>
    public Vector3 lastPos;
    /// <summary>Aim-point movement per pixel of pointer motion and second.</summary>
    public float SniperSenstivity = 100f;
    public float Speed = 300f;
    public ForceMode ForceMode;
    /// <summary>The muzzle: rounds start at its world position.</summary>
    public SceneObject? Barrel;
    /// <summary>The round's template (a rigid body and a <c>BulletController</c>).</summary>
    public SceneObject? Bullet;
    /// <summary>The sniper record of this level.</summary>
    public FPSPlayer? Player;
    public bool TriggerDown;
    /// <summary>Seconds after a shot before the zoom state is lowered.</summary>
    public float ZoomOutTime = 2f;
    /// <summary>Where every aim starts.</summary>
    public Vector3 TargetStartPos;
    /// <summary>Zoom state: raised while aiming, lowered <see cref="ZoomOutTime"/> after a shot.</summary>
    public bool ZoomActive;

    /// <summary>Rounds fired so far: the view kicks the rifle once for each.</summary>
    internal int ShotsFired { get; private set; }

    protected override void Start()
    {
        lastPos = TargetStartPos;
    }

    protected override void Update()
    {
        if (Player != null && Player.AimActive) UpdateSniper();
    }

    void UpdateSniper()
    {
        var pointer = Runtime.Pointer;
        if (pointer.Pressed)
        {
            TriggerDown = true;
            lastPos = TargetStartPos;
        }
        if (pointer.Released && TriggerDown)
        {
            TriggerDown = false;
            if (GunFireFeedbacks.Exists()) GunFireFeedbacks!.Play();
            var round = BulletLaunch.Spawn(Bullet!, Barrel!.Transform.Position, null, out var rb, out var bullet);
            // The round flies and ricochets in depth, not in a play plane.
            if (bullet != null) bullet.LockZAxis = false;
            // Unturned, its forward is the world's +z: it flies straight down the range.
            BulletLaunch.Push(rb, bullet, round.Transform.Forward * Speed, ForceMode);
            ShotsFired++;
            Player!.Shot();
            StartSequence(Shot());
        }
        if (pointer.Held)
        {
            float ax = pointer.GetAxis("Mouse X"), ay = pointer.GetAxis("Mouse Y");
            if (pointer.TouchCount > 0)
            {
                var touch = pointer.FirstTouchDelta;
                ax = touch.X;
                ay = touch.Y;
            }
            // A long frame moves the aim by at most one second's worth of the motion.
            float t = Math.Clamp(Time.DeltaTime, 0f, 1f);
            lastPos += t * SniperSenstivity * new Vector3(ax, ay, 0f);
            ActivateZoomCam();
            Transform.LookAt(lastPos, Vector3.UnitY);
        }
    }

    /// <summary>Lowers the zoom state <see cref="ZoomOutTime"/> after a shot, even if a new aim
    /// has begun meanwhile.</summary>
    IEnumerator Shot()
    {
        yield return Wait.Seconds(ZoomOutTime);
        ActivateMainCam();
    }

    public void ActivateZoomCam() => ZoomActive = true;

    public void ActivateMainCam() => ZoomActive = false;
}
