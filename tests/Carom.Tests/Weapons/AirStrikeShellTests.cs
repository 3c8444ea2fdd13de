/*
 * Checks that an air strike shell flies through a wall, bursts once on reaching atoms and
 * vanishes. The test builds a shell template, instantiates it, drives it straight down and steps
 * frames until it is gone, then looks for the effect it left behind.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;
using Carom.Projectiles;

namespace Carom.Tests.Weapons;

public sealed class AirStrikeShellTests : WeaponSceneTest
{
    /// <summary>
    /// A kinematic trigger stays in place and does not block the shell, so an entry is reported
    /// without a collision.
    /// </summary>
    SceneObject Atom(Vector3 at)
    {
        var o = new SceneObject("Atom") { LayerName = "Atomic" };
        o.Transform.Position = at;
        o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        o.AddComponent(new SphereCollider { Radius = 0.05f, IsTrigger = true });
        Scene.Add(o);
        return o;
    }

    [Fact]
    public void ShellEnteringTwoAtomsInOneStep_BurstsOnce_WhereTheShellIs_AndIsGoneThatFrame()
    {
        // Side by side across the shell's path: both are entered in the same physics step.
        Atom(new Vector3(0f, -2f, 0.04f));
        Atom(new Vector3(0f, -2f, -0.04f));
        Box("Wall", new Vector3(0f, -1f, 0f), new Vector3(2f, 0.1f, 2f), "Wall");

        var template = new SceneObject("Shell");
        template.AddComponent(new Rigidbody { UseGravity = false, Mass = 0.5f });
        template.AddComponent(new SphereCollider { Radius = 0.1f, IsTrigger = true });
        template.AddComponent(new AirStrikeBulletController { ExplodeEffects = Spark, radius = 0.5f, power = 5f });
        var shell = Rt.Instantiate(template, new Vector3(0f, 0f, 0f), Quaternion.Identity);
        // VelocityChange ignores the mass of 0.5, so the shell moves at 8 units a second, and with
        // gravity off it keeps that speed.
        shell.GetComponent<Rigidbody>()!.AddForce(new Vector3(0f, -8f, 0f), ForceMode.VelocityChange);
        // Fetched while the shell lives, because Exploded is read after it has been removed.
        var controller = shell.GetComponent<AirStrikeBulletController>()!;

        Vector3 lastShellPos = default;
        int frames = 0;
        // The cap of 120 frames turns a shell that never bursts into a failed assertion and not an
        // endless loop. The position is taken before each frame, so it holds the last place seen.
        while (shell.Exists() && frames++ < 120)
        {
            lastShellPos = shell.Transform.Position;
            Frames(1);
        }
        Assert.False(shell.Exists());
        Assert.True(controller.Exploded);
        Assert.Equal(1, Count<EffectMarker>());
        // The trigger shell passed the wall untouched, and the blast shows where the shell was.
        Assert.True(lastShellPos.Y < -1.5f);
        SceneObject? effect = null;
        foreach (var o in Rt.ActiveObjects()) if (o.GetComponent<EffectMarker>() != null) effect = o;
        // The radii 0.1 and 0.05 first touch the atoms at y of about -1.86; the range leaves room
        // for the distance covered within a step.
        Assert.InRange(effect!.Transform.Position.Y, -2.3f, -1.7f);
        Assert.Equal(Quaternion.Identity, effect.Transform.Rotation);
    }
}
