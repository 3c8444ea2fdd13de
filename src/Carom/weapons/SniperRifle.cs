using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Weapons;

/// <summary>
/// The rifle the player sees in a sniper level. The gun itself is an unseen pivot far behind the
/// muzzle; this model stays on the muzzle and points straight down the range, the way the round
/// flies, and kicks back and up at each shot.
/// </summary>
public sealed class SniperRifle : Behaviour
{
    const float KickSeconds = 0.45f;
    const float KickBack = 0.14f;
    const float KickPitchDegrees = 7f;

    public FPSGunController? Gun;
    /// <summary>The model under this object: the kick moves it, the muzzle marker stays put.</summary>
    public Transform? Model;

    int shotsSeen;
    float kick;

    protected override void LateUpdate()
    {
        if (Gun == null || !Gun.Exists() || Gun.Barrel == null) return;
        if (Gun.ShotsFired != shotsSeen)
        {
            shotsSeen = Gun.ShotsFired;
            kick = 1f;
        }
        Transform.SetPositionAndRotation(Gun.Barrel.Transform.Position, Quaternion.Identity);
        if (Model == null) return;
        // A sharp kick that settles back with a little overshoot.
        float k = kick * kick * (1f + 0.6f * MathF.Sin(kick * MathF.PI * 2.5f));
        Model.LocalPosition = new Vector3(0f, 0.02f * k, -KickBack * k);
        Model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -KickPitchDegrees * k * MathF.PI / 180f);
        kick = MathF.Max(0f, kick - Time.DeltaTime / KickSeconds);
    }
}
