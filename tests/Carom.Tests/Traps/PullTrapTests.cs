/*
 * Checks the magnet and vacuum traps, which pull the atoms of enemies standing in a zone beneath
 * them. A trigger on a separate switch starts the pull: the first group goes within the activating
 * call, and further groups follow one a frame. The tests count marked atoms after each frame, so
 * they pin down the group size, the number of passes and the turn-taking between enemies.
 */
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Physics;
using Carom.Traps;

namespace Carom.Tests.Traps;

public sealed class PullTrapTests : TrapFixture
{
    (MagnetTrigger trigger, Magnet magnet, ShowCounter effect) MagnetAt(Vector3 at, int speed)
    {
        var m = new SceneObject("Magnet");
        m.Transform.LocalPosition = at;
        var magnet = m.AddComponent<Magnet>();
        var magnetEffect = Watched(m, "MagnetEffect");
        magnet.MagnetEffect = magnetEffect.SceneObject;
        Scene.Add(m);
        var s = new SceneObject("MagnetSwitch") { LayerName = "Obstacle" };
        // The switch stands 20 m to the side, so its collider stays clear of the zone and the
        // enemies.
        s.Transform.LocalPosition = new Vector3(-20, 0, 0);
        s.AddComponent<BoxCollider>();
        var trigger = s.AddComponent<MagnetTrigger>();
        trigger.speed = speed;
        trigger.Magnets = new[] { magnet };
        var effect = Watched(s, "Effect");
        trigger.Effect = effect.SceneObject;
        Scene.Add(s);
        return (trigger, magnet, effect);
    }

    static int Pulled(AtomicCharacterCreator enemy) => enemy.SceneObject.GetComponentsInChildren<AtomicParticle>().Count(a => a.IsMagnetActivated);

    [Fact]
    public void Magnet_PullsSpeedAtomsAFrame_OverSizeBySpeedPasses_AndLeavesTheRest()
    {
        // 95 atoms at speed 10 give 95 / 10 = 9 whole passes, so 90 atoms are pulled and 5 are
        // left over.
        var enemy = Enemy(new Vector3(-0.45f, 0, 0), atoms: 95);
        var (trigger, _, effect) = MagnetAt(new Vector3(0, 6, 0), speed: 10);
        Frames(1);
        trigger.ActivateMagnet();
        // The first count is taken before any frame passes and already shows 10. Eight more frames
        // bring it to 90, and the last three prove that the pull has ended.
        var counts = new List<int> { Pulled(enemy) };
        for (int i = 0; i < 11; i++) { Frames(1); counts.Add(Pulled(enemy)); }

        Assert.Equal(new[] { 10, 20, 30, 40, 50, 60, 70, 80, 90, 90, 90, 90 }, counts);
        Assert.True(enemy.RagdollActive);
        Assert.Equal(1, effect.Shown);
        // Interleaved strands: the first pass takes every ninth atom, spreading over the whole body.
        var atoms = enemy.SceneObject.GetComponentsInChildren<AtomicParticle>();
        // With nine passes of ten, the first takes atoms 0, 9, 18 and so on to 81. Together the
        // passes cover 0 to 89, which leaves the tail from 90 on untouched.
        Assert.All(atoms.Skip(90), a => Assert.False(a.IsMagnetActivated));
    }

    [Fact]
    public void Magnet_FirstGroupSmallerThanSpeed_PullsNothing_ButTheSwitchAndEffectsTurnOn_Once()
    {
        // 7 atoms at speed 10 make 7 / 10 = 0 whole passes, so no atom is pulled and the enemy
        // keeps standing.
        var enemy = Enemy(new Vector3(-0.45f, 0, 0), atoms: 7);
        var (trigger, magnet, effect) = MagnetAt(new Vector3(0, 6, 0), speed: 10);
        Frames(1);
        trigger.ActivateMagnet();
        // The second call must change nothing: both effects are still counted as shown once below.
        trigger.ActivateMagnet();
        Frames(3);

        Assert.Equal(0, Pulled(enemy));
        Assert.False(enemy.RagdollActive);
        Assert.True(trigger.IsDropped);
        Assert.Equal(1, effect.Shown);
        Assert.Equal(1, magnet.MagnetEffect!.GetComponent<ShowCounter>()!.Shown);
    }

