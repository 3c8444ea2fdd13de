/*
 * Tests the shooter's body on small meshes: its atoms, its fall and its protection from friendly
 * fire. Armed puts the body in the scene and then calls InitCharacter, which builds the atoms at
 * once. An exploded atom starts the ragdoll and, three seconds later, a single failure, while
 * magnet and vacuum pulls leave the shooter standing. The last test covers PlayerController, a
 * separate builder that makes its atoms without InitCharacter and keeps the meshes.
 */
using System.Numerics;
using Carom.Characters;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;

namespace Carom.Tests.Characters;

public sealed class ShooterTests : CharacterFixture
{
    /// <summary>
    /// The level is not added to the scene; it only gives InitCharacter the level it asks for.
    /// </summary>
    static LevelController DetachedLevel() => new SceneObject("Level").AddComponent<LevelController>();

    Player Armed(params Mesh[] meshes)
    {
        var body = MakeBody("Shooter", Vector3.Zero, meshes);
        var player = AddShooter(body);
        Scene.Add(body.Root);
        // Comes after the body has joined the scene. The tests read player.Atoms straight after
        // this call, without a frame.
        player.InitCharacter(DetachedLevel());
        return player;
    }

    /// <summary>The shooter's limb bodies; a shooter without any would make every check on them pass.</summary>
    static List<Rigidbody> LimbBodies(Player player)
    {
        var limbs = player.SceneObject.GetComponentsInChildren<Rigidbody>().Where(r => r.SceneObject.LayerName == "Limb").ToList();
        Assert.NotEmpty(limbs);
        return limbs;
    }

    [Fact]
    public void Build_GivesOneAtomPerDistinctPositionInEachMesh_AndTheMeshesStopDrawing()
    {
        var corner = new Vector3(0.5f, 0.5f, 0.5f);
        // The box lists its 8 corners in 24 entries and gives 8 atoms. The second mesh has three
        // entries, two of them equal, and gives 2, so the total is 10.
        var player = Armed(BoxCorners24(), MeshOf(corner, corner, Vector3.Zero));

        Assert.Equal(8 + 2, player.Atoms.Count);
        // Parts are taken in the order the meshes were passed in, so parts[0] is the box and
        // parts[1] the small mesh.
        var parts = player.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.SceneObject).ToList();
        Assert.Equal(8, AtomsUnder(parts[0]).Count);
        // The same position in another mesh is another atom.
        Assert.Equal(2, AtomsUnder(parts[1]).Count);
        Assert.All(player.Atoms, a => Assert.Same(player, a.GetComponent<AtomicParticle>()!.Player));
        Assert.All(player.Atoms, a => Assert.Null(a.GetComponent<AtomicParticle>()!.AtomicCharacterCreator));
        Frames(1);
        Assert.Empty(player.SceneObject.GetComponentsInChildren<MeshFilter>());
        Assert.All(LimbBodies(player), r => Assert.True(r.IsKinematic));
    }

    [Fact]
    public void TwoExplodedAtomsInOneFrame_FailTheLevelOnce_ThreeSecondsLater()
    {
        var player = Armed(GridMesh(20));
        Frames(2);
        var atoms = player.Atoms.Select(a => a.GetComponent<AtomicParticle>()!).ToList();
        atoms[0].AtomicExplotion(10f, atoms[0].Transform.Position, 0.3f, false);
        // The second atom goes off before any frame has run, so it must not start a second
        // countdown to failure.
        atoms[1].AtomicExplotion(10f, atoms[1].Transform.Position, 0.3f, false);

        Assert.True(player.RagdollActive);
        Assert.False(player.AimActive);
        Assert.All(LimbBodies(player), r => Assert.False(r.IsKinematic));
        // The failure is pinned to between 2.9 and 3.1 s. The further 4 s would bring out a late
        // second report.
        Seconds(2.9f);
        Assert.Equal(0, player.DeathsReported);
        Seconds(0.2f);
        Assert.Equal(1, player.DeathsReported);
        Seconds(4f);
        Assert.Equal(1, player.DeathsReported);
    }

    [Fact]
    public void MagnetAndVacuumPulls_NeverKnockTheShooterDown()
    {
        var player = Armed(GridMesh(20));
        Frames(2);
        var atoms = player.Atoms.Select(a => a.GetComponent<AtomicParticle>()!).ToList();
        atoms[0].Magnet(100f, new Vector3(3, 3, 0));
        atoms[1].Vacoom(5f, new Vector3(3, 3, 0));
        // Four seconds is longer than the three a fall takes to be reported, so a hidden
        // knock-down would show in DeathsReported.
        Seconds(4f);
        // Both pulls must really have taken hold, otherwise a shooter that stays up would prove
        // nothing.
        Assert.True(atoms[0].IsMagnetActivated && atoms[1].IsVacoomed);
        Assert.False(player.RagdollActive);
        Assert.True(player.AimActive);
        Assert.Equal(0, player.DeathsReported);
    }

    [Fact]
    public void WithFriendlyFireOff_NothingFindsOrReleasesTheAtoms_AndTheShooterStands()
    {
        var player = Armed(GridMesh(20));
        int atoms = player.Atoms.Count;
        // With no atoms the loop below would check nothing and still pass.
        Assert.True(atoms > 0);
        player.DisableEnemyFire();
        Frames(2);
        // The atoms stay, drawn, only out of reach.
        Assert.Equal(atoms, player.Atoms.Count);

        var found = new List<Collider>();
        // The sphere is moved towards the middle of the small mesh and is wide enough to take in
        // its atoms, so finding none means that they have no colliders left.
        Physics.OverlapSphere(player.Transform.Position + new Vector3(0.5f, 0.5f, 0), 2f, found);
        Assert.DoesNotContain(found, c => c.SceneObject.GetComponent<AtomicParticle>() != null);
        foreach (var a in player.Atoms)
        {
            Assert.Null(a.GetComponent<Collider>());
            Assert.Null(a.GetComponent<Rigidbody>());
            Assert.NotNull(a.GetComponent<SphereRenderer>());
            // Even an explosion called directly on an atom, past any search by collider, must not
            // bring the shooter down.
            a.GetComponent<AtomicParticle>()!.AtomicExplotion(10f, a.Transform.Position, 1f, false);
        }
        Frames(1);
        Assert.False(player.RagdollActive);
        Assert.True(player.AimActive);
    }

    [Fact]
    public void OlderBuilder_CoversTheMeshesWithOwnerlessAtoms_AndKeepsThemDrawing()
    {
        var body = MakeBody("Old", Vector3.Zero, BoxCorners24());
        var builder = body.Root.AddComponent<PlayerController>();
        // The template has to be set before the body joins the scene and the frame runs, since the
        // builder makes its atoms from it by then.
        builder.AtomicParticle = AtomTemplate;
        Scene.Add(body.Root);
        Frames(1);

        Assert.Equal(8, builder.Atoms.Count);
        Assert.NotNull(body.Parts[0].GetComponent<MeshFilter>());
        Assert.True(body.Limbs[0].IsKinematic);
    }
}
