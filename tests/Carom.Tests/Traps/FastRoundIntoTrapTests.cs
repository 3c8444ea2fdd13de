using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;
using Carom.Projectiles;
using Carom.Templates;
using Carom.Tests.Weapons;
using Carom.Traps;

namespace Carom.Tests.Traps;

/// <summary>The sniper's round (45 m/s, nearly a metre a physics step) flown at the shipped traps:
/// wherever its line meets the trap, the trap goes off. Each row is a side offset across the trap
/// and a start a fraction of a step short, so the face is met in a different substep.</summary>
public sealed class FastRoundIntoTrapTests : WeaponSceneTest
{
    public static TheoryData<string, Vector3, float, float> Shots => new()
    {
        // Down the range into the charge's rounded side, across its sticks.
        { TrapTemplates.Tnt, Vector3.UnitZ, 0f, 0f },
        { TrapTemplates.Tnt, Vector3.UnitZ, 0.18f, 0f },
        { TrapTemplates.Tnt, Vector3.UnitZ, -0.22f, 0f },
        { TrapTemplates.Tnt, Vector3.UnitZ, 0.3f, 0f },
        { TrapTemplates.Tnt, Vector3.UnitZ, -0.26f, 0.3f },
        // Falling onto the charge's rounded top.
        { TrapTemplates.Tnt, -Vector3.UnitY, 0.25f, 0f },
        // The edges of a plank's 0.25 m end, and of the explosive cube.
        { TrapTemplates.WoodPlank, Vector3.UnitX, 0.14f, 0f },
        { TrapTemplates.WoodPlank, Vector3.UnitX, -0.14f, 0.6f },
        { TrapTemplates.ExplosiveCube, Vector3.UnitZ, 0.495f, 0.3f },
        { TrapTemplates.ExplosiveCube, -Vector3.UnitY, -0.495f, 0.45f },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void AFastRoundWhoseLineMeetsTheTrap_SetsItOff_AndIsGone(string trap, Vector3 along, float side, float shortOfAStep)
    {
        var at = new Vector3(0f, 0f, 10f);
        var obstacle = Rt.Instantiate(GameTemplates.Get(trap), at, Quaternion.Identity);
        var across = along.X != 0f ? Vector3.UnitY : Vector3.UnitX;
        var round = Rt.Instantiate(GameTemplates.Get("Bullets/SniperRound"), at - along * (8f + shortOfAStep) + across * side, Quaternion.Identity);
        var bullet = round.GetComponent<BulletController>()!;
        // In the play plane the round keeps to it, as a pistol's bullet does.
        bullet.LockZAxis = along.Z == 0f;
        round.GetComponent<Rigidbody>()!.AddForce(along * 45f, ForceMode.VelocityChange);
        bullet.Velocity = along * 45f;
        Frames(30);

        bool exploded = obstacle.GetComponent<ObstacleTNT>()?.IsExploded ?? obstacle.GetComponent<ObstacleWood>()?.IsExploded ?? obstacle.GetComponent<ObstacleCube>()!.IsExploded;
        Assert.True(exploded, $"the round flew on to {(round.Exists() ? round.Transform.Position : "nowhere")}");
        Assert.False(round.Exists());
    }
}
