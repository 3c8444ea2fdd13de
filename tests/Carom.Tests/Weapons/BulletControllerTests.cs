using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Physics;
using Carom.Projectiles;
using Carom.Templates;

namespace Carom.Tests.Weapons;

public sealed class BulletControllerTests : WeaponSceneTest
{
    /// <summary>Runs frames until the condition holds (or gives up), returning the frames taken.</summary>
    int RunUntil(Func<bool> done, int max = 600)
    {
        for (int i = 1; i <= max; i++)
        {
            Frames();
            if (done()) return i;
        }
        return -1;
    }

    [Fact]
    public void TenthBounceKeepsTheBullet_EleventhBouncesAndRemovesIt()
    {
        Box("Left", new Vector3(-1.5f, 0f, 0f), new Vector3(0.2f, 4f, 2f));
        Box("Right", new Vector3(1.5f, 0f, 0f), new Vector3(0.2f, 4f, 2f));
        var bullet = Launch(BulletTemplate(), Vector3.Zero, new Vector3(12f, 0f, 0f));

        Assert.True(RunUntil(() => bullet.Bounces >= 10) > 0);
        Assert.Equal(10, bullet.Bounces);
        Assert.True(bullet.SceneObject.Exists());
        // Every bounce mirrors the recorded flight: the speed never changes.
        Assert.Equal(12f, bullet.Velocity.Length(), 3);

        Assert.True(RunUntil(() => bullet.Bounces >= 11) > 0);
        Assert.False(bullet.SceneObject.Exists());
        Assert.Equal(11, Count<EffectMarker>());
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 10f)]
    [InlineData(true, 30f)]
    [InlineData(false, 30f)]
    public void WallTiltedTowardTheCamera_LockZDropsTheDepthPart(bool lockZ, float tilt)
    {
        // Turned about y, the wall's face looks partly at the camera (-z). Mirrored, (10, 0, 0) turns
        // by twice the tilt: without its z part the bullet is slower (10 cos 2 tilt), with it as fast.
        float expectedSpeed = lockZ ? 10f * MathF.Cos(2f * tilt * MathF.PI / 180f) : 10f;
        Box("Tilted", new Vector3(2f, 0f, 0f), new Vector3(0.2f, 4f, 4f), euler: new Vector3(0f, tilt, 0f));
        var bullet = Launch(BulletTemplate(lockZ: lockZ), Vector3.Zero, new Vector3(10f, 0f, 0f));

        Assert.True(RunUntil(() => bullet.Bounces >= 1, 120) > 0);
        Assert.Equal(expectedSpeed, bullet.Velocity.Length(), 2);
        // Mirrored, the flight turns back by twice the tilt: the face it meets (turned +tilt about y)
        // looks along (-cos, 0, sin), so the bounce leaves deeper into the scene, along +z.
        float turn = 2f * tilt * MathF.PI / 180f;
        Assert.Equal(-10f * MathF.Cos(turn), bullet.Velocity.X, 2);
        Assert.Equal(lockZ ? 0f : 10f * MathF.Sin(turn), bullet.Velocity.Z, 2);
        // The bullet faces its new flight.
        Assert.True(Vector3.Dot(Vector3.Normalize(bullet.Velocity), bullet.Transform.Forward) > 0.5f);
    }

    [Fact]
    public void ObstacleWithTwoTraps_SetsOffTheFirstInOrderOnly_AndTheBulletGoes()
    {
        var block = Box("Barrel", new Vector3(2f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), "Obstacle");
        // Attached magnet first: precedence, not attachment order, decides.
        var magnet = block.AddComponent(new StandInTrap { Order = BulletTrapOrders.MagnetTrigger });
        var tnt = block.AddComponent(new StandInTrap { Order = BulletTrapOrders.ObstacleTNT });
        var bullet = Launch(BulletTemplate(), Vector3.Zero, new Vector3(10f, 0f, 0f));

        Assert.True(RunUntil(() => !bullet.SceneObject.Exists(), 120) > 0);
        Assert.Equal(1, tnt.Hits);
        Assert.Equal(0, magnet.Hits);
        Assert.Equal(0, Count<EffectMarker>());
        Assert.InRange(tnt.LastPosition.X, 1f, 2f);
    }

    [Fact]
    public void ObstacleWithoutATrap_IsBouncedOffAndCounts()
    {
        Box("Plain", new Vector3(2f, 0f, 0f), new Vector3(0.5f, 2f, 2f), "Obstacle");
        var bullet = Launch(BulletTemplate(), Vector3.Zero, new Vector3(10f, 0f, 0f));

        Assert.True(RunUntil(() => bullet.Bounces >= 1, 120) > 0);
        Frames(2);
        Assert.True(bullet.SceneObject.Exists());
        Assert.Equal(1, Count<EffectMarker>());
        Assert.True(bullet.Velocity.X < 0f);
    }

    [Fact]
    public void KillerSurface_RemovesTheBulletWithoutAnyEffect()
    {
        Box("Lava", new Vector3(2f, 0f, 0f), new Vector3(0.5f, 2f, 2f), "Killer");
        var bullet = Launch(BulletTemplate(), Vector3.Zero, new Vector3(10f, 0f, 0f));

        Assert.True(RunUntil(() => !bullet.SceneObject.Exists(), 120) > 0);
        Assert.Equal(0, bullet.Bounces);
        Assert.Equal(0, Count<EffectMarker>());
    }

    [Fact]
    public void FreeFall_DropsToAThirdAtTheFirstContactOnly_AndIgnoresTrapsAndKillers()
    {
        var block = Box("Barrel", new Vector3(2f, 0f, 0f), new Vector3(0.5f, 4f, 2f), "Obstacle");
        var tnt = block.AddComponent(new StandInTrap { Order = BulletTrapOrders.ObstacleTNT });
        Box("Back", new Vector3(-1f, 0f, 0f), new Vector3(0.2f, 20f, 2f), "Killer");
        var bullet = Launch(BulletTemplate(freeFall: true), Vector3.Zero, new Vector3(9f, 0f, 0f));
        var rb = bullet.GetComponent<Rigidbody>()!;

        Assert.True(RunUntil(() => bullet.Bounces >= 1, 120) > 0);
        Assert.True(bullet.IsFalling);
        Assert.Equal(3f, bullet.Velocity.Length(), 2);
        Assert.True(rb.UseGravity);
        Assert.False(bullet.Trail!.ActiveSelf);
        Assert.Equal(1, Count<EffectMarker>());
        var afterFirst = bullet.Velocity;

        // It drops back against a killer wall: counted, not rescaled, not removed.
        Frames(90);
        Assert.True(bullet.SceneObject.Exists());
        Assert.Equal(0, tnt.Hits);
        Assert.Equal(afterFirst, bullet.Velocity);
        Assert.Equal(1, Count<EffectMarker>());
    }

    [Fact]
    public void BulletThroughAtoms_StartsOneBlastPerAtomEntered_AndExplodedAtomsAreNotPushedAgain()
    {
        // Three standing atoms close together, all within one step of a 15 m/s bullet, and each
        // inside every blast (radius 5): the first blast tears all three loose, the next two find
        // them exploded already. They sit behind where the bullet ends the step, clear of each other.
        var atoms = new List<AtomicParticle>();
        var spots = new[] { new Vector3(0.9f, 0.035f, 0f), new Vector3(0.95f, -0.035f, 0f), new Vector3(1.0f, 0.035f, 0f) };
        foreach (var at in spots)
        {
            var atom = Rt.Instantiate(GameTemplates.Get(CharacterTemplates.Atom), at, Quaternion.Identity);
            atom.Transform.LocalScale *= 0.1f;
            atoms.Add(atom.GetComponent<AtomicParticle>()!);
        }
        Frames(2);

        var template = BulletTemplate(radius: 5f, power: 5f);
        template.AddComponent(new AtomEntries());
        var bullet = Launch(template, new Vector3(0.85f, 0f, 0f), new Vector3(15f, 0f, 0f));
        var entries = bullet.GetComponent<AtomEntries>()!;
        Assert.True(RunUntil(() => entries.At.Count > 0, 10) > 0);

        Assert.Equal(3, entries.At.Count);
        Assert.Equal(3, bullet.BlastsStarted);
        Assert.All(atoms, a => Assert.True(a.IsExploded));
        // The bullet flies on through the body.
        Assert.True(bullet.SceneObject.Exists());

        // After one more step each atom carries the first blast's push alone (and a step of gravity).
        var centre = entries.At[0];
        for (int s = 0; s < 2; s++) Frames();
        foreach (var a in atoms)
        {
            var d = a.Transform.Position - centre;
            var dir = d.Length() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitY;
            var push = dir * 5f * (1f - d.Length() / 5f);
            var v = a.GetComponent<Rigidbody>()!.Velocity;
            Assert.True(Vector3.Distance(push, v) < 0.6f, $"atom velocity {v}, one push {push}");
        }
    }
}
