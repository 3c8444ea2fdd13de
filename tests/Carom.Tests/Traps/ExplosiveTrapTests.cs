/*
 * Sets off charges, planks and cubes in a scene stepped by hand, and checks what the blast does to
 * neighbouring traps, enemies and bodies. Each test builds its objects with the fixture's helpers,
 * steps some frames so they settle into the scene, triggers a blast and steps on. The watched
 * effects record how often and on which frame they were shown, which is how the tests prove that a
 * trap blasts once and how long a chain takes. Timing runs at 60 frames a second, so 30 frames are
 * half a second.
 */
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Engine.Physics;
using Carom.Traps;

namespace Carom.Tests.Traps;

public sealed class ExplosiveTrapTests : TrapFixture
{
    [Fact]
    public void Explode_BlastsOnce_OnALaterFrame_WhateverTheCalls()
    {
        var (tnt, effect) = Tnt(Vector3.Zero);
        Frames(1);
        // Three calls without a frame between them: none may show the effect at once, and together
        // they may give just one blast. The 3 second delay of the last call must not postpone the
        // first.
        tnt.Explode(0f);
        tnt.Explode(0f);
        tnt.Explode(3f);
        Assert.Equal(0, effect.Shown);
        Assert.True(tnt.Model!.ActiveSelf);

        Frames(1);
        Assert.Equal(1, effect.Shown);
        // Set off: its first collider went with the first call, so nothing hits it twice.
        Assert.False(tnt.GetComponent<CapsuleCollider>().Exists());
        Assert.False(tnt.Model!.ActiveSelf);
        // A call after the blast, followed by ten frames in which a second showing would be
        // counted.
        tnt.Explode(0f);
        Frames(10);
        Assert.Equal(1, effect.Shown);

        Seconds(2.05f);
        Assert.True(tnt.SceneObject.IsDestroyed);
    }

