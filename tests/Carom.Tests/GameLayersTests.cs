using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Projectiles;
using Carom.Templates;

namespace Carom.Tests;

/// <summary>The game's layer matrix as a shot meets it: a pistol round fired through a standing
/// enemy tears atoms loose wherever it crosses the body, including the narrow legs and the edge
/// of the chest, which a solid limb would otherwise turn the round away from.</summary>
public sealed class GameLayersTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions { Headless = true, StoragePath = Path.GetTempPath() });

    public void Dispose() => rt.Shutdown();

    [Theory]
    [InlineData(0.75f, 0f, 0f)]         // thighs
    [InlineData(1.63f, -0.158f, -11f)]  // down through a thigh, off the middle as the shooter's hand holds the gun
    [InlineData(1.63f, -0.158f, -12f)]
    [InlineData(1.0f, -0.12f, 0f)]      // hips
    [InlineData(1.3f, -0.15f, 0f)]      // edge of the chest
    public void ARoundThroughAStandingEnemy_DownsIt(float height, float z, float degrees)
    {
        GameLayers.Setup(rt);
        var scene = rt.Scenes.CreateEmpty("Scenes/Levels/Test");
        var enemy = rt.Instantiate(GameTemplates.Get(CharacterTemplates.Enemy), new Vector3(2.6f, 0f, 0f), MathUtil.Euler(0, -90, 0));
        HeadlessHost.Step(rt, 3);
        Assert.Equal(scene, enemy.Scene);

        var round = rt.Instantiate(GameTemplates.Get("Bullets/Bullet"), new Vector3(-2f, height, z), Quaternion.Identity);
        var bullet = round.GetComponent<BulletController>()!;
        var v = 15f * new Vector3(MathF.Cos(degrees * MathUtil.Deg2Rad), MathF.Sin(degrees * MathUtil.Deg2Rad), 0f);
        round.GetComponent<Carom.Engine.Physics.Rigidbody>()!.AddForce(v, Carom.Engine.Physics.ForceMode.VelocityChange);
        bullet.Velocity = v;
        HeadlessHost.Step(rt, 30);

        Assert.True(enemy.GetComponent<AtomicCharacterCreator>()!.RagdollActive);
    }
}
