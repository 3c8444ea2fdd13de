using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Levels;
using Carom.Projectiles;

namespace Carom.Traps;

/// <summary>
/// The magnet switch: shot once, it lights up and starts every magnet it drives, in order; the pulls
/// belong to the switch and end with it.
/// </summary>
public sealed class MagnetTrigger : Behaviour, IBulletTrap
{
    /// <summary>The switch's look once set off (optional).</summary>
    public Material? TurnedOnMaterial;
    /// <summary>The button that takes <see cref="TurnedOnMaterial"/> (optional).</summary>
    public MeshRenderer? Button;
    /// <summary>Strength handed to each magnet's pull.</summary>
    public float power = 10f;
    /// <summary>Atoms released per group per frame; at least 1.</summary>
    public int speed = 10;
    /// <summary>Played when the switch is set off (optional).</summary>
    public Feedbacks? TriggerFeedback;
    /// <summary>Switched on when the switch is set off.</summary>
    [RequiredReference] public SceneObject? Effect;
    /// <summary>The magnets this switch drives.</summary>
    [RequiredReference] public Magnet[]? Magnets;
    bool Dropped;

    public bool IsDropped => Dropped;
    int IBulletTrap.BulletTrapOrder => BulletTrapOrders.MagnetTrigger;
    void IBulletTrap.OnBulletHit(System.Numerics.Vector3 bulletPosition) => ActivateMagnet();

    public void ActivateMagnet()
    {
        if (Dropped) return;
        if (TurnedOnMaterial != null && Button.Exists()) Button!.Material = TurnedOnMaterial;
        if (TriggerFeedback.Exists()) TriggerFeedback!.Play();
        Dropped = true;
        if (Magnets != null && SceneObject.ActiveInHierarchy)
        {
            foreach (var magnet in Magnets)
                if (magnet.Exists()) StartSequence(magnet.Run(power, speed));
        }
        if (Effect != null) Effect.SetActive(true);
    }
}
