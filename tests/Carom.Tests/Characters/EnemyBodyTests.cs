/*
 * Tests the enemy's body on small made-up meshes: how it turns into atoms, what knocks it down and
 * what happens to its limbs afterwards. Adding the body to the scene builds the atoms, and a few
 * frames settle it before a test acts. Explosions, magnet and vacuum pulls on one atom, and
 * trigger exits from obstacles, all end in the same ragdoll, which reports one death. Only the
 * obstacle exit marks the enemy as Dropped, and that mark decides whether limbs hitting a wall
 * blow atoms off.
 */
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;

namespace Carom.Tests.Characters;

public sealed class EnemyBodyTests : CharacterFixture
{
    [Fact]
    public void Build_GivesOneAtomPerVertexEntry_OnItsVertex_AndTheMeshStopsDrawing()
    {
        // The enemy is held to one atom for every vertex entry, 300 here, unlike the shooter,
        // which gets one per distinct position.
        var mesh = GridMesh(300, shared: 60);
        var body = MakeBody("Enemy", Vector3.Zero, mesh);
        var enemy = AddEnemy(body);
        Scene.Add(body.Root);

        var part = body.Parts[0];
        var atoms = AtomsUnder(part);
        Assert.Equal(300, atoms.Count);
        // An atom's size is the template's own scale times the enemy's factor, so changing either
        // one changes the drawn body.
        var scale = AtomTemplate.Transform.LocalScale * enemy.ScaleForAtomics;
        for (int i = 0; i < atoms.Count; i++)
        {
            var t = atoms[i].Transform;
            Assert.Same(part.Transform, t.Parent);
            // Atom i is matched to vertex i, so the build must keep the order of the mesh's
            // vertices.
            Assert.Equal(mesh.Vertices[i], t.LocalPosition);
            Assert.Equal(Quaternion.Identity, t.LocalRotation);
            Assert.Equal(scale, t.LocalScale);
            Assert.Same(enemy, atoms[i].AtomicCharacterCreator);
            Assert.Null(atoms[i].Player);
        }
        // Atoms take the colour of the part they came from.
        Assert.Equal(Color.FromHex("#336699"), atoms[0].GetComponent<SphereRenderer>()!.Color);

        var limb = body.Limbs[0];
        Assert.True(limb.IsKinematic);
        Assert.False(limb.UseGravity);
        Assert.Same(enemy, limb.SceneObject.GetComponent<AtomicLimb>()!.AtomicCharacterCreator);

        // The MeshFilter is looked for only after a frame has run. The MeshRenderer stays behind,
        // and the limb keeps its collider for the ragdoll.
        Frames(1);
        Assert.Null(part.GetComponent<MeshFilter>());
        Assert.NotNull(part.GetComponent<MeshRenderer>());
        Assert.NotNull(limb.SceneObject.GetComponent<BoxCollider>());
    }

    [Fact]
    public void Build_SkipsAnInactiveMeshPart_WhichKeepsItsMesh()
    {
        var body = MakeBody("Enemy", Vector3.Zero, GridMesh(20), GridMesh(30));
        // The part has to be switched off before the body joins the scene, because the atoms are
        // built at that point.
        body.Parts[1].SetActive(false);
        AddEnemy(body);
        Scene.Add(body.Root);
        Frames(1);

        Assert.Equal(20, AtomsUnder(body.Root).Count);
        // Inactive objects are included on purpose: the part is switched off, so a plain search
        // could miss atoms under it and pass for the wrong reason.
        Assert.Empty(body.Parts[1].GetComponentsInChildren<AtomicParticle>(includeInactive: true));
        Assert.NotNull(body.Parts[1].GetComponent<MeshFilter>());
    }

    [Fact]
    public void TwoExplosionsInOneFrame_CountOneDeath()
    {
        var body = MakeBody("Enemy", Vector3.Zero, GridMesh(20));
        var enemy = AddEnemy(body);
        Scene.Add(body.Root);
        Frames(2);

        var atoms = AtomsUnder(body.Root);
        atoms[0].AtomicExplotion(10f, atoms[0].Transform.Position, 0.5f, false);
        // No frame runs between the two calls, so the second explosion meets an enemy already
        // knocked down and must not report another death.
        atoms[5].AtomicExplotion(10f, atoms[5].Transform.Position, 0.5f, false);

        Assert.True(enemy.RagdollActive);
        Assert.False(enemy.Dropped);
        Assert.Equal(1, enemy.DeathsReported);
        // The death is counted at once, but the shake is read after a frame, when the feedback has
        // had a chance to play.
        Frames(1);
        Assert.Equal(1, Shakes);
        Assert.All(body.Limbs, l => Assert.False(l.IsKinematic));
        Assert.All(body.Limbs, l => Assert.True(l.UseGravity));
    }

