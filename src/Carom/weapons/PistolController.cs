using System.Collections;
using Carom.Engine.Core;

namespace Carom.Weapons;

/// <summary>
/// The catalogue's pistol-type gun (pistol, revolver, the burst guns, the thrown blades, the
/// bazooka: they differ in model and bullet). One bullet per release, optionally followed by a
/// three-bullet burst.
/// </summary>
public sealed class PistolController : DragAimGun
{
    const int BurstBullets = 3;
    const float BurstSpacing = 0.1f;

    /// <summary>A release also fires three more bullets, 0.1 s apart, that are not counted.</summary>
    public bool SemiAuto;

    protected override void Fire() => LaunchOne();

    protected override void AfterShot()
    {
        if (SemiAuto) StartSequence(SemiAutoFire());
    }

    void LaunchOne()
    {
        var obj = SpawnAimed(out var rb, out var bullet);
        BulletLaunch.Push(rb, bullet, obj.Transform.Forward * Speed, ForceMode);
    }

    /// <summary>The burst follows the current aim: a new drag during it steers the later bullets.</summary>
    IEnumerator SemiAutoFire()
    {
        for (int i = 0; i < BurstBullets; i++)
        {
            yield return Wait.Seconds(BurstSpacing);
            PlayFire();
            LaunchOne();
        }
    }
}
