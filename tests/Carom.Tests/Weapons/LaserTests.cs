/*
 * Tests the laser at two levels. The first group calls LaserBeam.Trace once on a fresh line and
 * checks the points it drew, the effects it left and what it did to enemies, traps and bodies. The
 * second group builds a whole gun, holds the test pointer down for some time and checks the line,
 * burn feedback, pooled effects and hum, then the release or the gun's destruction. Marker
 * components on the effect templates let Count find their clones among the active objects.
 * Colliders are filed by a step, so blocks and enemies need a frame before a beam can meet them.
 */
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Tests.Traps;
using Carom.Traps;
using Carom.Weapons;

namespace Carom.Tests.Weapons;

/// <summary>Marks the beam's effect clones so a test can count and place them.</summary>
internal sealed class FireMark : Behaviour { }
/// <summary>
/// Kept apart from FireMark so that a test can tell marks left on walls from burns left on bodies.
/// </summary>
internal sealed class ScorchMark : Behaviour { }

/// <summary>
/// The beam both lasers fire: what it stops on, reflects off, burns and sets off, and how the two
/// guns (the level gun's laser mode per physics step, the catalogue laser gun per frame) handle
/// the press, the hold and the release.
/// </summary>
public sealed class LaserTests : TrapFixture
{
    readonly TestPointer pointer = new();
    readonly SceneObject fireT, scorchT, lineT;
    readonly Player shooter;

    /// <summary>
    /// The camera looks at the play plane from ten units away, and Pixel needs it to turn world
    /// points into pointer positions. The effect and line templates are made without a scene, so
    /// that Count finds clones only; several tests expect it to be zero before or after a beam.
    /// </summary>
    public LaserTests()
    {
        Rt.Pointer.Source = pointer;
        var cam = new SceneObject("Main Camera", Scene);
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent(new Camera { FieldOfView = 60f });
        fireT = new SceneObject("FireT");
        fireT.AddComponent<FireMark>();
        scorchT = new SceneObject("ScorchT");
        scorchT.AddComponent<ScorchMark>();
        lineT = new SceneObject("BeamT");
        lineT.AddComponent(new LineRenderer());
        shooter = new SceneObject("Shooter", Scene).AddComponent(new Player());
    }

    LaserBeam.Shooter Gun(bool laserGun = false) => new()
    {
        Gun = shooter.Transform,
        Player = shooter.Transform,
        FireEffect = fireT,
        WallEffect = scorchT,
        LaserGun = laserGun,
        Push = 10f,
    };

    /// <summary>
    /// Starts with one point, which becomes the beam's origin; a beam that stops at its first hit
    /// therefore has two. Each trace gets a new line, so points from an earlier one cannot add to
    /// the count.
    /// </summary>
    LineRenderer Line()
    {
        var o = new SceneObject("Beam", Scene);
        var l = o.AddComponent(new LineRenderer());
        l.PositionCount = 1;
        return l;
    }

    /// <summary>One trace from the origin along a direction, after a step so the colliders are filed.</summary>
    (LineRenderer line, float burn) Trace(Vector3 direction, bool laserGun = false, float burn = 0f)
    {
        Frames(1);
        var line = Line();
        // The burn parameter is this method's own copy. The beam changes it through ref, and the
        // caller sees the new value only in the returned tuple. Starting at 0 means no cooldown is
        // running.
        new LaserBeam().Trace(line, Vector3.Zero, direction, Gun(laserGun), ref burn);
        Frames(1); // effects made during the trace show from the next frame
        return (line, burn);
    }

    /// <summary>
    /// Counts objects, not components, and only active ones, so an effect that a pool has switched
    /// off does not count.
    /// </summary>
    int Count<T>() where T : class
    {
        int n = 0;
        foreach (var o in Rt.ActiveObjects()) if (o.GetComponent<T>() != null) n++;
        return n;
    }

    List<Vector3> Points(LineRenderer l)
    {
        var p = new List<Vector3>();
        for (int i = 0; i < l.PositionCount; i++) p.Add(l.GetPosition(i));
        return p;
    }