    [Fact]
    public void EnemyDownedByAShot_ThenSlidingOffItsObstacle_IsNotDropped_AndItsLimbsBlowNothingOff()
    {
        var body = MakeBody("Enemy", Vector3.Zero, GridMesh(20));
        var enemy = AddEnemy(body);
        Scene.Add(body.Root);
        var obstacle = Block("Obstacle", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 1));
        var wall = Block("Wall", new Vector3(5, 0, 0), Vector3.One);
        Frames(2);

        var atoms = AtomsUnder(body.Root);
        // The shot comes first and leaves Dropped false. The obstacle exit after it finds the
        // enemy already down and must not change that.
        atoms[0].AtomicExplotion(10f, atoms[0].Transform.Position, 0.5f, false);
        TriggerExit(enemy, obstacle.GetComponent<Collider>()!);
        // The contact point is right on an atom, so if this limb were allowed to blow anything
        // off, that atom would show it.
        Collide(body.Limbs[0].SceneObject.GetComponent<AtomicLimb>()!, wall.GetComponent<Collider>()!, atoms[3].Transform.Position);

        Assert.False(enemy.Dropped);
        Assert.Equal(0, enemy.ExplodedLimbCount);
        Assert.False(atoms[3].IsExploded);
        Assert.Equal(1, enemy.DeathsReported);
    }

    [Fact]
    public void DroppedEnemy_BlowsAtomsOffOnItsFirstTwoLimbWallContacts_OncePerLimb()
    {
        // Separate parts let each hit be read from its own atom. They must lie far enough apart
        // that a blast at one does not reach the first atom of another.
        var body = MakeBody("Enemy", Vector3.Zero, GridMesh(10), GridMesh(10), GridMesh(10), GridMesh(10));
        var enemy = AddEnemy(body);
        Scene.Add(body.Root);
        var obstacle = Block("Obstacle", new Vector3(0, -0.5f, 0), new Vector3(2, 1, 1));
        var wall = Block("Wall", new Vector3(0, 0, 5), Vector3.One).GetComponent<Collider>()!;
        Frames(2);

        TriggerExit(enemy, obstacle.GetComponent<Collider>()!);
        Assert.True(enemy.Dropped);
        Assert.Equal(1, enemy.DeathsReported);

        var limb = body.Limbs.Select(l => l.SceneObject.GetComponent<AtomicLimb>()!).ToArray();
        AtomicParticle AtomOf(int part) => AtomsUnder(body.Parts[part])[0];
        // Takes the limb and the contact point separately, so a limb can touch the wall beside a
        // part that is still whole.
        void Hit(int l, int part) => Collide(limb[l], wall, AtomOf(part).Transform.Position);

        Hit(0, 0);
        // Limb 0 has used up its blast on part 0, so part 1 must stay whole although the contact
        // is right on it.
        Hit(0, 1);   // the same limb again: nothing
        Hit(1, 2);
        // Limbs 0 and 1 have brought the count to 2, which is the limit, so limb 2 is ignored even
        // though it has not exploded before.
        Hit(2, 3);   // a third limb: nothing
        Assert.True(AtomOf(0).IsExploded);
        Assert.False(AtomOf(1).IsExploded);
        Assert.True(AtomOf(2).IsExploded);
        Assert.False(AtomOf(3).IsExploded);
        Assert.Equal(2, enemy.ExplodedLimbCount);
        Assert.True(limb[0].Exploded && limb[1].Exploded && !limb[2].Exploded);
        Assert.Equal(1, enemy.DeathsReported);
    }

    [Fact]
    public void DroppedEnemy_LimbOnANonWall_DoesNothing()
    {
        var body = MakeBody("Enemy", Vector3.Zero, GridMesh(10));
        var enemy = AddEnemy(body);
        Scene.Add(body.Root);
        var floor = Block("Default", new Vector3(0, -3, 0), Vector3.One).GetComponent<Collider>()!;
        Frames(2);

        // Knocks the enemy down directly, with no obstacle to leave, so that the kind of block
        // touched is what the test is about.
        enemy.ActivateRagDoll(true, false);
        var atom = AtomsUnder(body.Root)[0];
        Collide(body.Limbs[0].SceneObject.GetComponent<AtomicLimb>()!, floor, atom.Transform.Position);

        Assert.False(atom.IsExploded);
        Assert.Equal(0, enemy.ExplodedLimbCount);
    }

    [Fact]
    public void TriggerExits_DropOnlyForObstacles_AndOnlyTheFirstKnockDownCounts()
    {
        var body = MakeBody("Enemy", Vector3.Zero, GridMesh(10));
        var enemy = AddEnemy(body);
        Scene.Add(body.Root);
        // The wall and the obstacle share one place and size, so only their kind can make the two
        // exits end differently.
        var wall = Block("Wall", new Vector3(0, -0.5f, 0), Vector3.One).GetComponent<Collider>()!;
        var obstacle = Block("Obstacle", new Vector3(0, -0.5f, 0), Vector3.One).GetComponent<Collider>()!;
        Frames(2);

        // The wall has to go first: once the enemy is down, an exit that does nothing would look
        // the same as one that is ignored.
        TriggerExit(enemy, wall);
        Assert.False(enemy.RagdollActive);
        TriggerExit(enemy, obstacle);
        TriggerExit(enemy, obstacle);
        // Both pulls reach an enemy that is already down. They must neither clear Dropped nor add
        // to the one death.
        enemy.ActivateMagnet(Vector3.Zero);
        enemy.ActivateVacoom();
        Assert.True(enemy.Dropped);
        Assert.Equal(1, enemy.DeathsReported);
    }

    [Fact]
    public void MagnetPull_KnocksAStandingEnemyDown_WithoutDropped_AndItsFeedbackComesAFifthOfASecondLater()
    {
        var body = MakeBody("Enemy", Vector3.Zero, GridMesh(10), GridMesh(10));
        var enemy = AddEnemy(body);
        Scene.Add(body.Root);
        Frames(2);

        // Pulling a single atom is enough to bring the whole enemy down, and the death is reported
        // within the call.
        AtomsUnder(body.Root)[0].Magnet(200f, new Vector3(3, 3, 0));
        Assert.True(enemy.RagdollActive);
        Assert.False(enemy.Dropped);
        Assert.Equal(1, enemy.DeathsReported);
        Assert.All(body.Limbs, l => Assert.False(l.IsKinematic));
        Assert.False(enemy.EnemyDeadFeedbacks!.IsPlaying);

        // A frame is a sixtieth of a second, so the shake must come after the third frame and by
        // the seventh, between 0.05 and about 0.117 s after the pull.
        Frames(3);   // 0.05 s
        Assert.Equal(0, Shakes);
        Frames(4);   // past 0.1 s
        Assert.Equal(1, Shakes);
        // A magnet leaves the limbs weightless, whereas an explosion turns their gravity on.
        Assert.All(body.Limbs, l => Assert.False(l.UseGravity));
    }

    [Fact]
    public void VacuumPull_LiftsTheLimbs_ThenFlingsThemUp()
    {
        var body = MakeBody("Enemy", Vector3.Zero, GridMesh(10), GridMesh(10));
        var enemy = AddEnemy(body);
        Scene.Add(body.Root);
        Frames(2);

        AtomsUnder(body.Root)[0].Vacoom(5f, new Vector3(0, 5, 0));
        Assert.True(enemy.RagdollActive);
        Assert.False(enemy.Dropped);
        Assert.Equal(1, enemy.DeathsReported);
        Seconds(0.2f);
        Assert.All(body.Limbs, l => Assert.False(l.UseGravity));
        // The height is taken during the lift, 0.2 s after the pull, to compare with the height
        // after the fling.
        float y0 = body.Limbs[1].Transform.Position.Y;
        Seconds(2.1f);
        // By 2.3 s after the pull every limb must be moving up faster than 1 unit a second. A slow
        // float would not pass.
        Assert.All(body.Limbs, l => Assert.True(l.Velocity.Y > 1f, $"{l.Name} rises at {l.Velocity.Y}"));
        Assert.True(body.Limbs[1].Transform.Position.Y > y0);
    }
}
