using Carom.Engine.Core;
using Carom.Weapons;

namespace Carom.Characters;

/// <summary>
/// The shooter's handle on the gun it carries: the first of the pistol, laser and shotgun
/// controllers on the gun's root, through which it links itself and hides the gun's model while
/// its body turns into atoms.
/// </summary>
internal readonly struct GunLink
{
    readonly Action<Player>? setPlayer;

    GunLink(Action<Player> setPlayer, SceneObject? gunModel)
    {
        this.setPlayer = setPlayer;
        GunModel = gunModel;
    }

    public bool Found => setPlayer != null;
    public SceneObject? GunModel { get; }

    public void SetPlayer(Player player) => setPlayer?.Invoke(player);

    public static GunLink Find(SceneObject gun)
    {
        // The pistol family and the shotgun share their drag-aim base; the laser comes with its own gun.
        var drag = gun.GetComponent<DragAimGun>();
        if (drag != null) return new GunLink(p => drag.Player = p, drag.GunModel);
        var laser = gun.GetComponent<LaserController>();
        if (laser != null) return new GunLink(p => laser.Player = p, laser.GunModel);
        return default;
    }
}