    [Fact]
    public void BeamAtAKiller_EndsThereWithTwoPointsAndNoEffect()
    {
        Block("Killer", new Vector3(3f, 0f, 0f), new Vector3(0.2f, 4f, 1f));
        var (line, _) = Trace(Vector3.UnitX);
        var p = Points(line);
        Assert.Equal(2, p.Count);
        // The block's centre is at 3 and it is 0.2 thick, so its near face is at 3 - 0.1 = 2.9.
        Assert.Equal(2.9f, p[1].X, 3);
        Assert.Equal(0, Count<FireMark>() + Count<ScorchMark>());
    }

    [Fact]
    public void BeamOnAWall_Reflects_LeavingAScorchUnderTheShooter()
    {
        Block("Wall", new Vector3(3f, 0f, 0f), new Vector3(0.2f, 8f, 1f));
        var (line, _) = Trace(Vector3.Normalize(new Vector3(1f, 0.5f, 0f)));
        var p = Points(line);
        Assert.Equal(3, p.Count);
        Assert.Equal(2.9f, p[1].X, 3);
        // Reflected back to the left, and run on to its full length past the bounce (the room is open).
        Assert.True(p[2].X < p[1].X - 20f, $"end {p[2]}");
        // An upright wall turns only X around, so Y keeps climbing at its old rate. For the
        // direction (1, 0.5) that rate is 0.5 / sqrt(1.25) = 0.4472136 per unit of beam.
        Assert.Equal(p[1].Y + LaserBeam.RayLength * 0.4472136f, p[2].Y, 2);
        var scorch = Assert.Single(Rt.ActiveObjects(), o => o.GetComponent<ScorchMark>() != null);
        Assert.Same(shooter.Transform, scorch.Transform.Parent);
        Assert.Equal(p[1].X, scorch.Transform.Position.X, 3);
    }

    [Fact]
    public void BeamInAClosedRoom_ReflectsNineTimes_ElevenPointsEndingInThePlayPlane()
    {
        // The four blocks are 0.2 thick, so the open room inside them reaches to 1.9 on either
        // side in X (2 - 0.1) and to 2.4 in Y (2.5 - 0.1). The checks below use those faces.
        Block("Wall", new Vector3(2f, 0f, 0f), new Vector3(0.2f, 6f, 1f));
        Block("Wall", new Vector3(-2f, 0f, 0f), new Vector3(0.2f, 6f, 1f));
        Block("Obstacle", new Vector3(0f, 2.5f, 0f), new Vector3(6f, 0.2f, 1f)); // an obstacle with no trap reflects too
        Block("Wall", new Vector3(0f, -2.5f, 0f), new Vector3(6f, 0.2f, 1f));
        var (line, _) = Trace(Vector3.Normalize(new Vector3(1f, 0.7f, 0f)));
        var p = Points(line);
        // One origin, nine bounces and the end of the tenth segment make eleven points.
        Assert.Equal(11, p.Count);
        Assert.All(p, q => Assert.Equal(0f, q.Z, 4));
        // Its rays spent, the tenth segment is drawn up to the wall in its way, not through it.
        Assert.All(p, q => Assert.True(MathF.Abs(q.X) <= 1.901f && MathF.Abs(q.Y) <= 2.401f, $"{q} is outside the room"));
        Assert.True(MathF.Abs(MathF.Abs(p[10].X) - 1.9f) < 0.01f || MathF.Abs(MathF.Abs(p[10].Y) - 2.4f) < 0.01f, $"end {p[10]}");
        // One scorch for each bounce: the tenth segment ends on a wall too, but leaves no mark
        // there.
        Assert.Equal(9, Count<ScorchMark>());
    }

