using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Weapons;

namespace Carom.Templates;

/// <summary>
/// The laser's templates: the beam (a bright core inside a wide coloured glow), the embers where it
/// burns atoms, the sparks and scorch where it meets anything else, the catalogue laser gun (a
/// finned emitter, not a recoloured pistol) and the level gun in laser mode.
/// </summary>
public static class LaserTemplates
{
    public const string Beam = "Lines/LaserBeam";
    public const string Fire = "Effects/LaserFire";
    public const string Scorch = "Effects/LaserScorch";
    public const string LaserGun = "Guns/laser";
    public const string LevelLaser = "Guns/levellaser";

    // The beam's colours; the screens draw its picture (the hint card, the HUD) in the same ones.
    internal static readonly Color Core = Color.FromHex("#FFF4F8");
    internal static readonly Color Glow = Color.FromHex("#FF2E6A");
    static readonly Color Edge = Color.FromHex("#7A0030");
    static readonly Color Body = Color.FromHex("#2B3346");
    static readonly Color Trim = Color.FromHex("#C9D3E6");

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(Beam, BuildBeam);
        templates.Register(Fire, () => BuildEffect("LaserFire", ParticlePreset.Burst, "#FFB347", 0.45f));
        templates.Register(Scorch, BuildScorch);
        templates.Register(LaserGun, () => BuildLaserGun(templates));
        templates.Register(LevelLaser, () => BuildLevelLaser(templates));
    }

    /// <summary>Three ribbons on one set of points: a white-hot core on top, a saturated glow whose
    /// halo is added to what lies behind (it blooms on a dark room), and under both a dark crimson
    /// edge that keeps the beam readable on a pale sky, where added light alone washes out.</summary>
    static SceneObject BuildBeam()
    {
        const float core = 0.07f;
        var o = new SceneObject("LaserBeam") { Layer = GameLayers.IgnoreBullet };
        o.AddComponent(new LineRenderer { StartWidth = core, EndWidth = core * 0.85f, StartColor = Core, EndColor = Core, SortingOrder = 2 });
        Layer(o, "Glow", 0.2f / core, Glow.WithAlpha(0.9f), Glow.WithAlpha(0.75f), glow: true, order: 1);
        Layer(o, "Edge", 0.3f / core, Edge.WithAlpha(0.55f), Edge.WithAlpha(0.4f), glow: false, order: 0);
        o.AddComponent(new LaserHum());
        return o;
    }

    static void Layer(SceneObject beam, string name, float widthFactor, Color start, Color end, bool glow, int order)
    {
        var o = new SceneObject(name, beam.Transform) { Layer = GameLayers.IgnoreBullet };
        o.AddComponent(new LineRenderer { StartColor = start, EndColor = end, Glow = glow, SortingOrder = order });
        o.AddComponent(new AimLineOutline { WidthFactor = widthFactor });
    }

    static SceneObject BuildEffect(string name, ParticlePreset preset, string colour, float scale)
    {
        var o = new SceneObject(name);
        o.AddComponent(new ParticleEffect { Preset = preset, Color = Color.FromHex(colour), Scale = scale, PlayOnAwake = true, DestroyWhenDone = true });
        return o;
    }

    /// <summary>Where the beam meets a surface: pink sparks and a thin curl of dark smoke off the scorch.</summary>
    static SceneObject BuildScorch()
    {
        var o = BuildEffect("LaserScorch", ParticlePreset.Sparks, "#FF7AA2", 0.35f);
        var smoke = new SceneObject("Smoke", o.Transform);
        smoke.AddComponent(new ParticleEffect { Preset = ParticlePreset.Smoke, Color = Color.FromHex("#3A2A33"), Scale = 0.18f, PlayOnAwake = true, DestroyWhenDone = true });
        return o;
    }

    /// <summary>A finned emitter with a glowing lens: held by the grip at the origin, muzzle along +z.</summary>
    static (SceneObject model, Vector3 muzzle) Emitter(Transform root)
    {
        var m = new SceneObject("GunModel", root).Transform;
        WeaponParts.Box("Grip", m, new Vector3(0.045f, 0.12f, 0.05f), new Vector3(0f, -0.05f, 0f), Body, new Vector3(-12f, 0f, 0f));
        WeaponParts.Box("Body", m, new Vector3(0.07f, 0.08f, 0.22f), new Vector3(0f, 0.035f, 0.07f), Body);
        WeaponParts.Box("Rail", m, new Vector3(0.02f, 0.02f, 0.2f), new Vector3(0f, 0.085f, 0.07f), Trim);
        for (int i = 0; i < 3; i++)
            WeaponParts.Box("Fin" + i, m, new Vector3(0.11f, 0.012f, 0.035f), new Vector3(0f, 0.035f, 0.01f + i * 0.05f), Trim);
        // Glowing seams down both flanks and a charged capacitor on top: lit, it reads as energy, not powder.
        WeaponParts.Box("SeamL", m, new Vector3(0.006f, 0.014f, 0.18f), new Vector3(-0.037f, 0.045f, 0.075f), Glow, glow: true);
        WeaponParts.Box("SeamR", m, new Vector3(0.006f, 0.014f, 0.18f), new Vector3(0.037f, 0.045f, 0.075f), Glow, glow: true);
        WeaponParts.Tube("Capacitor", m, 0.017f, 0.11f, new Vector3(0f, 0.108f, 0.06f), Glow, glow: true);
        WeaponParts.Tube("Emitter", m, 0.024f, 0.1f, new Vector3(0f, 0.035f, 0.22f), Trim);
        // Coils round the emitter and a flared muzzle ring.
        for (int i = 0; i < 2; i++)
            WeaponParts.Tube("Coil" + i, m, 0.036f, 0.014f, new Vector3(0f, 0.035f, 0.195f + i * 0.035f), i == 0 ? Glow : Trim, glow: i == 0);
        WeaponParts.Tube("Muzzle", m, 0.034f, 0.02f, new Vector3(0f, 0.035f, 0.272f), Body);
        WeaponParts.Tube("Lens", m, 0.02f, 0.02f, new Vector3(0f, 0.035f, 0.28f), Core, glow: true);
        WeaponParts.Box("Cell", m, new Vector3(0.03f, 0.03f, 0.06f), new Vector3(0f, -0.005f, 0.02f), Glow, glow: true);
        return (m.SceneObject, new Vector3(0f, 0.035f, 0.29f));
    }

    static Feedbacks Ready(Transform parent)
    {
        var f = new SceneObject("LaserReadyFeedbacks", parent).AddComponent(new Feedbacks());
        f.Add(FeedbackStep.PlaySound(GameSounds.Whoosh, 0.5f, 1.8f));
        return f;
    }

    static Feedbacks Burn(Transform parent)
    {
        var f = new SceneObject("LaserBurnFeedbacks", parent).AddComponent(new Feedbacks());
        f.Add(FeedbackStep.PlaySound(GameSounds.Hit, 0.6f, 1.4f, pitchJitter: 0.1f))
         .Add(FeedbackStep.Shake(0.03f, 0.1f));
        return f;
    }

    static SceneObject BuildLaserGun(TemplateRegistry templates)
    {
        var root = new SceneObject("laser");
        var (model, muzzle) = Emitter(root.Transform);
        var barrel = WeaponParts.Marker("Barrel", root.Transform, muzzle);
        WeaponParts.Marker("Effect", root.Transform, muzzle);
        root.AddComponent(new LaserController
        {
            GunModel = model,
            LaserReadyFeedbacks = Ready(root.Transform),
            LaserBurnFeedbacks = Burn(root.Transform),
            Barrel = barrel,
            LaserLinePrefab = templates.Get(Beam),
            LaserFireEffect = templates.Get(Fire),
            LaserFireWallEffect = templates.Get(Scorch),
        });
        return root;
    }

    /// <summary>A level's own laser: a level gun in laser mode, wired to its shooter by the level file.</summary>
    static SceneObject BuildLevelLaser(TemplateRegistry templates)
    {
        var root = new SceneObject("levellaser");
        var (_, muzzle) = Emitter(root.Transform);
        var barrel = WeaponParts.Marker("Barrel", root.Transform, muzzle);
        root.AddComponent(new GunController
        {
            LaserReadyFeedbacks = Ready(root.Transform),
            LaserBurnFeedbacks = Burn(root.Transform),
            Barrel = barrel,
            LaserLinePrefab = templates.Get(Beam),
            LaserLineContPrefab = templates.Get("Lines/AimLineCont"),
            LaserFireEffect = templates.Get(Fire),
            LaserFireWallEffect = templates.Get(Scorch),
            gunType = GunType.Laser,
        });
        return root;
    }
}
