using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Engine.UI;
using Carom.UI;
using Carom.Projectiles;
using Carom.Weapons;

namespace Carom.Templates;

public static partial class WeaponTemplates
{
    /// <summary>From the gun's pivot to its muzzle. The pivot sits this far behind the muzzle, so
    /// turning the gun to face the aim point (which lies on the plane z = 0, just ahead of the
    /// muzzle) carries the muzzle almost onto that point: the round, which flies straight down the
    /// range, goes where the aim point is, and the rifle barely tilts while it does.</summary>
    public const float SniperArm = 40f;
    /// <summary>How far behind the world origin the muzzle rests when the gun faces the origin.</summary>
    public const float SniperMuzzleRest = 0.3f;
    /// <summary>The template's aim speed: the muzzle moves about a centimetre per pixel of drag at 60 frames a second.</summary>
    public const float SniperSensitivity = 0.6f;

    // A heavier round than the pistol's: a wider, stronger blast where it enters a body.
    static readonly RoundSpec SniperRound = new(0.06f, Color.FromHex("#FFE9A8"), 0.55f, 12f, TrailWidth: 0.05f);

    static readonly Color RifleBlack = Color.FromHex("#1F2226");
    static readonly Color RifleGreen = Color.FromHex("#47523A");

    static void RegisterSniper(TemplateRegistry templates)
    {
        templates.Register("Bullets/SniperRound", () =>
        {
            var round = BuildRound(templates, "SniperRound", SniperRound);
            round.AddComponent(new RoundLifetime { Seconds = 6f });
            return round;
        });
        templates.Register("Sniper", () => BuildSniper(templates));
        templates.Register("FirstPersonCamera", BuildFirstPersonCamera);
    }

    /// <summary>
    /// The first-person sniper: the <see cref="FPSPlayer"/> record, its gun (an unseen pivot far
    /// behind the muzzle, with the "Barrel" marker at the muzzle) and the rifle the player sees,
    /// which the <see cref="SniperRifle"/> keeps on the muzzle, pointing down the range.
    /// </summary>
    static SceneObject BuildSniper(TemplateRegistry templates)
    {
        var root = new SceneObject("Sniper");
        var player = root.AddComponent(new FPSPlayer());

        var gun = new SceneObject("Gun", root.Transform);
        gun.Transform.LocalPosition = new Vector3(0f, 0f, -(SniperArm + SniperMuzzleRest));
        var barrel = WeaponParts.Marker("Barrel", gun.Transform, new Vector3(0f, 0f, SniperArm));

        var rifle = new SceneObject("Rifle", root.Transform) { LayerName = "IgnoreBullet" };
        rifle.Transform.LocalPosition = new Vector3(0f, 0f, -SniperMuzzleRest);
        var model = new SceneObject("Model", rifle.Transform) { LayerName = "IgnoreBullet" };
        RifleModel(model.Transform);
        var effect = WeaponParts.Marker("Effect", rifle.Transform, new Vector3(0f, 0f, 0.05f));
        var flash = effect.AddComponent(new ParticleEffect { Preset = ParticlePreset.MuzzleFlash, Color = Color.FromHex("#FFD27A"), Scale = 1.6f, PlayOnAwake = false, DestroyWhenDone = false });

        var fire = WeaponFeedbacks.Shot(root.Transform, null, 0.7f, 0.12f).Add(FeedbackStep.PlayEffect(flash));
        var controller = gun.AddComponent(new FPSGunController
        {
            GunFireFeedbacks = fire,
            SniperSenstivity = SniperSensitivity,
            Speed = 45f,
            ForceMode = ForceMode.VelocityChange,
            Barrel = barrel,
            Bullet = templates.Get("Bullets/SniperRound"),
            Player = player,
            ZoomOutTime = 2f,
        });
        rifle.AddComponent(new SniperRifle { Gun = controller, Model = model.Transform });
        return root;
    }

