/*
 * Tests how the pistol and shotgun controllers fire when a drag is released: re-arming, bursts and
 * pellet spread. Gun builds a ready gun on the shared shooter, and Tap presses and releases with a
 * frame after each. Results are read from the bullets in the scene, the shots reported to the
 * shooter and the two feedback counters. The bit matters: with one the gun must re-arm between
 * shots, without one each release fires.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Weapons;

namespace Carom.Tests.Weapons;

public sealed class PistolShotgunTests : GunTestBase
{
    /// <summary>
    /// Set by Gun only when it is asked for a bit; otherwise it stays null.
    /// </summary>
    SceneObject? bit;

    T Gun<T>(bool withBit = true, bool semiAuto = false) where T : DragAimGun, new()
    {
        var gun = AddGun<T>(Vector3.Zero, g =>
        {
            g.Player = Shooter;
            g.Bullet = BulletT;
            g.Speed = 15f;
            g.ForceMode = ForceMode.VelocityChange;
            g.LaserLinePrefab = LineT;
            g.LaserLineContPrefab = ContT;
            // Other controllers ignore the semiAuto argument.
            if (g is PistolController p) p.SemiAuto = semiAuto;
        });
        gun.Barrel = gun.SceneObject.Transform.Find("Barrel")!.SceneObject;
        // Each kind of feedback leaves its own trace: the shot a shake, the not-ready click a vibration.
        gun.GunFireFeedbacks = NewFeedbacks(new SceneObject("Fire", gun.Transform)).Add(FeedbackStep.Shake(0.01f, 0.01f));
        gun.BulletNotReadyFeedbacks = NewFeedbacks(new SceneObject("NotReady", gun.Transform)).Add(FeedbackStep.Vibrate(0.01f));
        if (withBit)
        {
            bit = new SceneObject("GunBit", gun.Transform);
            gun.GunBit = bit;
        }
        Frames(1);
        return gun;
    }

    void Tap(Vector2 offset)
    {
        Press(Pixel(Vector3.Zero) + offset);
        Frames(1);
        Release();
        Frames(1);
    }

    [Fact]
    public void ReleaseWhileReArming_OnlyPlaysTheNotReadyFeedback()
    {
        var gun = Gun<PistolController>();
        Tap(new Vector2(200f, 0f));
        Assert.Single(Bullets());
        Assert.False(gun.BulletReady);
        Assert.False(bit!.ActiveSelf);

        Frames(20);
        Tap(new Vector2(200f, 0f));
        Assert.Single(Bullets());
        Assert.Equal(1, ShotsCounted());
        Assert.Equal(1, NotReadyPlays());
        Assert.Null(gun.LaserLine);

        // A second after the shot the bit is back and the gun fires again.
        Frames(40);
        Assert.True(gun.BulletReady);
        Assert.True(bit.ActiveSelf);
        Tap(new Vector2(200f, 0f));
        Assert.Equal(2, Bullets().Count);
        Assert.Equal(2, ShotsCounted());
    }

    [Fact]
    public void WithoutAGunBit_EveryReleaseFires()
    {
        Gun<PistolController>(withBit: false);
        for (int i = 0; i < 3; i++) Tap(new Vector2(200f, 50f * i));
        Assert.Equal(3, Bullets().Count);
        Assert.Equal(3, ShotsCounted());
        Assert.Equal(0, NotReadyPlays());
    }

    [Fact]
    public void SemiAuto_FiresFourBulletsTenthOfASecondApart_CountingOneShot()
    {
        Gun<PistolController>(semiAuto: true);
        Press(Pixel(Vector3.Zero) + new Vector2(0f, 200f));
        Frames(1);
        Release();
        var firedAt = new List<float>();
        int seen = 0;
        // The last bullet is due 0.3 s after the first and a fifth would come at 0.4 s. Thirty
        // frames last 0.5 s, so a burst that ran on would be caught.
        for (int f = 0; f < 30; f++)
        {
            Frames(1);
            int n = Bullets().Count;
            for (; seen < n; seen++) firedAt.Add(Time.TimeSinceStart);
        }
        Assert.Equal(4, firedAt.Count);
        for (int i = 1; i < 4; i++) Assert.Equal(0.1f * i, firedAt[i] - firedAt[0], 3);
        Assert.Equal(1, ShotsCounted());
        // The fire feedback plays for each bullet, though the burst counts as one shot.
        Assert.Equal(4, FirePlays());
    }

    [Fact]
    public void Shotgun_ThreePelletsOneShot_TheMiddleOneExactlyAlongTheAim()
    {
        var gun = Gun<ShotgunController>();
        Tap(new Vector2(150f, 150f));
        var pellets = Bullets();
        Assert.Equal(3, pellets.Count);
        Assert.Equal(1, ShotsCounted());

        // Here lasDir is a point, so taking the pellet's position from it gives the direction of
        // the aim.
        var aim = Vector3.Normalize(gun.lasDir - pellets[1].Transform.Position);
        Assert.Equal(pellets[1].Transform.Forward * 15f, pellets[1].Velocity);
        Assert.True(Vector3.Dot(Vector3.Normalize(pellets[1].Velocity), aim) > 0.99999f);
        foreach (var outer in new[] { pellets[0], pellets[2] })
        {
            var angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(outer.Velocity), Vector3.Normalize(pellets[1].Velocity)));
            // An outer pellet's velocity is 15 forward plus a tenth of that, 1.5, across. The
            // angle is atan(1.5 / 15), about 5.7 degrees, and the speed is 15 * sqrt(1.01), about
            // 15.07.
            Assert.Equal(MathF.Atan(0.1f), angle, 3);
            Assert.Equal(15f * MathF.Sqrt(1.01f), outer.Velocity.Length(), 3);
        }
    }
}
