using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;
using Carom.Weapons;

namespace Carom.Tests.Weapons;

/// <summary>The aim line and the bullet follow one ricochet rule: the line shows where the shot goes.</summary>
public sealed class RicochetTests : GunTestBase
{
    Behaviour DragAimed(bool catalogueGun)
    {
        Behaviour gun = catalogueGun
            ? AddGun<PistolController>(Vector3.Zero, g => { g.Player = Shooter; g.Bullet = BulletT; g.Speed = 10f; g.ForceMode = ForceMode.VelocityChange; g.LaserLinePrefab = LineT; g.LaserLineContPrefab = ContT; })
            : AddGun<GunController>(Vector3.Zero, g => { g.gunType = GunType.Pistol; g.Player = Shooter; g.Bullet = BulletT; g.Speed = 10f; g.ForceMode = ForceMode.VelocityChange; g.LaserLinePrefab = LineT; g.LaserLineContPrefab = ContT; });
        var barrel = gun.SceneObject.Transform.Find("Barrel")!.SceneObject;
        if (gun is PistolController p) p.Barrel = barrel; else ((GunController)gun).Barrel = barrel;
        return gun;
    }

    static (LineRenderer? line, LineRenderer? cont) Lines(Behaviour gun) => gun is PistolController p
        ? (p.LaserLine, p.LaserLineCont)
        : (((GunController)gun).LaserLine, ((GunController)gun).LaserLineCont);

    [Theory]
    [InlineData(false, 0f)]   // a level's own gun, aimed along +x
    [InlineData(true, 0f)]    // a catalogue pistol
    [InlineData(false, 6f)]   // aimed a little upward: the bounce leaves off the vertical
    [InlineData(true, -5f)]
    public void TheBulletBouncesWhereTheLineBouncesAndLeavesAlongTheContinuation(bool catalogueGun, float degrees)
    {
        // A wall leaning like "/" sends a shot along +x upward, onto a crate above it.
        Box("Mirror", new Vector3(3f, 0f, 0f), new Vector3(0.1f, 3f, 2f), "Wall", new Vector3(0f, 0f, -45f));
        Box("Crate", new Vector3(3f, 4f, 0f), new Vector3(4f, 1f, 1f), "Default");
        var gun = DragAimed(catalogueGun);
        Frames(1);

        float a = degrees * MathF.PI / 180f;
        Press(Pixel(Vector3.Zero) + 200f * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        Frames(4); // the gun has turned to the drag; the last line is traced along that aim
        var (line, cont) = Lines(gun);
        Assert.True(cont!.SceneObject.ActiveSelf);
        var bounce = line!.GetPosition(1);
        var onward = Vector3.Normalize(cont.GetPosition(1) - cont.GetPosition(0));

        Release();
        Frames(1);
        var bullet = Assert.Single(Bullets());
        for (int i = 0; i < 120 && bullet.Bounces == 0; i++) Frames(1);

        Assert.Equal(1, bullet.Bounces);
        // Caught within a frame of the contact, a bullet's radius short of the wall.
        Assert.True(Vector3.Distance(bounce, bullet.Transform.Position) < 0.35f,
            $"the line bounced at {bounce}, the bullet at {bullet.Transform.Position}");
        Assert.True(Vector3.Dot(onward, Vector3.Normalize(bullet.Velocity)) > 0.9995f,
            $"the line went on along {onward}, the bullet along {Vector3.Normalize(bullet.Velocity)}");
    }

    [Fact]
    public void AnObstacleWithoutATrap_EndsTheLine_ThoughTheBulletGlancesOffIt()
    {
        Box("Bare", new Vector3(3f, 0f, 0f), new Vector3(0.2f, 3f, 2f), "Obstacle");
        var gun = DragAimed(catalogueGun: false);
        Frames(1);
        Press(Pixel(Vector3.Zero) + new Vector2(200f, 0f));
        Frames(4);
        var (line, cont) = Lines(gun);
        Assert.Equal(2, line!.PositionCount);
        Assert.False(cont!.SceneObject.ActiveSelf);

        Release();
        Frames(1);
        var bullet = Assert.Single(Bullets());
        for (int i = 0; i < 120 && bullet.Bounces == 0; i++) Frames(1);
        Assert.Equal(1, bullet.Bounces);
        Assert.True(bullet.Velocity.X < -9.9f);
    }
}