    /// <summary>A bolt-action rifle along +z with its muzzle at the origin: stock, receiver with
    /// the bolt on the right, a long barrel and the scope on top.</summary>
    static void RifleModel(Transform m)
    {
        WeaponParts.Box("Stock", m, new Vector3(0.07f, 0.12f, 0.42f), new Vector3(0f, -0.05f, -1.02f), Wood);
        WeaponParts.Box("Cheek", m, new Vector3(0.06f, 0.04f, 0.2f), new Vector3(0f, 0.03f, -0.98f), Wood);
        WeaponParts.Box("Grip", m, new Vector3(0.05f, 0.12f, 0.07f), new Vector3(0f, -0.1f, -0.78f), Wood, new Vector3(-18f, 0f, 0f));
        WeaponParts.Box("Receiver", m, new Vector3(0.075f, 0.08f, 0.36f), new Vector3(0f, 0f, -0.62f), RifleGreen);
        WeaponParts.Box("Forend", m, new Vector3(0.07f, 0.07f, 0.3f), new Vector3(0f, -0.01f, -0.3f), RifleGreen);
        RoundTube("Barrel", m, 0.016f, 0.62f, new Vector3(0f, 0.015f, -0.31f), RifleBlack);
        RoundTube("Brake", m, 0.026f, 0.07f, new Vector3(0f, 0.015f, -0.03f), RifleBlack);
        WeaponParts.Box("Bolt", m, new Vector3(0.09f, 0.018f, 0.018f), new Vector3(0.07f, 0.02f, -0.7f), Steel);
        RoundTube("BoltKnob", m, 0.022f, 0.03f, new Vector3(0.12f, 0.02f, -0.7f), RifleBlack);
        RoundTube("Scope", m, 0.03f, 0.36f, new Vector3(0f, 0.11f, -0.62f), RifleBlack);
        RoundTube("ScopeFront", m, 0.045f, 0.09f, new Vector3(0f, 0.11f, -0.42f), RifleBlack);
        RoundTube("ScopeBack", m, 0.04f, 0.07f, new Vector3(0f, 0.11f, -0.82f), RifleBlack);
        RoundTube("Lens", m, 0.037f, 0.005f, new Vector3(0f, 0.11f, -0.373f), Color.FromHex("#6FB7FF"), glow: true);
        RoundTube("Turret", m, 0.018f, 0.05f, new Vector3(0f, 0.15f, -0.62f), RifleBlack, new Vector3(0f, 0f, 0f));
        WeaponParts.Box("MountA", m, new Vector3(0.03f, 0.05f, 0.03f), new Vector3(0f, 0.06f, -0.54f), RifleBlack);
        WeaponParts.Box("MountB", m, new Vector3(0.03f, 0.05f, 0.03f), new Vector3(0f, 0.06f, -0.72f), RifleBlack);
    }

    /// <summary>A cylinder along local z (unless turned) rounder than the guns' low-poly parts:
    /// the sniper's rifle is seen from a hand's breadth away.</summary>
    static SceneObject RoundTube(string name, Transform parent, float radius, float length, Vector3 at, Color color, Vector3? eulerDegrees = null, bool glow = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalEulerAngles = eulerDegrees ?? new Vector3(90f, 0f, 0f);
        o.AddComponent(new MeshFilter { Mesh = MeshBuilder.Cylinder(radius, length, radius * 0.5f) });
        o.AddComponent(new MeshRenderer { Material = WeaponParts.Paint(color, glow) });
        return o;
    }

    /// <summary>
    /// The first-person level camera: a camera rig that <see cref="SniperView"/> keeps behind the
    /// rifle and, while the sniper aims, brings onto the round's line with a narrowed view under
    /// the scope overlay (a canvas below the game's own screens).
    /// </summary>
    static SceneObject BuildFirstPersonCamera()
    {
        var o = new SceneObject("FirstPersonCamera");
        var rig = o.AddComponent<CameraRig>();
        rig.Priority = 0;
        rig.FieldOfView = SniperView.DefaultRestFieldOfView;
        rig.BlendTime = 0.8f;

        var canvasObject = new SceneObject("ScopeCanvas", o.Transform);
        var canvas = canvasObject.AddComponent<Canvas>();
        // Over the 3D view, under the mission label, the ammunition and the buttons.
        canvas.SortOrder = -5;
        var scopeObject = new SceneObject("Scope", canvasObject.Transform) { LayerName = "UI" };
        scopeObject.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(400f, 400f));
        var image = scopeObject.AddComponent<Image>();
        image.Sprite = ScopeOverlay.SpriteName;
        image.RaycastTarget = false;
        image.Opacity = 0f;
        var overlay = scopeObject.AddComponent<ScopeOverlay>();
        var markerObject = new SceneObject("HitMarker", canvasObject.Transform) { LayerName = "UI" };
        markerObject.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(60f, 60f));
        var marker = markerObject.AddComponent<Image>();
        marker.Sprite = "close";
        marker.Color = Color.FromHex("#FF3B30");
        marker.RaycastTarget = false;
        marker.Opacity = 0f;
        overlay.HitMarker = marker;

        o.AddComponent(new SniperView { Rig = rig, Scope = overlay });
        return o;
    }
}
