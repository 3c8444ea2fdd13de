using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;

namespace Carom.Traps;

/// <summary>
/// A crushing weight, usually held until a drop switch lets it fall. Every atom that touches it
/// blows the atoms around that atom apart; a TNT charge it touches goes off at once.
/// </summary>
public sealed class ObstacleDrop : Behaviour
{
    /// <summary>Played at the first atom contact (optional).</summary>
    public Feedbacks? DropFeedbacks;
    /// <summary>Played at the first atom contact (optional).</summary>
    public Feedbacks? GunHitFeedbacks;
    public float radius = 5f;
    public float power = 10f;
    bool Exploded;
    List<Collider>? hits;

    /// <summary>True once an atom has touched it (the feedbacks have played).</summary>
    public bool IsExploded => Exploded;

    SphereQueryRun? blasts;

    /// <summary>How far apart (metres) the atoms touching the weight in one step are expected to be:
    /// the weight's size and some. One further off only costs a look-up of its own.</summary>
    const float BlastReach = 3f;

    protected override void OnCloned(CloneMap map) { hits = null; blasts = null; }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Layer != GameLayers.Atomic)
        {
            if (o.Layer == GameLayers.Obstacle) o.GetComponent<ObstacleTNT>()?.Explode(0f);
            return;
        }
        if (!Exploded)
        {
            Exploded = true;
            if (GunHitFeedbacks.Exists()) GunHitFeedbacks!.Play();
            if (DropFeedbacks.Exists()) DropFeedbacks!.Play();
        }
        // Centred on the atom that touched, pushed from the weight. A landing weight touches hundreds
        // of atoms in one step, all within its own size of each other.
        hits ??= new List<Collider>(128);
        blasts ??= TrapBlast.AtomsRun(BlastReach);
        TrapBlast.Atoms(blasts, hits, other.Transform.Position, radius, power, Transform.Position, radius);
    }
}
