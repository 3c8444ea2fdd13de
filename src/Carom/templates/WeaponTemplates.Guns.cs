/*
 * Builds the catalogue guns and the level gun as object trees made of plain boxes and tubes. A
 * method of GunLooks adds the visible parts under a model object and returns the removable part
 * with the muzzle point; BuildDragAim then places the markers at that point, makes the feedbacks
 * and hands it all to a controller. BuildPistolType and BuildShotgun choose the controller type
 * and the numbers, while BuildLevelGun wires a GunController by itself. Bullets and aim lines are
 * fetched by name from the registry while a gun is being built, so those names must be registered
 * by then.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Weapons;

namespace Carom.Templates;

public static partial class WeaponTemplates
{
    /// <summary>A gun's model: builds its parts under the model object (the grip at the origin, the
    /// barrel along +z) and says which part is the <c>GunBit</c> and where the muzzle is.</summary>
    delegate (SceneObject gunBit, Vector3 muzzle) GunLook(Transform model);

    /// <summary>
    /// These colours belong to the whole partial class: the sniper's rifle also uses Wood and
    /// Steel, so a change here shows there too.
    /// </summary>
    static readonly Color Gunmetal = Color.FromHex("#2E3238");
    static readonly Color Steel = Color.FromHex("#8E969F");
    static readonly Color Wood = Color.FromHex("#7A4A24");
    static readonly Color Olive = Color.FromHex("#5B6B3A");

    /// <summary>
    /// Each look works in the space of the model object it is given, and its muzzle point is a
    /// number of its own, not one computed from the parts. A part's front lies at its centre z plus
    /// half its length, so a longer or shifted barrel needs its muzzle point moved by hand.
    /// </summary>
    static class GunLooks
    {
        /// <summary>
        /// The slide is the bit. The black tube ends at 0.2 + 0.03 / 2 = 0.215, and the muzzle
        /// point lies just ahead of it at 0.22.
        /// </summary>
        public static (SceneObject, Vector3) Pistol(Transform m)
        {
            WeaponParts.Box("Grip", m, new Vector3(0.05f, 0.13f, 0.06f), new Vector3(0f, -0.05f, 0f), Gunmetal, new Vector3(-12f, 0f, 0f));
            WeaponParts.Box("Frame", m, new Vector3(0.055f, 0.05f, 0.22f), new Vector3(0f, 0.03f, 0.07f), Gunmetal);
            var slide = WeaponParts.Box("Slide", m, new Vector3(0.06f, 0.035f, 0.23f), new Vector3(0f, 0.07f, 0.075f), Steel);
            WeaponParts.Tube("Muzzle", m, 0.012f, 0.03f, new Vector3(0f, 0.06f, 0.2f), Color.Black);
            return (slide, new Vector3(0f, 0.06f, 0.22f));
        }

        /// <summary>
        /// The magazine is the bit. The parts overlap slightly so that no gap shows: the receiver
        /// ends at z = 0.1 + 0.15 = 0.25 and the handguard starts at 0.32 - 0.08 = 0.24. The barrel
        /// ends at 0.46 + 0.1 = 0.56, with the muzzle point at 0.57.
        /// </summary>
        public static (SceneObject, Vector3) Ak47(Transform m)
        {
            WeaponParts.Box("Grip", m, new Vector3(0.045f, 0.12f, 0.05f), new Vector3(0f, -0.05f, 0f), Wood, new Vector3(-15f, 0f, 0f));
            WeaponParts.Box("Receiver", m, new Vector3(0.06f, 0.07f, 0.3f), new Vector3(0f, 0.03f, 0.1f), Gunmetal);
            WeaponParts.Box("Stock", m, new Vector3(0.05f, 0.07f, 0.22f), new Vector3(0f, 0f, -0.15f), Wood);
            WeaponParts.Box("Handguard", m, new Vector3(0.055f, 0.05f, 0.16f), new Vector3(0f, 0.025f, 0.32f), Wood);
            WeaponParts.Tube("Barrel", m, 0.012f, 0.2f, new Vector3(0f, 0.05f, 0.46f), Gunmetal);
            var mag = WeaponParts.Box("Magazine", m, new Vector3(0.04f, 0.16f, 0.06f), new Vector3(0f, -0.08f, 0.16f), Gunmetal, new Vector3(20f, 0f, 0f));
            return (mag, new Vector3(0f, 0.05f, 0.57f));
        }

        /// <summary>
        /// There is no separate grip: the magazine hangs at z = 0, where the other guns have
        /// theirs, and it is also the bit, so hiding it leaves only the body and the barrel. The
        /// muzzle point is level with the barrel's end, 0.17 + 0.04 = 0.21.
        /// </summary>
        public static (SceneObject, Vector3) Mac10(Transform m)
        {
            WeaponParts.Box("Body", m, new Vector3(0.06f, 0.08f, 0.17f), new Vector3(0f, 0.03f, 0.05f), Gunmetal);
            WeaponParts.Tube("Barrel", m, 0.014f, 0.08f, new Vector3(0f, 0.045f, 0.17f), Color.Black);
            var mag = WeaponParts.Box("Magazine", m, new Vector3(0.04f, 0.17f, 0.045f), new Vector3(0f, -0.08f, 0f), Steel);
            return (mag, new Vector3(0f, 0.045f, 0.21f));
        }

        public static (SceneObject, Vector3) Revolver(Transform m)
        {
            WeaponParts.Box("Grip", m, new Vector3(0.05f, 0.13f, 0.06f), new Vector3(0f, -0.05f, -0.01f), Wood, new Vector3(-18f, 0f, 0f));
            WeaponParts.Box("Frame", m, new Vector3(0.05f, 0.06f, 0.1f), new Vector3(0f, 0.04f, 0.04f), Steel);
            WeaponParts.Tube("Drum", m, 0.035f, 0.06f, new Vector3(0f, 0.045f, 0.06f), Gunmetal);
            WeaponParts.Tube("Barrel", m, 0.016f, 0.2f, new Vector3(0f, 0.06f, 0.19f), Steel);
            // The hammer is the bit here, so the drum stays in place whatever is done with the
            // bit.
            var hammer = WeaponParts.Box("Hammer", m, new Vector3(0.02f, 0.04f, 0.03f), new Vector3(0f, 0.085f, -0.005f), Gunmetal, new Vector3(-30f, 0f, 0f));
            return (hammer, new Vector3(0f, 0.06f, 0.3f));
        }

        // The thrown guns show the blade in the hand and hide it while the next one comes.
        public static (SceneObject, Vector3) Axe(Transform m)
        {
            WeaponParts.Tube("Haft", m, 0.018f, 0.34f, new Vector3(0f, 0f, 0.1f), Wood);
            var head = WeaponParts.Box("Head", m, new Vector3(0.025f, 0.14f, 0.1f), new Vector3(0f, 0.06f, 0.25f), Steel);
            return (head, new Vector3(0f, 0.05f, 0.32f));
        }

        public static (SceneObject, Vector3) Shuriken(Transform m)
        {
            WeaponParts.Box("Wrap", m, new Vector3(0.05f, 0.05f, 0.08f), Vector3.Zero, Color.FromHex("#3A2A4A"));
            // The bit has to be a single object, so both blades hang under an empty parent: moving
            // or hiding the star takes the two along. Their turns of 45 and -45 degrees about z
            // set them at right angles, as a four-pointed cross.
            var star = new SceneObject("Star", m);
            star.Transform.LocalPosition = new Vector3(0f, 0.02f, 0.1f);
            WeaponParts.Box("BladeA", star.Transform, new Vector3(0.2f, 0.04f, 0.01f), Vector3.Zero, Steel, new Vector3(0f, 0f, 45f));
            WeaponParts.Box("BladeB", star.Transform, new Vector3(0.2f, 0.04f, 0.01f), Vector3.Zero, Steel, new Vector3(0f, 0f, -45f));
            return (star, new Vector3(0f, 0.02f, 0.14f));
        }

        public static (SceneObject, Vector3) Bazooka(Transform m)
        {
            WeaponParts.Box("Grip", m, new Vector3(0.045f, 0.12f, 0.05f), new Vector3(0f, -0.06f, 0f), Gunmetal);
            WeaponParts.Tube("Tube", m, 0.07f, 0.9f, new Vector3(0f, 0.06f, 0.15f), Olive);
            WeaponParts.Box("Sight", m, new Vector3(0.02f, 0.05f, 0.05f), new Vector3(-0.06f, 0.13f, 0.2f), Gunmetal);
            // The loaded warhead is the bit. It spans z = 0.59 to 0.71 and so sticks out of the
            // tube, which ends at 0.15 + 0.45 = 0.6. The muzzle point, 0.62, is measured from the
            // tube's mouth and not from the warhead's tip.
            var warhead = WeaponParts.Tube("Warhead", m, 0.05f, 0.12f, new Vector3(0f, 0.06f, 0.65f), Color.FromHex("#C23B22"));
            return (warhead, new Vector3(0f, 0.06f, 0.62f));
        }

        public static (SceneObject, Vector3) Shotgun(Transform m)
        {
            WeaponParts.Box("Grip", m, new Vector3(0.045f, 0.12f, 0.05f), new Vector3(0f, -0.05f, 0f), Wood, new Vector3(-15f, 0f, 0f));
            WeaponParts.Box("Receiver", m, new Vector3(0.06f, 0.07f, 0.16f), new Vector3(0f, 0.03f, 0.06f), Gunmetal);
            WeaponParts.Box("Stock", m, new Vector3(0.05f, 0.08f, 0.24f), new Vector3(0f, -0.01f, -0.17f), Wood);
            WeaponParts.Tube("Barrel", m, 0.02f, 0.45f, new Vector3(0f, 0.05f, 0.36f), Gunmetal);
            // The pump is the bit; it sits under the barrel, whose front is at 0.36 + 0.225 =
            // 0.585, just behind the muzzle point at 0.59.
            var pump = WeaponParts.Box("Pump", m, new Vector3(0.055f, 0.05f, 0.14f), new Vector3(0f, 0.005f, 0.3f), Wood);
            return (pump, new Vector3(0f, 0.05f, 0.59f));
        }
    }

    /// <summary>The shared frame of every catalogue gun: the model with its bit, the barrel marker,
    /// the muzzle effect and the feedbacks, wired into a drag-aimed controller.</summary>
    static T BuildDragAim<T>(TemplateRegistry templates, SceneObject root, GunLook look, string bullet, float speed, float pitch, float shake) where T : DragAimGun, new()
    {
        // The model keeps its default local transform under the root. The muzzle point comes back
        // in model space and is used below as a position in root space, which agrees only while
        // the model is neither moved, turned nor scaled here.
        var model = new SceneObject("GunModel", root.Transform);
        var (bit, muzzle) = look(model.Transform);
        // Both markers are children of the root and not of the model, so moving or hiding the
        // model alone leaves them at the muzzle.
        var barrel = WeaponParts.Marker("Barrel", root.Transform, muzzle);
        var effect = WeaponParts.Marker("Effect", root.Transform, muzzle);
        // The flash grows with the shake: 0.9 + 1.5 * 0.3 = 1.35 for the bazooka and 0.9 + 1.5 *
        // 0.02 = 0.93 for the thrown guns. It neither starts by itself nor destroys itself when
        // done, so one effect can serve shot after shot.
        effect.AddComponent(new ParticleEffect { Preset = ParticlePreset.MuzzleFlash, Color = Color.FromHex("#FFD27A"), Scale = 0.9f + 1.5f * shake, PlayOnAwake = false, DestroyWhenDone = false });
        var gun = root.AddComponent(new T
        {
            GunModel = model,
            GunFireFeedbacks = WeaponFeedbacks.Shot(root.Transform, model.Transform, pitch, shake),
            BulletNotReadyFeedbacks = WeaponFeedbacks.NotReady(root.Transform, model.Transform),
            Barrel = barrel,
            Speed = speed,
            ForceMode = ForceMode.VelocityChange,
            Bullet = templates.Get(bullet),
            LaserLinePrefab = templates.Get("Lines/AimLine"),
            LaserLineContPrefab = templates.Get("Lines/AimLineCont"),
            GunBit = bit,
        });
        return gun;
    }

    /// <summary>
    /// Builds every catalogue gun but the shotgun. The name becomes the root's name and also
    /// selects the pitch and shake, while look, bullet and speed come from the caller.
    /// </summary>
    static SceneObject BuildPistolType(TemplateRegistry templates, string name, GunLook look, string bullet, float speed, bool semiAuto)
    {
        var root = new SceneObject(name);
        // The match is exact and case-sensitive, and a name without an arm takes the default
        // without any error: "pistol" gets pitch 1 and shake 0.06, and "ak47" gets its own pitch
        // of 1.1 but the default shake. A renamed gun must be renamed here as well.
        float pitch = name switch { "mac10" => 1.25f, "ak47" => 1.1f, "revolver" => 0.8f, "bazooka" => 0.55f, "axe" or "shuriken" => 1.5f, _ => 1f };
        float shake = name switch { "bazooka" => 0.3f, "revolver" => 0.12f, "axe" or "shuriken" => 0.02f, _ => 0.06f };
        var gun = BuildDragAim<PistolController>(templates, root, look, bullet, speed, pitch, shake);
        // The shared builder does not set this, so it is set on the controller it returns.
        gun.SemiAuto = semiAuto;
        return root;
    }

    static SceneObject BuildShotgun(TemplateRegistry templates)
    {
        var root = new SceneObject("shotgun");
        // The two last numbers are the pitch and the shake, passed directly because this gun skips
        // the name switches; the flash scale becomes 0.9 + 1.5 * 0.15 = 1.125.
        BuildDragAim<ShotgunController>(templates, root, GunLooks.Shotgun, "Bullets/Pellet", 14f, 0.7f, 0.15f);
        return root;
    }

    /// <summary>A gun placed in a level with its shooter wired in by the level file; its
    /// <c>gunType</c> is set there too (Click and Smart levels).</summary>
    static SceneObject BuildLevelGun(TemplateRegistry templates)
    {
        var root = new SceneObject("levelgun");
        var model = new SceneObject("GunModel", root.Transform);
        // The level gun borrows the pistol's look and drops the bit, since its controller is given
        // neither a bit nor a model below.
        var (_, muzzle) = GunLooks.Pistol(model.Transform);
        var barrel = WeaponParts.Marker("Barrel", root.Transform, muzzle);
        var effect = WeaponParts.Marker("Effect", root.Transform, muzzle);
        var flash = effect.AddComponent(new ParticleEffect { Preset = ParticlePreset.MuzzleFlash, Color = Color.FromHex("#FFD27A"), Scale = 1f, PlayOnAwake = false, DestroyWhenDone = false });
        // This gun is not the shooter's own, so the shooter has no muzzle effect to play for it:
        // the gun's shot feedback flashes its muzzle itself.
        var fire = WeaponFeedbacks.Shot(root.Transform, model.Transform, 1f, 0.06f).Add(FeedbackStep.PlayEffect(flash));
        root.AddComponent(new GunController
        {
            GunFireFeedbacks = fire,
            Barrel = barrel,
            Speed = 15f,
            ForceMode = ForceMode.VelocityChange,
            Bullet = templates.Get("Bullets/Bullet"),
            LaserLinePrefab = templates.Get("Lines/AimLine"),
            LaserLineContPrefab = templates.Get("Lines/AimLineCont"),
            gunType = GunType.Pistol,
        });
        return root;
    }
}
