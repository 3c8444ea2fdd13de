using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Levels;
using Carom.Projectiles;

namespace Carom.Traps;

/// <summary>
/// The vacuum switch: shot (or burnt by a beam) once, it lights up and starts its vacuum; the pull
/// belongs to the switch and ends with it.
/// </summary>
public sealed class VacoomTrigger : Behaviour, IBulletTrap
{
    /// <summary>The switch's look once set off (optional).</summary>
    public Material? TurnedOnMaterial;
    /// <summary>The button that takes <see cref="TurnedOnMaterial"/> (optional).</summary>
    public MeshRenderer? Button;
    /// <summary>Speed each pulled atom is flung at.</summary>
    public float power = 10f;
    /// <summary>Atoms released per group per frame; at least 1.</summary>
    public int speed = 10;
    /// <summary>Played when the switch is set off (optional).</summary>
    public Feedbacks? TriggerFeedback;
    /// <summary>Switched on when the switch is set off.</summary>
    [RequiredReference] public SceneObject? Effect;
    /// <summary>The vacuum this switch drives.</summary>
    [RequiredReference] public Vacoom? Vacoom;
    bool Dropped;

    public bool IsDropped => Dropped;
    int IBulletTrap.BulletTrapOrder => BulletTrapOrders.VacoomTrigger;
    void IBulletTrap.OnBulletHit(System.Numerics.Vector3 bulletPosition) => ActivateVacoom();

    public void ActivateVacoom()
    {
        if (Dropped) return;
        if (TurnedOnMaterial != null && Button.Exists()) Button!.Material = TurnedOnMaterial;
        if (TriggerFeedback.Exists()) TriggerFeedback!.Play();
        Dropped = true;
        if (Vacoom.Exists() && SceneObject.ActiveInHierarchy) StartSequence(Vacoom!.Run(power, speed));
        if (Effect != null) Effect.SetActive(true);
    }
}
