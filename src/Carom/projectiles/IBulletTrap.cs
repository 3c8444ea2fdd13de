using System.Numerics;

namespace Carom.Projectiles;

/// <summary>
/// A trap component that a bouncing bullet sets off when it touches the trap's object on layer
/// "Obstacle". An object may carry several; the bullet acts on the one with the lowest
/// <see cref="BulletTrapOrder"/> only and is then destroyed. An obstacle carrying none of them is
/// bounced off like a wall.
/// </summary>
public interface IBulletTrap
{
    /// <summary>Precedence among the traps on one object; one of <see cref="BulletTrapOrders"/>.</summary>
    int BulletTrapOrder { get; }

    /// <summary>The bullet touched this trap; <paramref name="bulletPosition"/> is where the bullet was.</summary>
    void OnBulletHit(Vector3 bulletPosition);
}

/// <summary>
/// Which trap a bullet sets off when one object carries several, first to last, and what each does:
/// the explosive and breakable ones <c>Explode(0)</c>, the mover <c>Move(bullet position)</c>, the drop
/// and animator switches <c>TriggerDrop()</c>, the wreck switch <c>TriggerWreck()</c>, the vacuum
/// <c>ActivateVacoom()</c> and the magnet <c>ActivateMagnet()</c>.
/// </summary>
public static class BulletTrapOrders
{
    public const int ObstacleTNT = 1;
    public const int ObstacleWood = 2;
    public const int ObstacleCube = 3;
    public const int ObstacleMove = 4;
    public const int ObstacleDropTrigger = 5;
    public const int ObstacleAnimatorTrigger = 6;
    public const int ObstacleWreckTrigger = 7;
    public const int VacoomTrigger = 8;
    public const int MagnetTrigger = 9;
}
