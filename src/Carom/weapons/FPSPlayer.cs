using Carom.Controllers;
using Carom.Engine.Core;

namespace Carom.Weapons;

/// <summary>
/// The sniper of a first-person level: the record through which the level flow counts this level's
/// ammunition and switches its aiming. Its gun calls <see cref="Shot"/> for every shot fired.
/// </summary>
public sealed class FPSPlayer : Behaviour
{
    public LevelController? levelController;
    public int BulletCount = 4;
    public bool AimActive = true;

    /// <summary>Counts the shot with the level flow, on this object (no muzzle effect here).</summary>
    public void Shot()
    {
        if (levelController.Exists()) StartSequence(levelController!.Shot());
    }
}
