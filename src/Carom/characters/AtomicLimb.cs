using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Characters;

/// <summary>
/// Added by an enemy to each of its limbs at the build. Once the enemy has been dropped, the first
/// two of its limbs to hit a wall (each limb once) blow the atoms around the contact off.
/// </summary>
public sealed class AtomicLimb : Behaviour
{
    static readonly int WallLayer = GameLayers.Wall.Index;
    // One blast runs to completion inside one contact call, so one buffer serves every limb.
    // One per thread: a game running beside this one, on its own thread, queries into its own.
    [ThreadStatic] static List<Collider>? overlapBuffer;

    public AtomicCharacterCreator? AtomicCharacterCreator;
    public bool Exploded;

    protected override void OnCollisionEnter(Collision collision)
    {
        var owner = AtomicCharacterCreator;
        if (Exploded || owner == null || !owner.Dropped || owner.ExplodedLimbCount > 1) return;
        if (collision.SceneObject.Layer != WallLayer) return;
        owner.ExplodedLimbCount++;
        Exploded = true;
        owner.ActivateRagDoll(true, false);
        if (collision.Contacts.Count == 0) return;
        var point = collision.Contacts[0].Point;
        var overlap = overlapBuffer ??= new List<Collider>(64);
        Physics.OverlapSphere(point, 0.2f, overlap);
        for (int i = 0; i < overlap.Count; i++)
        {
            var atom = overlap[i].SceneObject.GetComponent<AtomicParticle>();
            atom?.AtomicExplotion(10f, point, 0.2f, false);
        }
        overlap.Clear();
    }
}
