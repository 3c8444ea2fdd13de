using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Input;
using Carom.Engine.Physics;
using Carom.Projectiles;
using Carom.Weapons;

namespace Carom.Tests.Weapons;

/// <summary>Pointer state with touches, set by a test frame by frame.</summary>
internal sealed class TouchPointer : IPointerSource
{
    public bool Down;
    public Vector2 Position;
    public int Touches;
    public Vector2 TouchDelta;
    public PointerSample Sample(int frame, Pointer pointer) =>
        new() { Down = Down, Position = Position, TouchCount = Touches, TouchDelta = TouchDelta };
}

/// <summary>The sniper's gun on its own: a bare gun at (0, 1, -5) with its barrel 1 m ahead, a
/// sniper record outside the level flow, the zoom state and the aim point read straight off it.</summary>
public sealed class SniperTests : WeaponSceneTest
{
    const float Sensitivity = 2f, Speed = 20f;
    static readonly Vector3 GunAt = new(0f, 1f, -5f);

    readonly TouchPointer touch = new();
    readonly FPSPlayer sniper;
    readonly FPSGunController gun;

    public SniperTests()
    {
        Rt.Pointer.Source = touch;
        // The pointer rests where the presses happen: a press reads the motion of its own frame.
        touch.Position = new Vector2(270f, 480f);
        sniper = new SceneObject("Sniper", Scene).AddComponent(new FPSPlayer());
        var o = new SceneObject("Gun");
        o.Transform.Position = GunAt;
        var barrel = WeaponPartsForTests.Barrel(o, new Vector3(0f, 0f, 1f));
        gun = o.AddComponent(new FPSGunController
        {
            Barrel = barrel,
            Bullet = BulletTemplate(),
            Player = sniper,
            SniperSenstivity = Sensitivity,
            Speed = Speed,
            ForceMode = ForceMode.VelocityChange,
        });
        Scene.Add(o);
        Frames(1);
    }

    List<BulletController> Rounds()
    {
        var list = new List<BulletController>();
        foreach (var o in Rt.ActiveObjects())
            if (o.GetComponent<BulletController>() is { } b) list.Add(b);
        return list;
    }

    void Shoot()
    {
        touch.Down = true;
        Frames(1);
        touch.Down = false;
        Frames(1);
    }

    [Fact]
    public void PressAndReleaseWithoutMoving_FacesTheOrigin_AndFiresOneRoundAlongZFromTheBarrel()
    {
        touch.Down = true;
        Frames(1);
        Assert.True(gun.ZoomActive);
        var barrelAtRelease = gun.Barrel!.Transform.Position;
        touch.Down = false;
        Frames(1);

        Assert.Equal(Vector3.Zero, gun.lastPos);
        var facing = Vector3.Normalize(-GunAt);
        Assert.True(Vector3.Dot(gun.Transform.Forward, facing) > 0.9999f, $"the gun faces {gun.Transform.Forward}, not the origin");
        var round = Assert.Single(Rounds());
        Assert.Equal(new Vector3(0f, 0f, Speed), round.Velocity);
        Assert.False(round.LockZAxis);
        // Launched from where the turn carried the barrel, on its line down the range.
        var at = round.Transform.Position;
        Assert.True(MathF.Abs(at.X - barrelAtRelease.X) < 1e-4f && MathF.Abs(at.Y - barrelAtRelease.Y) < 1e-4f
            && at.Z >= barrelAtRelease.Z - 1e-4f && at.Z <= barrelAtRelease.Z + Speed / 60f + 1e-3f,
            $"the round is at {at}, the barrel was at {barrelAtRelease}");
        Assert.Equal(1, gun.ShotsFired);
    }

    [Theory]
    // Mouse motion alone moves the aim; any touch replaces it with the first touch's movement.
    [InlineData(30f, 12f, 0, 0f, 0f, 30f, 12f)]
    [InlineData(30f, 12f, 1, -6f, 9f, -6f, 9f)]
    [InlineData(30f, 12f, 2, 0f, 0f, 0f, 0f)]
    public void TheAimPoint_MovesWithTheMouse_OrWithTheFirstTouchWhenThereIsOne(float mx, float my, int touches, float tx, float ty, float ex, float ey)
    {
        touch.Down = true;
        Frames(1);
        touch.Position += new Vector2(mx, my);
        touch.Touches = touches;
        touch.TouchDelta = new Vector2(tx, ty);
        Frames(1);

        var expected = Sensitivity / 60f * new Vector3(ex, ey, 0f);
        Assert.True(Vector3.Distance(expected, gun.lastPos) < 1e-4f, $"aim point {gun.lastPos}, expected {expected}");
        Assert.True(Vector3.Dot(gun.Transform.Forward, Vector3.Normalize(gun.lastPos - GunAt)) > 0.9999f);
    }

