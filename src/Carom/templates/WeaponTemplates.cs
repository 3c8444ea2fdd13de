/*
 * Registers a builder for each weapon template under a string name, and builds the effects, the
 * aim lines and the rounds. Register is the entry point; the builders it passes on fetch other
 * templates by name, so a gun leads to its bullet and a round to its impact effect. Most rounds
 * share BuildRound, which turns a RoundSpec into a body, a look, a trail and a controller, while
 * the air-strike shell has a builder of its own. The names are plain strings, so a renamed
 * template must be changed wherever it is fetched.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;
using Carom.Projectiles;
using Carom.Weapons;

namespace Carom.Templates;

/// <summary>
/// The weapon templates: the rounds (the bouncing bullet with its trail, its free-fall variant, the
/// pellet, the heavy revolver round, the thrown blades, the rocket, the air-strike shell), their
/// impact and blast effects, the aim line and its continuation, and the catalogue guns, each with
/// its own low-poly model held by the grip at the object's origin, a removable <c>GunBit</c>, a
/// "Barrel" marker at the muzzle and a muzzle "Effect".
/// </summary>
public static partial class WeaponTemplates
{
    /// <summary>The catalogue guns that this file builds, in shop order.</summary>
    public static readonly string[] GunNames = { "pistol", "shotgun", "ak47", "mac10", "revolver", "axe", "shuriken", "bazooka" };

    /// <summary>The shop picture of a gun: a sprite name the shop tiles show.</summary>
    public static string ShopPicture(string gunName) => "Shop/" + gunName;

    /// <summary>
    /// Fills the registry with builders rather than finished objects. Builders that need other
    /// templates are wrapped in lambdas that capture the registry, and their Get calls run only
    /// when the builder itself does.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        templates.Register("Effects/HitWallSparks", BuildHitWallSparks);
        templates.Register("Effects/ShellExplosion", BuildShellExplosion);
        templates.Register("Effects/RocketBlast", BuildRocketBlast);
        // The continuation starts as wide as this line ends, 0.08, so the two match in width where
        // one takes over from the other.
        templates.Register("Lines/AimLine", () => BuildAimLine("AimLine", 0.12f, 0.08f, 1f));
        templates.Register("Lines/AimLineCont", () => BuildAimLine("AimLineCont", 0.08f, 0.045f, 0.8f));

        templates.Register("Bullets/Bullet", () => BuildRound(templates, "Bullet", Rounds.Standard));
        templates.Register("Bullets/BulletFreeFall", () => BuildRound(templates, "BulletFreeFall", Rounds.FreeFall));
        templates.Register("Bullets/Pellet", () => BuildRound(templates, "Pellet", Rounds.Pellet));
        templates.Register("Bullets/RevolverBullet", () => BuildRound(templates, "RevolverBullet", Rounds.Revolver));
        templates.Register("Bullets/AxeBlade", () => BuildRound(templates, "AxeBlade", Rounds.Axe));
        templates.Register("Bullets/ShurikenStar", () => BuildRound(templates, "ShurikenStar", Rounds.Shuriken));
        templates.Register("Bullets/Rocket", () => BuildRound(templates, "Rocket", Rounds.Rocket));
        templates.Register("Bullets/AirStrikeShell", () => BuildAirStrikeShell(templates));

        // The bullet name passed here must equal one registered above, and the gun name must match
        // the arms of the switches in BuildPistolType.
        templates.Register("Guns/pistol", () => BuildPistolType(templates, "pistol", GunLooks.Pistol, "Bullets/Bullet", 15f, semiAuto: false));
        templates.Register("Guns/ak47", () => BuildPistolType(templates, "ak47", GunLooks.Ak47, "Bullets/Bullet", 16f, semiAuto: true));
        templates.Register("Guns/mac10", () => BuildPistolType(templates, "mac10", GunLooks.Mac10, "Bullets/Bullet", 15f, semiAuto: true));
        templates.Register("Guns/revolver", () => BuildPistolType(templates, "revolver", GunLooks.Revolver, "Bullets/RevolverBullet", 17f, semiAuto: false));
        templates.Register("Guns/axe", () => BuildPistolType(templates, "axe", GunLooks.Axe, "Bullets/AxeBlade", 11f, semiAuto: false));
        templates.Register("Guns/shuriken", () => BuildPistolType(templates, "shuriken", GunLooks.Shuriken, "Bullets/ShurikenStar", 13f, semiAuto: false));
        templates.Register("Guns/bazooka", () => BuildPistolType(templates, "bazooka", GunLooks.Bazooka, "Bullets/Rocket", 10f, semiAuto: false));
        templates.Register("Guns/shotgun", () => BuildShotgun(templates));
        // This gun is registered like the others but is absent from GunNames, so code that walks
        // that list does not meet it.
        templates.Register("Guns/levelgun", () => BuildLevelGun(templates));
        RegisterSniper(templates);
    }

    // ---- effects ----

    static SceneObject BuildHitWallSparks()
    {
        // The default impact of a RoundSpec, so a round that names no other gets it. It plays as
        // soon as it exists and removes itself when done, so whoever spawns it has nothing to
        // start or clean up.
        var o = new SceneObject("HitWallSparks");
        o.AddComponent(new ParticleEffect { Preset = ParticlePreset.Sparks, Color = Color.FromHex("#FFD25A"), Scale = 0.6f, PlayOnAwake = true, DestroyWhenDone = true });
        return o;
    }

    /// <summary>
    /// The scale of 2.2 sets only the look. The reach of the blast is the radius of 0.9 given to
    /// the shell's controller, so the two have to be tuned separately.
    /// </summary>
    static SceneObject BuildShellExplosion()
    {
        var o = new SceneObject("ShellExplosion");
        o.AddComponent(new ParticleEffect { Preset = ParticlePreset.Explosion, Color = Color.FromHex("#FF8A2A"), Scale = 2.2f, PlayOnAwake = true, DestroyWhenDone = true });
        WeaponFeedbacks.Blast(o.Transform, 0.35f);
        return o;
    }

    /// <summary>
    /// Smaller to the eye than the shell's explosion, 1.4 against 2.2, although the rocket's own
    /// blast radius of 1.4 is larger than the shell's 0.9.
    /// </summary>
    static SceneObject BuildRocketBlast()
    {
        var o = new SceneObject("RocketBlast");
        o.AddComponent(new ParticleEffect { Preset = ParticlePreset.Explosion, Color = Color.FromHex("#FF6A1A"), Scale = 1.4f, PlayOnAwake = true, DestroyWhenDone = true });
        WeaponFeedbacks.Blast(o.Transform, 0.2f);
        return o;
    }

    /// <summary>A dashed white line over a wider dark outline: it reads over a pale sky and over a
    /// dark wall alike.</summary>
    // A thin dark rim round a wide bright core: over a pale sky a wider rim read as a grey line.
    const float OutlineFactor = 1.5f;

    /// <summary>
    /// Makes two line renderers, the bright core on the object itself and the dark outline on a
    /// child. The alpha argument fades the outline only: the continuation's 0.8 gives 0.7 * 0.8 =
    /// 0.56 at its start and 0.55 * 0.8 = 0.44 at its end.
    /// </summary>
    static SceneObject BuildAimLine(string name, float startWidth, float endWidth, float alpha)
    {
        var o = new SceneObject(name) { Layer = GameLayers.IgnoreBullet };
        o.AddComponent(new LineRenderer
        {
            StartWidth = startWidth,
            EndWidth = endWidth,
            // The core stays opaque: a see-through core over its dark rim reads as a grey line.
            StartColor = new Color(1f, 1f, 1f, 1f),
            EndColor = new Color(1f, 0.95f, 0.6f, 0.95f),
            Dashed = true,
        });
        var outline = new SceneObject("Outline", o.Transform) { Layer = GameLayers.IgnoreBullet };
        // With a factor of 1.5 the aim line's start is 0.12 wide in the core and 0.18 in the
        // outline, which leaves a rim of 0.03 on each side.
        outline.AddComponent(new LineRenderer
        {
            StartWidth = startWidth * OutlineFactor,
            EndWidth = endWidth * OutlineFactor,
            StartColor = new Color(0.05f, 0.05f, 0.12f, 0.7f * alpha),
            EndColor = new Color(0.05f, 0.05f, 0.12f, 0.55f * alpha),
            Dashed = true,
            // Under the bright dashes, whatever order the two were made in.
            SortingOrder = -1,
        });
        // Gets the same constant as the widths above, so that the component and the built line
        // agree on the ratio.
        outline.AddComponent(new AimLineOutline { WidthFactor = OutlineFactor });
        return o;
    }

    // ---- rounds ----

    /// <summary>What sets one round apart from another.</summary>
    sealed record RoundSpec(float Size, Color Color, float BlastRadius, float BlastPower, bool FreeFall = false,
        string Impact = "Effects/HitWallSparks", Action<Transform>? Model = null, float TrailWidth = 0.06f, Color? TrailColor = null);

    /// <summary>
    /// The specs are shared, immutable data; each build reads them and makes new objects. The first
    /// four numbers and colours are size, colour, blast radius and blast power, in that order.
    /// </summary>
    static class Rounds
    {
        public static readonly RoundSpec Standard = new(0.07f, Color.FromHex("#FFF3B0"), 0.4f, 8f);
        /// <summary>
        /// Copies Standard, so it must stay below it: static fields are initialised in textual
        /// order, and above it Standard would still be null and the copy would throw.
        /// </summary>
        public static readonly RoundSpec FreeFall = Standard with { Color = Color.FromHex("#B0F0FF"), FreeFall = true };
        public static readonly RoundSpec Pellet = new(0.05f, Color.FromHex("#FFE08A"), 0.3f, 6f, TrailWidth: 0.04f);
        public static readonly RoundSpec Revolver = new(0.09f, Color.FromHex("#FFC56A"), 0.6f, 13f, TrailWidth: 0.08f);
        public static readonly RoundSpec Axe = new(0.16f, Color.FromHex("#C8CDD2"), 0.5f, 11f, Model: AxeModel, TrailWidth: 0.05f);
        public static readonly RoundSpec Shuriken = new(0.12f, Color.FromHex("#D8DEE6"), 0.4f, 9f, Model: StarModel, TrailWidth: 0.04f);
        /// <summary>
        /// The only round here with its own impact effect and its own trail colour, a pale grey in
        /// place of one derived from the body's colour.
        /// </summary>
        public static readonly RoundSpec Rocket = new(0.1f, Color.FromHex("#7C8A5A"), 1.4f, 18f, Impact: "Effects/RocketBlast", Model: RocketModel, TrailWidth: 0.12f, TrailColor: new Color(0.85f, 0.85f, 0.85f, 0.7f));
    }

    /// <summary>
    /// Builds any round from its spec. The collider is a sphere of the spec's size whatever the
    /// look, so a change to a model alone does not alter what the round hits.
    /// </summary>
    static SceneObject BuildRound(TemplateRegistry templates, string name, RoundSpec spec)
    {
        var o = new SceneObject(name) { Layer = GameLayers.Bullet };
        // Gravity is off for the free-fall round too; that round differs only in its colour and in
        // the flag passed to the controller.
        o.AddComponent(new Rigidbody
        {
            UseGravity = false,
            Mass = 0.05f,
            // The flight is the bullet's own business: contacts must not spin it.
            Constraints = RigidbodyConstraints.FreezeRotation,
        });
        o.AddComponent(new SphereCollider { Radius = spec.Size });
        // Without a model the round is drawn as a sphere that exactly fills its collider. A model
        // adds its own parts instead, and these may reach beyond it: the rocket's tip is at 0.18 +
        // 0.04 = 0.22, its collider's radius 0.1.
        if (spec.Model == null)
            o.AddComponent(new SphereRenderer { Radius = spec.Size, Color = spec.Color });
        else
            spec.Model(o.Transform);

        // The trail is a separate child so that it can have a layer and a line of its own; the
        // controller receives this object below.
        var trail = new SceneObject("Trail", o.Transform) { Layer = GameLayers.IgnoreBullet };
        // A spec without a trail colour gets its body colour at alpha 0.8. The line then narrows
        // to zero width and fades to zero alpha at its end.
        var trailColor = spec.TrailColor ?? spec.Color.WithAlpha(0.8f);
        trail.AddComponent(new LineRenderer { StartWidth = spec.TrailWidth, EndWidth = 0f, StartColor = trailColor, EndColor = trailColor.WithAlpha(0f) });
        trail.AddComponent(new BulletTrail { Length = 10 });

        o.AddComponent(new BulletController
        {
            LayersForBounce = Ricochet.BounceMask,
            HitWallsparticle = templates.Get(spec.Impact),
            HitWithWallsFeedbacks = WeaponFeedbacks.Ricochet(o.Transform),
            Trail = trail,
            radius = spec.BlastRadius,
            power = spec.BlastPower,
            FreeFall = spec.FreeFall,
        });
        return o;
    }

    /// <summary>
    /// Kept apart from BuildRound because it needs a trigger collider, ten times the mass (0.5
    /// against 0.05) and a different controller, which spawns no wall sparks from here but is given
    /// the explosion template.
    /// </summary>
    static SceneObject BuildAirStrikeShell(TemplateRegistry templates)
    {
        var o = new SceneObject("AirStrikeShell") { Layer = GameLayers.Bullet };
        o.AddComponent(new Rigidbody { UseGravity = false, Mass = 0.5f, Constraints = RigidbodyConstraints.FreezeRotation });
        // A trigger: the shell falls through walls and platforms and reacts to atoms only.
        o.AddComponent(new SphereCollider { Radius = 0.15f, IsTrigger = true });
        var model = new SceneObject("Model", o.Transform);
        // The body reaches z = 0.225 and the nose starts at 0.27 - 0.05 = 0.22, so they overlap a
        // little. The two fins are the same plate, once flat and once upright, and form a cross at
        // the tail.
        WeaponParts.Tube("Body", model.Transform, 0.1f, 0.45f, Vector3.Zero, Color.FromHex("#4E5A3A"));
        WeaponParts.Tube("Nose", model.Transform, 0.06f, 0.1f, new Vector3(0f, 0f, 0.27f), Color.FromHex("#C23B22"));
        WeaponParts.Box("Fin", model.Transform, new Vector3(0.3f, 0.02f, 0.08f), new Vector3(0f, 0f, -0.22f), Color.FromHex("#3A4430"));
        WeaponParts.Box("Fin2", model.Transform, new Vector3(0.02f, 0.3f, 0.08f), new Vector3(0f, 0f, -0.22f), Color.FromHex("#3A4430"));
        var trail = new SceneObject("Trail", o.Transform) { Layer = GameLayers.IgnoreBullet };
        trail.AddComponent(new LineRenderer { StartWidth = 0.14f, EndWidth = 0f, StartColor = new Color(1f, 0.8f, 0.4f, 0.8f), EndColor = new Color(0.6f, 0.6f, 0.6f, 0f) });
        trail.AddComponent(new BulletTrail { Length = 14 });
        o.AddComponent(new AirStrikeBulletController { ExplodeEffects = templates.Get("Effects/ShellExplosion"), radius = 0.9f, power = 14f });
        return o;
    }

    /// <summary>
    /// The spin sits on a child because the body's rotation is frozen, and because the trail, a
    /// sibling of that child, must not be swung round with the blade. Turning about x at 900
    /// degrees a second tumbles the axe end over end, two and a half turns a second.
    /// </summary>
    static void AxeModel(Transform round)
    {
        var spin = new SceneObject("Spin", round);
        spin.AddComponent(new ProjectileSpin { Axis = Vector3.UnitX, DegreesPerSecond = 900f });
        // The explicit zero angles matter: left out, Tube would lay the haft along z, while the
        // head is placed for a haft standing along y.
        WeaponParts.Tube("Haft", spin.Transform, 0.02f, 0.32f, Vector3.Zero, Color.FromHex("#8A5A2B"), new Vector3(0f, 0f, 0f));
        WeaponParts.Box("Head", spin.Transform, new Vector3(0.03f, 0.12f, 0.16f), new Vector3(0f, 0.12f, 0.06f), Color.FromHex("#C8CDD2"));
    }

    /// <summary>
    /// Two crossed blades turn about z, the axis through the middle of the cross, at 1440 / 360 = 4
    /// turns a second. The hub keeps Tube's default direction and so lies along that same axis.
    /// </summary>
    static void StarModel(Transform round)
    {
        var spin = new SceneObject("Spin", round);
        spin.AddComponent(new ProjectileSpin { Axis = Vector3.UnitZ, DegreesPerSecond = 1440f });
        var steel = Color.FromHex("#D8DEE6");
        WeaponParts.Box("BladeA", spin.Transform, new Vector3(0.26f, 0.05f, 0.012f), Vector3.Zero, steel, new Vector3(0f, 0f, 45f));
        WeaponParts.Box("BladeB", spin.Transform, new Vector3(0.26f, 0.05f, 0.012f), Vector3.Zero, steel, new Vector3(0f, 0f, -45f));
        WeaponParts.Tube("Hub", spin.Transform, 0.03f, 0.02f, Vector3.Zero, Color.FromHex("#3A3F46"));
    }

    /// <summary>
    /// The parts meet end to end along z: flame from -0.2 to -0.14, body to 0.14, warhead to 0.22.
    /// The nose points along +z, and there is no spin child, so the model keeps the direction of
    /// the round.
    /// </summary>
    static void RocketModel(Transform round)
    {
        WeaponParts.Tube("Body", round, 0.05f, 0.28f, Vector3.Zero, Color.FromHex("#7C8A5A"));
        WeaponParts.Tube("Warhead", round, 0.035f, 0.08f, new Vector3(0f, 0f, 0.18f), Color.FromHex("#C23B22"));
        WeaponParts.Tube("Flame", round, 0.03f, 0.06f, new Vector3(0f, 0f, -0.17f), Color.FromHex("#FFB347"), glow: true);
    }
}
