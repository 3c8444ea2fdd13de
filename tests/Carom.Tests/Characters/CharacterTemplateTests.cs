/*
 * Checks the ready-made enemy and shooter templates as whole characters, placed through the
 * runtime and stepped by frames or seconds. The enemy has its atoms once it is placed and a frame
 * has run, while the shooter gets them from InitCharacter, which needs a level. The still tests
 * measure size, colours and atom counts, and the moving ones let the idle, the physics and a
 * sliding block act on the body, then read RagdollActive, Dropped and DeathsReported from its
 * AtomicCharacterCreator. The ranges are loose so that the models can be retouched without
 * breaking the tests.
 */
using System.Numerics;
using Carom.Characters;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;
using Carom.Templates;

namespace Carom.Tests.Characters;

public sealed class CharacterTemplateTests : CharacterFixture
{
    /// <summary>
    /// Puts a template in the scene with no parent. The yaw is in degrees, and the shooter tests
    /// pass 90 in place of the default 180.
    /// </summary>
    SceneObject Place(string template, Vector3 at, float yaw = 180f) =>
        Rt.Instantiate(GameTemplates.Get(template), at, MathUtil.Euler(0, yaw, 0), null);

    static (Vector3 min, Vector3 max) Extent(IEnumerable<AtomicParticle> atoms)
    {
        // The bounds start inside out, so the first atom replaces both. With no atoms they would
        // stay that way and the height would come out hugely negative, failing the range checks.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var a in atoms)
        {
            min = Vector3.Min(min, a.Transform.Position);
            max = Vector3.Max(max, a.Transform.Position);
        }
        return (min, max);
    }

    [Fact]
    public void Enemy_BuildsIntoAPersonSizedCloudOfAtoms_ColouredByPart()
    {
        var enemy = Place(CharacterTemplates.Enemy, Vector3.Zero);
        Frames(1);
        var atoms = AtomsUnder(enemy);
        Assert.InRange(atoms.Count, 600, 1500);
        var (min, max) = Extent(atoms);
        Assert.InRange(max.Y - min.Y, 1.7f, 1.95f);
        // The feet must stand at the height the enemy was placed at, here y 0, within 0.05 either
        // way.
        Assert.InRange(min.Y, -0.05f, 0.05f);
        Assert.InRange(max.X - min.X, 0.5f, 0.9f);   // arms a little away from the body
        var colours = atoms.Select(a => a.GetComponent<SphereRenderer>()!.Color).Distinct().Count();
        Assert.True(colours >= 5, $"skin, hair, eyes, shirt, trousers, shoes: got {colours} colours");
        Assert.Empty(enemy.GetComponentsInChildren<MeshFilter>());
        var limbs = enemy.GetComponent<AtomicCharacterCreator>()!.Limbs;
        Assert.NotEmpty(limbs);
        Assert.All(limbs, l => Assert.True(l.IsKinematic));
    }

    [Fact]
    public void EnemyAndShooter_WearDifferentShirts()
    {
        var enemy = Place(CharacterTemplates.Enemy, new Vector3(2, 0, 0));
        var shooter = Place(CharacterTemplates.Shooter, new Vector3(-2, 0, 0), 90f);
        // The shooter has no atoms to take a colour from until this call, so it must come before
        // the colours are compared.
        shooter.GetComponent<Player>()!.InitCharacter(new SceneObject("Level").AddComponent<LevelController>());
        Frames(1);
        // The first child under ChestMesh is one of the atoms built from it, so this reads the
        // colour the atom took from its part.
        Color ChestColour(SceneObject o) => o.Transform.FindDeep("ChestMesh")!.GetChild(0).SceneObject.GetComponent<SphereRenderer>()!.Color;
        Assert.NotEqual(ChestColour(enemy), ChestColour(shooter));
    }