    [Fact]
    public void ALongFrame_MovesTheAimPointByAtMostSensitivityTimesTheMotion()
    {
        touch.Down = true;
        Frames(1);
        touch.Position += new Vector2(10f, -4f);
        Rt.Frame(3f);
        Assert.True(Vector3.Distance(new Vector3(10f, -4f, 0f) * Sensitivity, gun.lastPos) < 1e-4f, $"aim point {gun.lastPos}");

        // Every press starts the aim again from the start point.
        touch.Down = false;
        Frames(1);
        touch.Down = true;
        Frames(1);
        Assert.Equal(Vector3.Zero, gun.lastPos);
    }

    [Fact]
    public void TwoShotsWithinTheZoomOutTime_TheFirstShotsWaitLowersTheZoom()
    {
        Shoot();
        Frames(60);
        // A second shot a second later; the zoom stays up between the two.
        Shoot();
        Frames(50);
        Assert.True(gun.ZoomActive);
        // Two seconds after the first shot, one after the second: the first shot's wait drops it.
        Frames(12);
        Assert.False(gun.ZoomActive);
        Assert.Equal(2, gun.ShotsFired);
    }

    [Fact]
    public void WhileAimingIsOff_NothingIsRead_AndTheNextReleaseAfterwardsFires()
    {
        touch.Down = true;
        Frames(1);
        sniper.AimActive = false;
        touch.Position += new Vector2(40f, 0f);
        touch.Down = false;
        Frames(2);
        Assert.Empty(Rounds());
        Assert.True(gun.TriggerDown);
        Assert.Equal(Vector3.Zero, gun.lastPos);
        Assert.True(gun.ZoomActive);

        sniper.AimActive = true;
        touch.Down = true;
        Frames(1);
        touch.Down = false;
        Frames(1);
        Assert.Single(Rounds());
    }
}

/// <summary>The sniper's round in depth: with the z lock off, a plate turned across the range sends it sideways at full speed.</summary>
public sealed class SniperRicochetTests : WeaponSceneTest
{
    [Theory]
    [InlineData(-45f, 1f, 0f, 0.12f)]
    [InlineData(-45f, 1f, 0.2f, 0.12f)]
    [InlineData(-45f, 1f, 0.45f, 0.6f)]
    [InlineData(-45f, 1f, 0.2f, 0.6f)]
    [InlineData(45f, -1f, 0f, 0.12f)]
    [InlineData(45f, -1f, 0.3f, 0.6f)]
    public void APlateTurnedAcrossTheRange_TurnsTheFastRoundSideways_AtFullSpeed_FromWhereItsLineMetTheFace(float yaw, float side, float startZ, float thickness)
    {
        Box("Plate", new Vector3(0f, 0f, 6f), new Vector3(1.3f, 1.2f, thickness), euler: new Vector3(0f, yaw, 0f));
        var round = Launch(BulletTemplate(lockZ: false), new Vector3(0f, 0f, startZ), new Vector3(0f, 0f, 45f));
        Frames(30);
        Assert.Equal(1, round.Bounces);
        Assert.True(round.Velocity.X * side > 44.9f && MathF.Abs(round.Velocity.Z) < 0.5f, $"velocity after the plate {round.Velocity}");
        // It leaves from where its line met the face (not from wherever the contact slid it to):
        // the depth of the sideways flight is the plate's, whatever step the hit fell in.
        float expectedZ = 6f - (thickness / 2f + 0.05f) / MathF.Sqrt(0.5f);
        Assert.True(MathF.Abs(round.Transform.Position.Z - expectedZ) < 0.03f, $"the round flies sideways at z {round.Transform.Position.Z}, its line met the plate at {expectedZ}");
    }
}
