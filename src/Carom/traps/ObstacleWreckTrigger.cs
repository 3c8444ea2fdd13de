using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Levels;
using Carom.Projectiles;

namespace Carom.Traps;

/// <summary>
/// A wreck switch: like the drop switch it lets its held body fall once, and it breaks itself in
/// doing so (its own model is hidden).
/// </summary>
public sealed class ObstacleWreckTrigger : Behaviour, IBulletTrap
{
    /// <summary>Played when the switch is hit (optional).</summary>
    public Feedbacks? TriggerFeedback;
    /// <summary>Shown when the switch is hit.</summary>
    [RequiredReference] public SceneObject? Effect;
    /// <summary>The switch's own model; hidden when hit.</summary>
    [RequiredReference] public SceneObject? Model;
    /// <summary>The held body to release.</summary>
    [RequiredReference] public Rigidbody? ObstacleDropRigidbody;
    bool Dropped;

    public bool IsDropped => Dropped;
    int IBulletTrap.BulletTrapOrder => BulletTrapOrders.ObstacleWreckTrigger;
    void IBulletTrap.OnBulletHit(System.Numerics.Vector3 bulletPosition) => TriggerWreck();

    public void TriggerWreck()
    {
        if (Dropped) return;
        if (TriggerFeedback.Exists()) TriggerFeedback!.Play();
        Dropped = true;
        SwitchRelease.Release(this, ObstacleDropRigidbody, Effect);
        if (Model != null) Model.SetActive(false);
    }
}