    [Fact]
    public void BeamThroughAnEnemy_BurnsTheAtomsWithinReach_AndGoesOnAlongTheSameLine()
    {
        var enemy = Enemy(new Vector3(2f, -0.6f, 0f), atoms: 100);
        Block("Wall", new Vector3(5f, 0f, 0f), new Vector3(0.2f, 8f, 1f));
        Frames(2); // the enemy turns into atoms
        var atoms = AtomsUnder(enemy.SceneObject);
        Assert.NotEmpty(atoms);
        var (line, burn) = Trace(Vector3.UnitX);
        var p = Points(line);

        var first = p[1];
        Assert.True(first.X is > 1.75f and < 2.05f, $"first hit {first}; beam " + string.Join(" ", p));
        // Only one direction is checked: atoms within 0.3 of the hit must be burnt, while those
        // further off may or may not be. The check after the loop wants at least one survivor, so
        // a beam that burnt the whole body would fail.
        foreach (var a in atoms)
        {
            float d = Vector3.Distance(a.Transform.Position, first);
            if (d < 0.3f) Assert.True(a.IsExploded, $"atom {d:0.00} from the hit was not burnt");
        }
        Assert.Contains(atoms, a => !a.IsExploded);
        Assert.True(enemy.RagdollActive);
        // The beam carried on along y = 0 through the body to the wall, and reflected there.
        int wall = p.FindIndex(q => MathF.Abs(q.X - 4.9f) < 0.01f && MathF.Abs(q.Y) < 0.01f);
        Assert.True(wall > 1, "the beam reached the wall behind the body: " + string.Join(" ", p));
        // Up to the wall every point lies on, and moves along, the beam's line: none jumps back.
        for (int i = 2; i <= wall; i++) Assert.True(p[i].X > p[i - 1].X, "a beam point jumped back: " + string.Join(" ", p));
        Assert.True(Count<FireMark>() >= 1);
        // The trace began with the cooldown at 0, so a burn was allowed, and burning set it to the
        // full value.
        Assert.Equal(LaserBeam.BurnCooldown, burn);
    }

    [Fact]
    public void BeamThroughAnEnemyAgainstAWall_MeetsTheWall_AndDoesNotPassThroughIt()
    {
        // The body's far side is a few centimetres from a thin wall: the hop past burnt atoms must
        // not carry the beam into or beyond the wall.
        var enemy = Enemy(new Vector3(2f, -0.6f, 0f), atoms: 100);
        Frames(2);
        float far = float.MinValue;
        foreach (var a in AtomsUnder(enemy.SceneObject)) far = MathF.Max(far, a.Transform.Position.X);
        float face = far + 0.1f;
        // Half the wall's thickness is 0.1, so a centre at face + 0.1 puts its near side exactly
        // at face. If the furthest atom is at 2.3, face is 2.4 and the wall fills 2.4 to 2.6.
        Block("Wall", new Vector3(face + 0.1f, 0f, 0f), new Vector3(0.2f, 8f, 1f));
        var (line, _) = Trace(Vector3.UnitX);
        var p = Points(line);
        Assert.Contains(p, q => MathF.Abs(q.X - face) < 0.01f);
        Assert.True(p.TrueForAll(q => q.X <= face + 0.01f), $"face {face}: " + string.Join(" ", p));
    }