    [Fact]
    public void Shooter_BuildsOneAtomPerDistinctPosition_AndShowsWhatWaitsForTheBuild()
    {
        var shooter = Place(CharacterTemplates.Shooter, Vector3.Zero, 90f);
        var player = shooter.GetComponent<Player>()!;
        // Marker stays hidden until the build. Checking it before and after InitCharacter shows
        // that this call is what reveals it.
        Assert.False(shooter.Transform.Find("Marker")!.SceneObject.ActiveSelf);
        Assert.Equal(4, player.BulletCount);
        Assert.NotNull(player.GunSlot);

        player.InitCharacter(new SceneObject("Level").AddComponent<LevelController>());
        Assert.True(shooter.Transform.Find("Marker")!.SceneObject.ActiveSelf);
        Assert.InRange(player.Atoms.Count, 400, 1500);
        var parts = shooter.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name.EndsWith("Mesh")).ToList();
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            // Positions are compared within one part and in its local space, since two parts may
            // each have an atom at the same local position.
            var atoms = AtomsUnder(part.SceneObject).Select(a => a.Transform.LocalPosition).ToList();
            Assert.Equal(atoms.Count, atoms.Distinct().Count());
        }
        Assert.NotNull(player.ParentAnimator);
    }

    [Fact]
    public void StandingEnemy_BreathesAndSways_ItsAtomsRidingAlong()
    {
        var enemy = Place(CharacterTemplates.Enemy, Vector3.Zero);
        Frames(2);
        var head = enemy.Transform.FindDeep("HeadMesh")!.GetChild(0);
        // Vector3 is a value, so p0 keeps the starting position while the head moves on.
        var p0 = head.Position;
        Frames(60);
        Assert.True(Vector3.Distance(p0, head.Position) > 0.002f, "the head moves with the idle");
        // The upper limit tells a gentle sway from a fall or a body that drifts away.
        Assert.True(Vector3.Distance(p0, head.Position) < 0.3f);
    }

    [Fact]
    public void KnockedDownEnemy_FallsAsOneRagDoll_OntoTheFloor()
    {
        // Centred at y -0.5 and 1 high, the floor has its top at y 0, right under the feet.
        Block("Wall", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 4));
        var enemy = Place(CharacterTemplates.Enemy, Vector3.Zero);
        Frames(2);
        var creator = enemy.GetComponent<AtomicCharacterCreator>()!;
        var atom = AtomsUnder(enemy.Transform.FindDeep("ChestMesh")!.SceneObject)[0];
        // One chest atom going off takes the whole body down within the call, with no frame needed
        // before RagdollActive is set.
        atom.AtomicExplotion(10f, atom.Transform.Position, 0.3f, false);
        Assert.True(creator.RagdollActive);

        Seconds(3f);
        var hips = creator.Limbs.First(l => l.Name == "Hips").Transform.Position;
        var head = creator.Limbs.First(l => l.Name == "Head").Transform.Position;
        Assert.True(hips.Y < 0.6f && hips.Y > -0.1f, $"down on the floor, hips at {hips}");
        // Hips and head must end up about as far apart as in a standing body. Limbs that had come
        // loose from each other would drift out of this range.
        Assert.InRange(Vector3.Distance(hips, head), 0.4f, 0.9f);   // still one body
    }

    [Fact]
    public void EnemyOnAPushedBlock_IsDroppedWhenTheBlockSlidesAway()
    {
        // The layer matters: an enemy is dropped on leaving an Obstacle, and leaving a Wall does
        // nothing.
        var block = new SceneObject("Block") { LayerName = "Obstacle" };
        block.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        block.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        var rb = block.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        // With no gravity, no turning and a fixed height, the block can only slide, so the enemy
        // loses it sideways and not because it sank or tipped.
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        Scene.Add(block);
        var enemy = Place(CharacterTemplates.Enemy, Vector3.Zero).GetComponent<AtomicCharacterCreator>()!;
        Frames(5);
        // Five frames of standing on the resting block must not count as leaving it, or the check
        // after the push would prove nothing.
        Assert.False(enemy.RagdollActive);

        // At 3 units a second the block, which reaches 0.5 to each side of the enemy, is out from
        // under it well within the second.
        rb.Velocity = new Vector3(3f, 0, 0);
        Seconds(1f);
        Assert.True(enemy.RagdollActive);
        Assert.True(enemy.Dropped);
        Assert.Equal(1, enemy.DeathsReported);
    }
}
