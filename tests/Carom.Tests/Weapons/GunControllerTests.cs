/*
 * Drives GunController through simulated pointer input in its pistol, click and smart modes. Gun
 * sets up a gun at the origin, Wire gives it its barrel, and a first frame runs before Press,
 * MoveTo and Release, which take screen points that Pixel makes from world positions. Frames
 * between the inputs let the gun notice them. The tests then read the bullets, the aim lines and
 * the number of shots counted.
 */
using System.Numerics;
using Carom.Engine.Physics;
using Carom.Weapons;

namespace Carom.Tests.Weapons;

public sealed class GunControllerTests : GunTestBase
{
    /// <summary>
    /// Speed 10 with VelocityChange makes the launch speed 10 whatever the bullet's mass, which the
    /// speed assertions rely on. Barrel is left unset here.
    /// </summary>
    GunController Gun(GunType type) => AddGun<GunController>(Vector3.Zero, g =>
    {
        g.gunType = type;
        g.Player = Shooter;
        g.Bullet = BulletT;
        g.Speed = 10f;
        g.ForceMode = ForceMode.VelocityChange;
        g.LaserLinePrefab = LineT;
        g.LaserLineContPrefab = ContT;
    });

    /// <summary>
    /// Needs a child called "Barrel" and must run before the first frame of a test, as each test
    /// here does.
    /// </summary>
    void Wire(GunController g) => g.Barrel = g.SceneObject.Transform.Find("Barrel")!.SceneObject;

    [Fact]
    public void PistolMode_DragShowsTheLine_ReleaseFiresAlongTheDragAndCountsOnce()
    {
        var gun = Gun(GunType.Pistol);
        Wire(gun);
        Frames(1);
        // The drag starts from the gun's own pixel and goes 200 to the right, so the shot must
        // leave along +X.
        Press(Pixel(Vector3.Zero) + new Vector2(200f, 0f));
        Frames(2);
        Assert.NotNull(gun.LaserLine);
        Release();
        Frames(1);

        var bullets = Bullets();
        Assert.Single(bullets);
        Assert.Equal(1, ShotsCounted());
        var v = bullets[0].Velocity;
        Assert.Equal(10f, v.Length(), 3);
        Assert.True(v.X > 9.9f);
        Assert.Null(gun.LaserLine);
    }

    /// <summary>
    /// Switching aiming off mid-drag drops the line, and the later release goes unseen: no bullet
    /// leaves and TriggerDown stays true.
    /// </summary>
    [Fact]
    public void PistolMode_AimingOffRemovesTheLine_AndAReleaseThenIsNotSeen()
    {
        var gun = Gun(GunType.Pistol);
        Wire(gun);
        Frames(1);
        Press(Pixel(Vector3.Zero) + new Vector2(0f, 200f));
        Frames(2);
        Shooter.AimActive = false;
        Frames(1);
        Assert.Null(gun.LaserLine);
        Release();
        Frames(2);
        Assert.Empty(Bullets());
        Assert.True(gun.TriggerDown);
    }

    [Fact]
    public void ClickMode_TapOnEmptySpaceFiresNothing_TapOnACrateFiresAtIt()
    {
        var gun = Gun(GunType.Click);
        Wire(gun);
        Box("Crate", new Vector3(3f, 2f, 0f), new Vector3(1f, 1f, 1f), "Default");
        Frames(1);

        Press(Pixel(new Vector3(-3f, -3f, 0f)));
        Frames(1);
        Release();
        Frames(1);
        Assert.Empty(Bullets());
        Assert.Equal(0, ShotsCounted());

        // The press alone fires in this mode; no release follows before the bullet is counted.
        Press(Pixel(new Vector3(3f, 2f, 0f)));
        Frames(1);
        var bullets = Bullets();
        Assert.Single(bullets);
        Assert.Equal(1, ShotsCounted());
        var dir = Vector3.Normalize(bullets[0].Velocity);
        // The expected target is on the crate's near face, z = -0.5, since the tap strikes the
        // surface and not the centre. The limit 0.98 allows about 11 degrees.
        Assert.True(Vector3.Dot(dir, Vector3.Normalize(new Vector3(3f, 2f, -0.5f))) > 0.98f);
    }

    [Fact]
    public void SmartMode_ReplaysOnePointPerFrame_AndLeavesAlongTheLastSegment_Uncounted()
    {
        var gun = Gun(GunType.Smart);
        Wire(gun);
        // The drawing surface.
        Box("Surface", new Vector3(0f, 0f, 0.05f), new Vector3(20f, 20f, 0.1f), "zZero", trigger: true);
        Frames(1);

        // The points lie at z = 0, the surface's front face (0.05 - 0.05), so the pointer meets
        // the surface where the path says.
        var path = new[] { new Vector3(1f, 0f, 0f), new Vector3(2f, 0.5f, 0f), new Vector3(3f, 1.5f, 0f), new Vector3(3.5f, 3f, 0f) };
        Press(Pixel(path[0]));
        Frames(1);
        // One frame per move, so that every point is picked up before the pointer goes on.
        for (int i = 1; i < path.Length; i++) { MoveTo(Pixel(path[i])); Frames(1); }
        // Holding still adds nothing.
        Frames(3);
        Assert.Equal(path.Length, gun.LinePoints!.Count);
        // Sample what each frame draws: the bullet rides the path, one point a frame, unpushed.
        var drawn = new List<(Vector3 pos, Vector3 vel)>();
        Rt.Draw = () =>
        {
            // Sampling at draw time catches the in-between positions, which would be lost once
            // Frames returns.
            foreach (var b in Bullets()) drawn.Add((b.Transform.Position, b.Velocity));
        };
        Release();
        // Four frames replay the four points and one more launches the bullet.
        Frames(path.Length + 1);

        var bullet = Assert.Single(Bullets());
        for (int i = 0; i < path.Length; i++)
        {
            Assert.Equal(path[i].X, drawn[i].pos.X, 1);
            Assert.Equal(path[i].Y, drawn[i].pos.Y, 1);
            Assert.Equal(Vector3.Zero, drawn[i].vel);
        }
        // Taken from the recorded points and not from path, because picking through pixels can
        // shift them slightly.
        var last = Vector3.Normalize(gun.LinePoints[^1] - gun.LinePoints[^2]);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(bullet.Velocity), last), 3);
        Assert.Equal(10f, bullet.Velocity.Length(), 3);
        Assert.Null(gun.SmartLine);
        Assert.Equal(0, ShotsCounted());
    }

    /// <summary>
    /// With no surface to draw on, no path guides the bullet, so one frame after release it already
    /// flies along +Z at speed 10, wherever the pointer was.
    /// </summary>
    [Fact]
    public void SmartMode_PathOffTheSurface_LaunchesAtOnceAlongWorldForward()
    {
        var gun = Gun(GunType.Smart);
        Wire(gun);
        Frames(1);
        Press(Pixel(new Vector3(2f, 2f, 0f)));
        Frames(2);
        Release();
        Frames(1);
        var bullet = Assert.Single(Bullets());
        Assert.Equal(new Vector3(0f, 0f, 10f), bullet.Velocity);
    }
}