    [Fact]
    public void AnObstacleWithTwoTraps_GetsOnlyTheFirstInTheBeamsOrder()
    {
        var o = Block("Obstacle", new Vector3(3f, 0f, 0f), new Vector3(0.4f, 1f, 1f));
        var held = new SceneObject("Held", Scene).AddComponent(new Rigidbody { IsKinematic = true });
        // The drop trigger is attached before the move, yet the move is the one that must go off.
        // The beam's own order decides, not the order of the components.
        var drop = o.AddComponent(new ObstacleDropTrigger { Effect = new SceneObject("Fx", o.Transform), ObstacleDropRigidbody = held });
        var move = o.AddComponent(new ObstacleMove { movePower = 0f });
        var moved = Watched(o, "MoveFx");
        move.Effect = moved.SceneObject;
        // Read just before the trace, so that only showings caused by the beam count.
        int shown = moved.Shown;
        Trace(Vector3.UnitX);
        Assert.Equal(shown + 1, moved.Shown);
        Assert.False(drop.IsDropped);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WreckSwitchAndLooseObstacle_AreWreckedAndPushedByTheLaserGunOnly(bool laserGun)
    {
        var sw = Block("Obstacle", new Vector3(3f, 0f, 0f), new Vector3(0.4f, 1f, 1f));
        var held = new SceneObject("Held", Scene).AddComponent(new Rigidbody { IsKinematic = true });
        var wreck = sw.AddComponent(new ObstacleWreckTrigger { Effect = new SceneObject("Fx", sw.Transform), Model = new SceneObject("M", sw.Transform), ObstacleDropRigidbody = held });
        // A trap that also has a rigid body gets its own call only, never the push.
        var switchBody = sw.AddComponent(new Rigidbody { UseGravity = false, Mass = 5f });
        // Stands above the origin while the switch stands to the right, so the two traces, along X
        // and along Y, meet one obstacle each.
        var loose = Block("Obstacle", new Vector3(0f, 3f, 0f), new Vector3(1f, 0.4f, 1f));
        // With gravity off, the only upward speed this body can show is the beam's push.
        var body = loose.AddComponent(new Rigidbody { UseGravity = false, Mass = 5f });

        Trace(Vector3.UnitX, laserGun);
        Assert.Equal(laserGun, wreck.IsDropped);
        Frames(1);
        Trace(Vector3.UnitY, laserGun);
        Frames(2);
        if (laserGun) Assert.True(body.Velocity.Y > 0.01f, $"pushed along the beam: {body.Velocity}");
        else Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, switchBody.Velocity);
    }

    // ---- the two guns ----

    GunController LaserMode()
    {
        var o = new SceneObject("LevelLaser");
        WeaponPartsForTests.Barrel(o, new Vector3(0f, 0f, 0.3f));
        // The burn feedback is a single shake, so the rise in ShakeRequests is the number of times
        // it played.
        var burnFb = new SceneObject("Burn", o.Transform).AddComponent(new Feedbacks()).Add(FeedbackStep.Shake(0.01f, 0.01f));
        var gun = o.AddComponent(new GunController
        {
            gunType = GunType.Laser,
            Player = shooter,
            LaserLinePrefab = lineT,
            LaserLineContPrefab = lineT,
            LaserFireEffect = fireT,
            LaserFireWallEffect = scorchT,
            LaserBurnFeedbacks = burnFb,
        });
        // The barrel is assigned before the object enters the scene, so the gun has it from its
        // first frame there.
        gun.Barrel = o.Transform.Find("Barrel")!.SceneObject;
        Scene.Add(o);
        return gun;
    }

    LaserController LaserGun()
    {
        var o = new SceneObject("laser");
        WeaponPartsForTests.Barrel(o, new Vector3(0f, 0f, 0.3f));
        var gun = o.AddComponent(new LaserController
        {
            Player = shooter,
            LaserLinePrefab = lineT,
            LaserFireEffect = fireT,
            LaserFireWallEffect = scorchT,
            LaserBurnFeedbacks = new SceneObject("Burn", o.Transform).AddComponent(new Feedbacks()),
        });
        gun.Barrel = o.Transform.Find("Barrel")!.SceneObject;
        Scene.Add(o);
        return gun;
    }

