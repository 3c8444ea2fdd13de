using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.UI;

namespace Carom.Weapons;

/// <summary>
/// The first-person view of a sniper level, on the level's camera rig. At rest the rig sits just
/// behind and above the rifle, looking down the range. While the gun's zoom state is up it eases
/// onto the round's own line, looking straight down the range, and narrows its field of view; the
/// scope overlay closes in round it. The eye then lies on the line the round will fly, so the
/// reticle's centre is where the round goes at every distance; the slight sway and the kick of a
/// shot turn the view, and the reticle, drawn where the round's line meets the screen, moves with
/// them and stays true. When the zoom state drops the view eases back out behind the rifle.
/// </summary>
public sealed class SniperView : Behaviour
{
    public const float DefaultRestFieldOfView = 50f;

    public CameraRig? Rig;
    public ScopeOverlay? Scope;
    /// <summary>The sniper's gun; found in the level when not set.</summary>
    public FPSGunController? Gun;
    /// <summary>The eye at rest, from the muzzle (behind the rifle, a little left and above).</summary>
    public Vector3 RestOffset = new(-0.3f, 0.42f, -2.25f);
    /// <summary>How far the view at rest looks down, in degrees.</summary>
    public float RestPitch = 6f;
    public float RestFieldOfView = DefaultRestFieldOfView;
    /// <summary>Vertical field of view through the scope, in degrees.</summary>
    public float ZoomFieldOfView = 20f;
    public float ZoomInSeconds = 0.3f;
    public float ZoomOutSeconds = 0.7f;
    /// <summary>Largest turn of the scope's slow sway, in degrees.</summary>
    public float Sway = 0.08f;
    /// <summary>Lens radius as a share of the screen's shorter side.</summary>
    public float ScopeRadius = 0.46f;

    const float KickDegrees = 1.6f, KickSeconds = 0.4f;
    // The eye sits just in front of the muzzle when zoomed, clear of the rifle.
    static readonly Vector3 ZoomOffset = new(0f, 0f, 0.05f);

    const float HitSeconds = 0.7f;

    float zoom;
    float kick;
    float hit;
    int downSeen;
    AtomicCharacterCreator[]? enemies;
    int shotsSeen;
    float swayClock;

    /// <summary>How far the view has zoomed in, 0 (at rest) to 1 (through the scope).</summary>
    public float Zoom => zoom;

    protected override void LateUpdate()
    {
        if (Rig == null) return;
        if (!Gun.Exists()) Gun = Transform.Root.SceneObject.GetComponentInChildren<FPSGunController>();
        if (Gun == null || Gun.Barrel == null) return;

        float dt = Time.DeltaTime;
        float target = Gun.ZoomActive ? 1f : 0f;
        float rate = Gun.ZoomActive ? 1f / MathF.Max(0.01f, ZoomInSeconds) : 1f / MathF.Max(0.01f, ZoomOutSeconds);
        zoom = zoom < target ? MathF.Min(target, zoom + rate * dt) : MathF.Max(target, zoom - rate * dt);
        float e = zoom * zoom * (3f - 2f * zoom);

        if (Gun.ShotsFired != shotsSeen)
        {
            shotsSeen = Gun.ShotsFired;
            kick = 1f;
        }
        float kickNow = kick * kick;
        kick = MathF.Max(0f, kick - dt / KickSeconds);

        // Someone went down: the reticle flashes the hit.
        int down = EnemiesDown();
        if (down > downSeen) hit = 1f;
        downSeen = down;
        float hitNow = hit;
        hit = MathF.Max(0f, hit - dt / HitSeconds);

        // A slow figure-of-eight, strongest through the scope.
        swayClock += dt;
        float swayYaw = Sway * e * MathF.Sin(swayClock * 0.9f);
        float swayPitch = Sway * e * 0.7f * MathF.Sin(swayClock * 1.8f + 0.6f);

        var eye = Gun.Barrel.Transform.Position + Vector3.Lerp(RestOffset, ZoomOffset, e);
        float pitch = RestPitch * (1f - e) + swayPitch - KickDegrees * kickNow;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, swayYaw * MathUtil.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.Deg2Rad);
        // Zoom at an even pace in magnification, not in degrees.
        float tanRest = MathF.Tan(RestFieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanZoom = MathF.Tan(ZoomFieldOfView * 0.5f * MathUtil.Deg2Rad);
        float tanHalf = tanRest * MathF.Pow(tanZoom / tanRest, e);
        Rig.Transform.SetPositionAndRotation(eye, rotation);
        Rig.FieldOfView = 2f * MathF.Atan(tanHalf) * MathUtil.Rad2Deg;

        if (Scope != null)
        {
            var screen = Camera.ScreenSize;
            float opacity = Math.Clamp((e - 0.45f) / 0.55f, 0f, 1f);
            float closing = 1f - opacity;
            float radius = ScopeRadius * MathF.Min(screen.X, screen.Y) * (1f + 0.9f * closing * closing);
            Scope.Place(LineOnScreen(rotation, tanHalf, screen), radius, opacity, hitNow);
        }
    }

    int EnemiesDown()
    {
        enemies ??= Transform.Root.SceneObject.GetComponentsInChildren<AtomicCharacterCreator>(includeInactive: true).ToArray();
        int n = 0;
        for (int i = 0; i < enemies.Length; i++) if (enemies[i].Exists() && enemies[i].RagdollActive) n++;
        return n;
    }

    /// <summary>Where the round's line (world +z) meets the screen for a view turned so: the line
    /// runs through the eye, so every point of it lands on this one pixel.</summary>
    static Vector2 LineOnScreen(Quaternion rotation, float tanHalf, Vector2 screen)
    {
        var v = Vector3.Transform(Vector3.UnitZ, Quaternion.Conjugate(rotation));
        float z = MathF.Max(1e-4f, v.Z);
        float nx = v.X / (z * tanHalf * (screen.X / screen.Y));
        float ny = v.Y / (z * tanHalf);
        return new Vector2((nx + 1f) * 0.5f * screen.X, (ny + 1f) * 0.5f * screen.Y);
    }
}
