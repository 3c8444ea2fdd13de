using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;

namespace Carom.Characters;

/// <summary>
/// The older, self-contained atom builder for a character: when it becomes active it covers its
/// meshes with atoms (one per distinct vertex position) but keeps the meshes drawing under them and
/// names no owner, so nothing it builds can knock anybody down.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public SceneObject? AtomicParticle;
    public float ScaleForAtomics = 0.1f;
    List<SceneObject> gameObjects = new();
    Rigidbody[] RigidBodies = Array.Empty<Rigidbody>();
    MeshFilter[] MeshFilters = Array.Empty<MeshFilter>();

    public IReadOnlyList<SceneObject> Atoms => gameObjects;

    protected override void OnEnable()
    {
        RigidBodies = AtomBuild.CollectActive<Rigidbody>(SceneObject);
        MeshFilters = AtomBuild.CollectActive<MeshFilter>(SceneObject);
        foreach (var body in RigidBodies)
        {
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        if (AtomicParticle == null) return;
        foreach (var filter in MeshFilters)
            AtomBuild.CloneAtoms(filter, AtomicParticle, ScaleForAtomics, distinctPositions: true, gameObjects);
    }
}