    Vector2 Pixel(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void HeldBeam_BurnsWithTheCooldown_AndReleaseRemovesItAtOnceCountingNoShot()
    {
        var gun = LaserMode();
        var enemy = Enemy(new Vector3(2.5f, -0.6f, 0f), atoms: 400);
        Frames(2);
        pointer.Down = true;
        // 200 pixels to the right of the gun's own spot aims the beam along +X, at the enemy.
        pointer.Position = Pixel(Vector3.Zero) + new Vector2(200f, 0f);
        var fs = Rt.GetSystem<FeedbackSystem>();
        int before = fs.ShakeRequests;
        // Held for 1.2 s against a body that keeps burning: the burn feedback at the first burn and
        // again each time the 0.5 s cooldown ran out — three times, not once a step.
        Seconds(1.2f);
        Assert.NotNull(gun.LaserLine);
        Assert.True(gun.LaserLine!.PositionCount >= 2);
        // Burns at 0, 0.5 and 1.0 s fit into the 1.2 s hold, and a fourth at 1.5 s does not. Two
        // are accepted as well: a first burn more than 0.2 s late pushes the third past the end.
        Assert.InRange(fs.ShakeRequests - before, 2, 3);

        pointer.Down = false;
        Frames(1);
        Assert.Null(gun.LaserLine);
        Assert.False(gun.TriggerDown);
        Assert.Equal(0, shooter.ShotsReported);
    }

    [Fact]
    public void LaserGun_TracesPerFrame_AndAHeldBeamMakesNoNewEffectsOnceWarm()
    {
        var gun = LaserGun();
        Block("Wall", new Vector3(3f, 0f, 0f), new Vector3(0.2f, 8f, 1f));
        Block("Wall", new Vector3(-3f, 0f, 0f), new Vector3(0.2f, 8f, 1f));
        Frames(2);
        pointer.Down = true;
        // The 30 pixels of height tilt the beam, so it climbs as it bounces between the two walls
        // instead of running back over itself.
        pointer.Position = Pixel(Vector3.Zero) + new Vector2(200f, 30f);
        Seconds(1f);
        Assert.NotNull(gun.LaserLine);
        Assert.True(gun.Beam!.Rays >= 2);
        // Sampled after a second of holding, when the pool has filled. The same number two seconds
        // later shows that the held beam reuses its effects.
        int live = gun.Effects!.Live;
        Seconds(2f);
        Assert.Equal(live, gun.Effects.Live);
        Assert.InRange(live, 1, EffectPool.DefaultRing * 2);

        pointer.Down = false;
        Frames(1);
        Assert.Null(gun.LaserLine);
        Assert.Equal(0, shooter.ShotsReported);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenAGunGoes_TheEffectsItsBeamLeft_GoWithIt(bool laserGun)
    {
        Block("Wall", new Vector3(3f, 0f, 0f), new Vector3(0.2f, 8f, 1f));
        Behaviour gun = laserGun ? LaserGun() : LaserMode();
        Enemy(new Vector3(1.5f, -0.6f, 0f), atoms: 100);
        Frames(2);
        pointer.Down = true;
        pointer.Position = Pixel(Vector3.Zero) + new Vector2(200f, 0f);
        Seconds(0.3f);
        // Without this check the zero at the end would also pass for a beam that had never left an
        // effect.
        Assert.True(Count<FireMark>() + Count<ScorchMark>() > 0);

        Behaviour.Destroy(gun.SceneObject);
        Frames(2);
        Assert.Equal(0, Count<FireMark>() + Count<ScorchMark>());
    }

    [Fact]
    public void HeldBeam_Hums_UntilItIsReleased()
    {
        var gun = LaserGun();
        // Swaps the bare line for the catalogue's beam template, and does so before the press,
        // when no line has been made from the prefab yet.
        gun.LaserLinePrefab = Carom.Templates.GameTemplates.Of(Rt).Get(Carom.Templates.LaserTemplates.Beam);
        Block("Wall", new Vector3(3f, 0f, 0f), new Vector3(0.2f, 8f, 1f));
        Frames(2);
        var sounds = Rt.GetSystem<SoundBank>();
        int before = sounds.PlayRequests;
        pointer.Down = true;
        pointer.Position = Pixel(Vector3.Zero) + new Vector2(200f, 0f);
        Seconds(1f);
        Assert.Same(GameSounds.LaserHum, sounds.LastPlayed);
        // Four to six plays in one second is about one every 0.2 s.
        Assert.InRange(sounds.PlayRequests - before, 4, 6); // a steady drone, not one play a frame

        pointer.Down = false;
        Frames(1);
        int released = sounds.PlayRequests;
        // At the rate measured above, a hum that went on would add two or three plays in this half
        // second.
        Seconds(0.5f);
        Assert.Equal(released, sounds.PlayRequests);
    }
}