    [Fact]
    public void Pulls_AlternateBetweenEnemiesFrameByFrame_AndEachGoesDownAtItsFirstAtom()
    {
        var a = Enemy(new Vector3(-0.45f, 0, 0), atoms: 40);
        var b = Enemy(new Vector3(-0.45f, 2, 0), atoms: 40);
        var (trigger, _, _) = MagnetAt(new Vector3(0, 6, 0), speed: 10);
        Frames(1);
        trigger.ActivateMagnet();
        // The zone is searched from the trap down, but the order of the groups is the query's:
        // whichever enemy it met first goes first.
        var first = Pulled(a) > 0 ? a : b;
        // Only one enemy has lost atoms at this point, because the activating call pulls a single
        // group.
        var second = first == a ? b : a;
        var seen = new List<(int, int)> { (Pulled(first), Pulled(second)) };
        for (int i = 0; i < 8; i++) { Frames(1); seen.Add((Pulled(first), Pulled(second))); }

        // Each enemy has 40 / 10 = 4 passes, eight in all: one in the call and seven in the
        // following frames. The repeated last pair shows that nothing more is pulled.
        Assert.Equal(new[] { (10, 0), (10, 10), (20, 10), (20, 20), (30, 20), (30, 30), (40, 30), (40, 40), (40, 40) }, seen);
        Assert.True(a.RagdollActive && b.RagdollActive);
    }

    [Fact]
    public void TheZoneRunsStraightDownFromTheTrap_WhereverItStands()
    {
        // Set 0.45 m to the left of the trap's x of 6, the same offset the other tests use around
        // 0. The enemy near the origin would be pulled if the zone did not move with the trap.
        var under = Enemy(new Vector3(5.55f, 0, 0), atoms: 20);
        var centre = Enemy(new Vector3(-0.45f, 0, 0), atoms: 20);
        var (trigger, _, _) = MagnetAt(new Vector3(6, 8, 0), speed: 2);
        Frames(1);
        trigger.ActivateMagnet();
        // 20 atoms at speed 2 need ten passes, one in the call and nine in frames, so twelve
        // frames are enough.
        Frames(12);

        Assert.Equal(20, Pulled(under));
        Assert.Equal(0, Pulled(centre));
    }

    [Fact]
    public void Vacuum_FlingsItsZoneAtItself_AndSwallowsALooseAtomThatTouchesIt()
    {
        var enemy = Enemy(new Vector3(-0.45f, 0, 0), atoms: 20);
        var v = new SceneObject("Vacuum") { LayerName = "Obstacle" };
        v.Transform.LocalPosition = new Vector3(0, 6, 0);
        // The collider reaches 4 m to each side, wider than the 2 m zone, so an atom at about x =
        // 3 can land on it without being pulled. Its top is at 6.2, below the loose atom's enemy
        // at 6.6.
        v.AddComponent<BoxCollider>().Size = new Vector3(8f, 0.4f, 1f);
        var vacoom = v.AddComponent<Vacoom>();
        Scene.Add(v);
        var s = new SceneObject("VacuumSwitch") { LayerName = "Obstacle" };
        s.Transform.LocalPosition = new Vector3(-20, 0, 0);
        var trigger = s.AddComponent<VacoomTrigger>();
        trigger.Vacoom = vacoom;
        trigger.speed = 5;
        trigger.Effect = Watched(s, "Effect").SceneObject;
        Scene.Add(s);

        // A loose solid atom falling onto the vacuum from above.
        // It stands off the zone, which reaches 2 m around the vacuum and straight down from it.
        var other = Enemy(new Vector3(3f, 6.6f, 0), atoms: 3);
        Frames(2);
        var loose = AtomsUnder(other.SceneObject)[0];
        // Released with no force, the atom falls by its own weight, so it reaches the vacuum by
        // touch and not by the pull.
        loose.AtomicExplotion(0f, Vector3.Zero, 1f, false);
        trigger.ActivateVacoom();
        Frames(40);

        Assert.True(loose.SceneObject.IsDestroyed);
        var atoms = AtomsUnder(enemy.SceneObject);
        Assert.All(atoms, a => Assert.True(a.IsVacoomed));
        // Stripped of their colliders, vacuumed atoms fly through the vacuum and are not swallowed.
        Assert.All(atoms, a => Assert.False(a.SceneObject.IsDestroyed));
        // Without a collider an atom cannot touch the vacuum, which is why these survive while the
        // loose one is destroyed.
        Assert.All(atoms, a => Assert.Null(a.GetComponent<SphereCollider>()));
        Assert.True(enemy.RagdollActive);
        Assert.False(enemy.Dropped);
    }
}
