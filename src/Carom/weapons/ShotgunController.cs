namespace Carom.Weapons;

/// <summary>The catalogue's shotgun: three pellets per release, the middle one exactly along the aim,
/// the outer two fanned about 5.7° to either side in the pellets' up direction.</summary>
public sealed class ShotgunController : DragAimGun
{
    protected override void Fire()
    {
        for (int k = 0; k < 3; k++)
        {
            var obj = SpawnAimed(out var rb, out var bullet);
            var f = obj.Transform.Forward;
            var u = obj.Transform.Up;
            // Pellets 1 and 3 get a tenth of the speed sideways (atan 0.1, about 5.7°); pellet 2 none.
            var v = f * Speed + u * (Speed / 10f) * (1 - k);
            BulletLaunch.Push(rb, bullet, v, ForceMode);
        }
    }
}
