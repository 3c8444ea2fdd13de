using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Levels;
using Carom.Projectiles;

namespace Carom.Traps;

/// <summary>
/// An animator switch: shot once, it starts a prepared movement of some obstacle (its animator,
/// authored switched off, is switched on) and its button lights up.
/// </summary>
public sealed class ObstacleAnimatorTrigger : Behaviour, IBulletTrap
{
    /// <summary>The button's lit material (optional).</summary>
    public Material? TurnedOnMaterial;
    /// <summary>The button that lights up (optional).</summary>
    public MeshRenderer? Button;
    /// <summary>Played when the switch is hit (optional).</summary>
    public Feedbacks? TriggerFeedback;
    /// <summary>Shown when the switch is hit (optional).</summary>
    public SceneObject? Effect;
    /// <summary>The movement to start; authored switched off.</summary>
    [RequiredReference] public Animator? ObstacleDropAnimator;
    bool Dropped;

    public bool IsDropped => Dropped;
    int IBulletTrap.BulletTrapOrder => BulletTrapOrders.ObstacleAnimatorTrigger;
    void IBulletTrap.OnBulletHit(System.Numerics.Vector3 bulletPosition) => TriggerDrop();

    public void TriggerDrop()
    {
        if (Dropped) return;
        if (TriggerFeedback.Exists()) TriggerFeedback!.Play();
        if (TurnedOnMaterial != null && Button.Exists()) Button!.Material = TurnedOnMaterial;
        Dropped = true;
        if (ObstacleDropAnimator.Exists()) ObstacleDropAnimator!.Enabled = true;
        SwitchRelease.DisarmSwitch(this);
        if (Effect != null) Effect.SetActive(true);
    }
}
