using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Characters;

/// <summary>
/// An atomic prop: not a character, but its meshes become atoms on its first frame all the same, so
/// shots and traps blow it apart atom by atom. It has no owner and counts for nothing; its atoms
/// carry whatever owner the template names when it builds (the prop templates use an atom template
/// that never names one).
/// </summary>
public sealed class AtomicObject : Behaviour
{
    public SceneObject? AtomicParticle;
    public float ScaleForAtomics = 0.1f;
    MeshFilter[] MeshFilters = Array.Empty<MeshFilter>();

    // Declared for the scenes that set them; no rule of the game reads them.
    public LevelController? levelController;
    public int CompleteAfter = 90;
    public int BallCount = 4;
    public List<SceneObject> Particles = new();

    protected override void Start() => Init();

    /// <summary>The build: one atom per vertex entry of every active mesh, then the meshes go.</summary>
    public void Init()
    {
        MeshFilters = AtomBuild.CollectActive<MeshFilter>(SceneObject);
        if (AtomicParticle == null) return;
        foreach (var filter in MeshFilters)
        {
            AtomBuild.CloneAtoms(filter, AtomicParticle, ScaleForAtomics, distinctPositions: false, null);
            Destroy(filter);
        }
    }

    public void Hitted() { }

    public void AtomicExploded() { }
}