    [Fact]
    public void TntChain_GoesOffHalfASecondApart_EachOnce()
    {
        // The neighbours stand 1.5 m apart and the last charge 3 m beyond c. With a at 0 s, b goes
        // at 0.5 s and c at 1 s; a fourth link would follow at 1.5 s, inside the 1.6 s that are
        // run, so its absence means it was out of reach.
        var a = Tnt(new Vector3(0, 0, 0));
        var b = Tnt(new Vector3(1.5f, 0, 0));
        var c = Tnt(new Vector3(3f, 0, 0));
        var far = Tnt(new Vector3(6f, 0, 0));
        Frames(1);
        a.tnt.Explode(0f);
        Seconds(1.6f);

        Assert.Equal(30, b.effect.FirstFrame - a.effect.FirstFrame);
        Assert.Equal(30, c.effect.FirstFrame - b.effect.FirstFrame);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { a.effect.Shown, b.effect.Shown, c.effect.Shown });
        Assert.False(far.tnt.IsExploded);
    }

    [Fact]
    public void AtomBlast_ReleasesTheAtomsInReach_AndKnocksTheirEnemyDown()
    {
        var enemy = Enemy(new Vector3(0.5f, 0, 0));
        var (tnt, _) = Tnt(new Vector3(0, 0.5f, 0), radius: 0.6f, power: 5f);
        Frames(2);
        tnt.Explode(0f);
        Frames(1);

        var atoms = AtomsUnder(enemy.SceneObject);
        // Counted at 0.55 m, short of the 0.6 m radius, so atoms right at the edge are not judged.
        // The range check demands some atoms inside and some outside; otherwise the blast would
        // not be shown to be selective.
        int inReach = atoms.Count(x => Vector3.Distance(x.Transform.Position, new Vector3(0, 0.5f, 0)) < 0.55f);
        Assert.InRange(inReach, 1, atoms.Count - 1);
        Assert.All(atoms.Where(x => Vector3.Distance(x.Transform.Position, new Vector3(0, 0.5f, 0)) < 0.55f), x => Assert.True(x.IsExploded));
        Assert.True(enemy.RagdollActive);
        // A blast knocks the enemy down without marking it dropped; losing the plank under its
        // feet, in the wood test, sets both.
        Assert.False(enemy.Dropped);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, -1f)]
    public void NoRadiusOrNoPower_SkipsTheAtomBlast_ButTheChainAndEndStillRun(float radius, float power)
    {
        // The enemy is half a metre away, inside the 1 m radius of the second row, so there it is
        // the zero power that spares it.
        var enemy = Enemy(new Vector3(0.5f, 0, 0));
        var (tnt, effect) = Tnt(new Vector3(0, 0.5f, 0), radius, power);
        var next = Tnt(new Vector3(0, 2f, 0));
        Frames(2);
        tnt.Explode(0f);
        Frames(1);

        Assert.False(enemy.RagdollActive);
        Assert.Equal(1, effect.Shown);
        // The next charge counts as exploded as soon as it is triggered, one frame on, although a
        // chained blast shows half a second later.
        Assert.True(next.tnt.IsExploded);
    }

    [Fact]
    public void AnAtomFlyingIntoTheCharge_SetsItOff_AndItsCollidersGo()
    {
        var (tnt, effect) = Tnt(new Vector3(0, 0, 0), radius: 0f);
        var enemy = Enemy(new Vector3(-0.45f, 1.2f, 0), atoms: 5);
        Frames(2);
        // Released with no push, the atoms fall through the charge's trigger volume.
        foreach (var atom in AtomsUnder(enemy.SceneObject)) atom.AtomicExplotion(0f, Vector3.Zero, 1f, false);
        // Steps up to 90 frames, 1.5 seconds, but stops at the first blast, so the collider checks
        // see the charge just after it went off.
        for (int i = 0; i < 90 && effect.Shown == 0; i++) Frames(1);

        Assert.Equal(1, effect.Shown);
        Assert.False(tnt.GetComponent<BoxCollider>().Exists());
        Assert.False(tnt.GetComponent<CapsuleCollider>().Exists());
    }

    [Fact]
    public void Wood_DropsItsEnemyAtTheHit_FallsAndBlastsLater_AndSetsOffTntButNotTheOtherWay()
    {
        var plank = new SceneObject("Plank") { LayerName = "Obstacle" };
        plank.Transform.LocalPosition = new Vector3(0, -0.1f, 0);
        // The plank is 0.2 m thick and centred at -0.1, so its top lies at height 0, where the
        // enemy is placed.
        plank.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 1f);
        var rb = plank.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var wood = plank.AddComponent<ObstacleWood>();
        wood.Model = new SceneObject("Model", plank.Transform);
        var woodEffect = Watched(plank, "Effect");
        wood.Effect = woodEffect.SceneObject;
        Scene.Add(plank);
        var enemy = Enemy(Vector3.Zero);
        var (tnt, _) = Tnt(new Vector3(1.5f, -0.1f, 0), radius: 0.3f);
        Frames(3);
        // Standing on it: the plank entered the enemy's standing volume.
        Assert.Same(enemy, wood.AtomicCharacterCreatorForDrop);

        // The plank ends at x = 1 and this charge stands at 1.5, near enough for a chain, yet two
        // frames later the plank must still be whole.
        tnt.Explode(0f);
        Frames(2);
        Assert.False(wood.IsExploded);

        // The first charge is spent, so a fresh one on the other side tests the chain from wood to
        // charge.
        var (_, tnt2Effect) = Tnt(new Vector3(-1.5f, -0.1f, 0), radius: 0.3f);
        Frames(1);
        wood.Explode(0f);
        // No frame has passed since the call: the enemy falls and the plank is released within
        // Explode itself, while the effect waits for the next frame.
        Assert.True(enemy.RagdollActive);
        Assert.True(enemy.Dropped);
        Assert.False(rb.IsKinematic);
        Assert.Equal(0, woodEffect.Shown);
        Frames(1);
        Assert.Equal(1, woodEffect.Shown);
        Frames(10);
        Assert.True(plank.Transform.Position.Y < -0.15f, $"plank at {plank.Transform.Position.Y}");
        Seconds(0.5f);
        Assert.Equal(30, tnt2Effect.FirstFrame - woodEffect.FirstFrame);
        Seconds(1.6f);
        Assert.True(plank.IsDestroyed);
    }

    [Fact]
    public void Cube_FreesTheBodiesAndStopsTheAnimatorsInItsColumn_NotTheAtoms_AndStays()
    {
        var cube = new SceneObject("Cube") { LayerName = "Obstacle" };
        cube.AddComponent<BoxCollider>();
        var trap = cube.AddComponent<ObstacleCube>();
        Scene.Add(cube);

        // Builds a body held in place by being kinematic and without gravity, with a running
        // animator, so the test can see each of the three change.
        SceneObject Held(string name, Vector3 at)
        {
            var o = new SceneObject(name);
            o.Transform.LocalPosition = at;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
            var body = o.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            o.AddComponent<Animator>();
            Scene.Add(o);
            return o;
        }
        var above = Held("Above", new Vector3(0, 2f, 0));
        // The control: same height as the other body but 3 m to the side, outside the cube's
        // column, so it must stay held and animated.
        var aside = Held("Aside", new Vector3(3f, 2f, 0));
        var enemy = Enemy(new Vector3(-0.4f, 2.5f, 0));
        Frames(2);
        trap.Explode(0f);
        Frames(1);

        var rb = above.GetComponent<Rigidbody>()!;
        Assert.False(rb.IsKinematic);
        Assert.True(rb.UseGravity);
        Assert.False(above.GetComponent<Animator>()!.Enabled);
        Assert.True(aside.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(aside.GetComponent<Animator>()!.Enabled);
        // The cube's blast has no radius here: the atoms in the column are left alone.
        Assert.All(AtomsUnder(enemy.SceneObject), a => Assert.False(a.IsExploded));
        Assert.All(enemy.Limbs, l => Assert.False(l.IsKinematic));

        // Charges and planks are gone a little over two seconds after their blast; after three the
        // cube must remain, without its collider.
        Seconds(3f);
        Assert.False(cube.IsDestroyed);
        Assert.False(cube.GetComponent<BoxCollider>().Exists());
    }
}
