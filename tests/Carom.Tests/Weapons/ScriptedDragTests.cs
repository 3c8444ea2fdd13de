using System.Numerics;
using Carom.Engine.Graphics;
using Carom.Projectiles;
using Carom.Tests.Flow;
using Carom.Weapons;

namespace Carom.Tests.Weapons;

public sealed class ScriptedDragTests
{
    [Fact]
    public void DragFromTheShooterTowardTheEnemy_AndRelease_DownsItAndWinsTheLevel()
    {
        // The game's own shooter, holding the catalogue pistol, and enemy, on the real main scene.
        using var h = new FlowHarness(levels: new[] { FlowHarness.RealFigures }, guns: new[] { "pistol" }, gunPrefab: "Guns/pistol", open: false);
        var pointer = new TestPointer();
        h.Rt.Pointer.Source = pointer;
        h.Open();
        h.Step(5);

        var shooter = Assert.Single(h.Shooters);
        var gun = shooter.Gun!.GetComponent<PistolController>()!;
        Assert.Same(shooter, gun.Player);
        Assert.True(gun.GunModel!.ActiveSelf);
        var enemy = Assert.Single(h.Enemies);
        Assert.False(enemy.RagdollActive);

        // The drag that aims the barrel at the enemy's chest: a gun faces the world point given by
        // the pointer's pixel offset from its screen point, so offset = gun + k (chest - barrel).
        var cam = Camera.Main!;
        var g = gun.Transform.Position;
        var toChest = Vector3.Normalize(enemy.ChestRb!.Transform.Position with { Z = 0f } - gun.Barrel!.Transform.Position with { Z = 0f });
        var offset = new Vector3(g.X, g.Y, 0f) + toChest * 400f;
        var screen = cam.WorldToScreenPoint(g);
        var start = new Vector2(screen.X, screen.Y) + new Vector2(40f, 0f);
        var end = new Vector2(screen.X + offset.X, screen.Y + offset.Y);

        pointer.Down = true;
        pointer.Position = start;
        h.Step(1);
        for (int i = 1; i <= 10; i++)
        {
            pointer.Position = Vector2.Lerp(start, end, i / 10f);
            h.Step(1);
        }
        Assert.NotNull(gun.LaserLine);
        Assert.Equal(0, h.Lc.UsedBulletCount);
        pointer.Down = false;
        h.Step(1);

        Assert.Equal(1, h.Lc.UsedBulletCount);
        Assert.Null(gun.LaserLine);
        var bullet = Assert.Single(h.Rt.ActiveObjects(), o => o.GetComponent<BulletController>() != null);
        // Pistol bullets belong to the level scene and go with it; they fly on the play plane
        // although the shooter's hand holds the muzzle off it.
        Assert.Same(h.Lc.ActiveScene!.GetRootObjects()[0].Transform, bullet.Transform.Parent);
        Assert.NotEqual(0f, gun.Barrel.Transform.Position.Z);
        Assert.Equal(0f, bullet.Transform.Position.Z, 3);

        for (int i = 0; i < 120 && !enemy.RagdollActive; i++) h.Step(1);
        Assert.True(enemy.RagdollActive);
        Assert.False(shooter.RagdollActive);
        h.WaitForEndScreen();
        Assert.True(h.Lc.LevelEnded);
        Assert.Equal(1, h.Data.TotalLevel);
    }
}
