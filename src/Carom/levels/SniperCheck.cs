using Carom.Engine.Core;
using Carom.Weapons;

namespace Carom.Levels;

/// <summary>
/// What a sniper level needs beyond a valid file: every sniper's gun has its barrel (rounds
/// start there), its round and the sniper record it reports to, and a sniper record has a gun.
/// The game would assume them; the designer's check names what is missing instead.
/// </summary>
public static class SniperCheck
{
    public static IEnumerable<SceneFileException> Problems(SceneObject root, string file)
    {
        foreach (var gun in root.GetComponentsInChildren<FPSGunController>(includeInactive: true))
        {
            var name = gun.SceneObject.Name;
            if (!gun.Barrel.Exists())
                yield return new SceneFileException(file, name, "FPSGunController.Barrel", "the sniper's gun has no barrel (its rounds start there)");
            if (!gun.Bullet.Exists())
                yield return new SceneFileException(file, name, "FPSGunController.Bullet", "the sniper's gun has no round to fire");
            if (!gun.Player.Exists())
                yield return new SceneFileException(file, name, "FPSGunController.Player", "the sniper's gun reports to no sniper (FPSPlayer)");
        }
        foreach (var sniper in root.GetComponentsInChildren<FPSPlayer>(includeInactive: true))
        {
            bool armed = false;
            foreach (var gun in root.GetComponentsInChildren<FPSGunController>(includeInactive: true))
                if (gun.Player == sniper) armed = true;
            if (!armed) yield return new SceneFileException(file, sniper.SceneObject.Name, null, "a sniper (FPSPlayer) without a gun that reports to it");
        }
    }
}
