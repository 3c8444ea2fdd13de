using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Levels;
using Carom.Projectiles;

namespace Carom.Traps;

/// <summary>
/// A drop switch: shot once, it lets its held body fall (typically a weight carrying an
/// <see cref="ObstacleDrop"/>) and can no longer be hit.
/// </summary>
public sealed class ObstacleDropTrigger : Behaviour, IBulletTrap
{
    /// <summary>Played when the switch is hit (optional).</summary>
    public Feedbacks? TriggerFeedback;
    /// <summary>Shown when the switch is hit.</summary>
    [RequiredReference] public SceneObject? Effect;
    /// <summary>The held body to release.</summary>
    [RequiredReference] public Rigidbody? ObstacleDropRigidbody;
    bool Dropped;

    public bool IsDropped => Dropped;
    int IBulletTrap.BulletTrapOrder => BulletTrapOrders.ObstacleDropTrigger;
    void IBulletTrap.OnBulletHit(System.Numerics.Vector3 bulletPosition) => TriggerDrop();

    public void TriggerDrop()
    {
        if (Dropped) return;
        if (TriggerFeedback.Exists()) TriggerFeedback!.Play();
        Dropped = true;
        SwitchRelease.Release(this, ObstacleDropRigidbody, Effect);
    }
}
