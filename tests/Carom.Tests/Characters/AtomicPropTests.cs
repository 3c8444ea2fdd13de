/*
 * Checks that a prop breaks its meshes up into atoms: one per vertex entry of its active meshes,
 * made once frames run, with the mesh filters gone afterwards.
 */
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Templates;

namespace Carom.Tests.Characters;

public sealed class AtomicPropTests : CharacterFixture
{
    [Fact]
    public void Prop_TurnsEveryVertexEntryIntoAnAtomOnItsFirstFrame_AndDrawsNoMesh()
    {
        var root = new SceneObject("Prop");
        foreach (var name in new[] { "A", "B" })
        {
            var part = new SceneObject(name, root.Transform);
            // 90 distinct positions and 10 repeats. Repeats get atoms of their own, so the two
            // parts give 2 x 100 = 200, not 180.
            part.AddComponent<MeshFilter>().Mesh = GridMesh(100, shared: 10);
            part.AddComponent<MeshRenderer>();
        }
        var prop = root.AddComponent<AtomicObject>();
        prop.AtomicParticle = GameTemplates.Get(CharacterTemplates.PropAtom);
        Scene.Add(root);
        Assert.Empty(AtomsUnder(root));   // not before its first frame

        Frames(2);
        var atoms = AtomsUnder(root);
        Assert.Equal(200, atoms.Count);
        Assert.Empty(root.GetComponentsInChildren<MeshFilter>());
        Assert.All(atoms, a => Assert.True(a.AtomicCharacterCreator == null && a.Player == null));
    }

    [Fact]
    public void Prop_WithAllMeshesInactive_GetsNoAtoms_AndKeepsItsMeshes()
    {
        var root = new SceneObject("Prop");
        var part = new SceneObject("A", root.Transform);
        part.AddComponent<MeshFilter>().Mesh = GridMesh(50);
        part.SetActive(false);
        root.AddComponent<AtomicObject>().AtomicParticle = GameTemplates.Get(CharacterTemplates.PropAtom);
        Scene.Add(root);
        Frames(2);

        // Inactive children are included, since atoms under the switched-off part would otherwise
        // go unseen and the check would pass regardless.
        Assert.Empty(root.GetComponentsInChildren<AtomicParticle>(includeInactive: true));
        Assert.NotNull(part.GetComponent<MeshFilter>());
    }
}
