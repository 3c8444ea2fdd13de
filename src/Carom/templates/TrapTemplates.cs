using System.Numerics;
using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Looks;
using Carom.Traps;

namespace Carom.Templates;

/// <summary>
/// The traps a level places, each drawn in code: the TNT charge, the wooden plank, the explosive
/// cube, the drop weight on its chain, the push block, the trapdoor an animator swings, the drop,
/// wreck and animator switches, the magnet and the vacuum with their switches. Every trap stands on
/// its centre (the plank, the cube and the weight too), on layer "Obstacle", facing the camera (-z).
/// A level file wires what joins them with "@id" references (see docs/levels.md).
/// </summary>
public static class TrapTemplates
{
    public const string Tnt = "TNT", WoodPlank = "WoodPlank", ExplosiveCube = "ExplosiveCube",
        DropWeight = "DropWeight", PushBlock = "PushBlock", Trapdoor = "Trapdoor",
        DropSwitch = "DropSwitch", WreckSwitch = "WreckSwitch", AnimatorSwitch = "AnimatorSwitch",
        MagnetSwitch = "MagnetSwitch", Magnet = "Magnet", VacuumSwitch = "VacuumSwitch", Vacuum = "Vacuum";

    const float Fine = 0.05f;
    /// <summary>Links of the drop weight's chain: 0.8 m of it, up into what it hangs from.</summary>
    const int ChainLinks = 4;

    static readonly Material TntRed = new(Color.FromHex("#C8261C"));
    static readonly Material Hazard = new(Color.FromHex("#F5C518")) { Emission = Color.FromHex("#F5C518") * 0.15f };
    static readonly Material Soot = new(Color.FromHex("#22201E"));
    static readonly Material Steel = new(Color.FromHex("#8A929C"));
    static readonly Material DarkSteel = new(Color.FromHex("#3E444C"));
    static readonly Material Wood = new(Color.FromHex("#B5793A"));
    static readonly Material Grain = new(Color.FromHex("#7E4E22"));
    static readonly Material SwitchOff = new(Color.FromHex("#5E6670"));
    static readonly Material Spark = new(Color.FromHex("#FFD060")) { Emission = Color.FromHex("#FF9A20"), Unlit = true };

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(Tnt, BuildTnt);
        templates.Register(WoodPlank, BuildWood);
        templates.Register(ExplosiveCube, BuildCube);
        templates.Register(DropWeight, BuildDropWeight);
        templates.Register(PushBlock, BuildPushBlock);
        templates.Register(Trapdoor, BuildTrapdoor);
        templates.Register(DropSwitch, () => BuildReleaseSwitch(wreck: false));
        templates.Register(WreckSwitch, () => BuildReleaseSwitch(wreck: true));
        templates.Register(AnimatorSwitch, BuildAnimatorSwitch);
        templates.Register(MagnetSwitch, () => BuildPullSwitch(magnet: true));
        templates.Register(VacuumSwitch, () => BuildPullSwitch(magnet: false));
        templates.Register(Magnet, BuildMagnet);
        templates.Register(Vacuum, BuildVacuum);
    }

    static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3? euler = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        if (euler is { } e) o.Transform.LocalRotation = MathUtil.Euler(e);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    static SceneObject Obstacle(string name)
    {
        var o = new SceneObject(name) { LayerName = "Obstacle" };
        return o;
    }

    /// <summary>An inactive effect object of particle presets that play each time it is shown.</summary>
    static SceneObject Effect(Transform parent, string name, params (ParticlePreset preset, string colour, float scale)[] parts)
    {
        var o = new SceneObject(name, parent);
        foreach (var (preset, colour, scale) in parts)
            o.AddComponent(new ParticleEffect { Preset = preset, Color = Color.FromHex(colour), Scale = scale, PlayOnAwake = false, DestroyWhenDone = false });
        o.AddComponent<ShowEffects>();
        o.SetActive(false);
        return o;
    }

    // ---- explosive and breakable ----

    /// <summary>Three red sticks bound with black tape, a yellow hazard band, a fuse with a glowing
    /// spark on top: reads as explosive at a glance.</summary>
    static SceneObject BuildTnt()
    {
        var o = Obstacle(Tnt);
        var solid = o.AddComponent<CapsuleCollider>();
        solid.Radius = 0.34f;
        solid.Height = 0.95f;
        // The volume loose atoms set it off through, a little larger than the charge.
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(0.85f, 1.05f, 0.85f);
        var model = new SceneObject("Model", o.Transform);
        var stick = MeshBuilder.Cylinder(0.15f, 0.9f, Fine);
        Part(model.Transform, "Stick", stick, TntRed, new Vector3(-0.16f, 0, -0.06f));
        Part(model.Transform, "Stick", stick, TntRed, new Vector3(0.16f, 0, -0.06f));
        Part(model.Transform, "Stick", stick, TntRed, new Vector3(0, 0, 0.16f));
        Part(model.Transform, "Tape", MeshBuilder.Box(new Vector3(0.66f, 0.12f, 0.5f), Fine), Soot, new Vector3(0, 0.24f, 0.02f));
        Part(model.Transform, "Hazard", MeshBuilder.Box(new Vector3(0.64f, 0.2f, 0.48f), Fine), Hazard, new Vector3(0, -0.12f, 0.02f));
        Part(model.Transform, "Fuse", MeshBuilder.Cylinder(0.025f, 0.28f, 0.02f), Soot, new Vector3(0.02f, 0.58f, 0.02f), new Vector3(0, 0, -18));
        Part(model.Transform, "Spark", MeshBuilder.Sphere(0.06f, 0.03f), Spark, new Vector3(0.07f, 0.72f, 0.02f))
            .AddComponent<Rotator>().RotationDirection = new Vector3(0, 9, 0);
        var tnt = o.AddComponent<ObstacleTNT>();
        tnt.Model = model;
        tnt.Effect = Effect(o.Transform, "Explosion",
            (ParticlePreset.Explosion, "#FF8A2A", 2.4f), (ParticlePreset.Smoke, "#4A4643", 1.8f), (ParticlePreset.Sparks, "#FFD25A", 1.2f));
        tnt.GunHitFeedbacks = TrapFeedbacks.TntBlast(o);
        tnt.radius = 2.2f;
        tnt.power = 10f;
        tnt.tntEffectRadius = 2f;
        return o;
    }

    /// <summary>A plank with darker grain along it and two end battens. Held kinematic until it
    /// breaks; 2 m long, 0.25 thick.</summary>
    static SceneObject BuildWood()
    {
        var o = Obstacle(WoodPlank);
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.25f, 1.2f);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = 4f;
        var model = new SceneObject("Model", o.Transform);
        Part(model.Transform, "Board", MeshBuilder.Box(new Vector3(2f, 0.25f, 1.2f), 0.1f), Wood, Vector3.Zero);
        var line = MeshBuilder.Box(new Vector3(1f, 0.025f, 0.01f), 0.05f);
        // Grain on the face the camera sees and on top, staggered like real boards.
        float[] ys = { -0.07f, 0f, 0.07f };
        for (int i = 0; i < ys.Length; i++)
        {
            Part(model.Transform, "Grain", line, Grain, new Vector3(-0.45f + 0.3f * i, ys[i], -0.605f));
            Part(model.Transform, "Grain", line, Grain, new Vector3(0.4f - 0.25f * i, ys[i] + 0.035f, -0.605f));
        }
        var topLine = MeshBuilder.Box(new Vector3(1.3f, 0.01f, 0.03f), 0.05f);
        for (int i = 0; i < 4; i++) Part(model.Transform, "Grain", topLine, Grain, new Vector3(-0.2f + 0.15f * (i % 2), 0.126f, -0.45f + 0.3f * i));
        var batten = MeshBuilder.Box(new Vector3(0.12f, 0.3f, 1.24f), 0.06f);
        Part(model.Transform, "Batten", batten, Grain, new Vector3(-0.86f, 0, 0));
        Part(model.Transform, "Batten", batten, Grain, new Vector3(0.86f, 0, 0));
        var wood = o.AddComponent<ObstacleWood>();
        wood.Model = model;
        wood.Effect = Effect(o.Transform, "Splinters",
            (ParticlePreset.Sparks, "#9A6430", 1.6f), (ParticlePreset.Burst, "#C08040", 1.3f), (ParticlePreset.Smoke, "#B8A080", 1.2f));
        wood.GunHitFeedbacks = TrapFeedbacks.WoodBlast(o);
        wood.radius = 1.2f;
        wood.power = 6f;
        wood.tntEffectRadius = 2f;
        return o;
    }

    /// <summary>A dark steel cube with glowing orange seams and a yellow warning face.</summary>
    static SceneObject BuildCube()
    {
        var o = Obstacle(ExplosiveCube);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.9f);
        var model = new SceneObject("Model", o.Transform);
        Part(model.Transform, "Body", MeshBuilder.Box(new Vector3(0.9f), 0.1f), DarkSteel, Vector3.Zero);
        var glow = new Material(Color.FromHex("#FF8A2A")) { Emission = Color.FromHex("#FF6A10") * 0.8f };
        var seamH = MeshBuilder.Box(new Vector3(0.94f, 0.06f, 0.94f), 0.06f);
        Part(model.Transform, "Seam", seamH, glow, new Vector3(0, 0.22f, 0));
        Part(model.Transform, "Seam", seamH, glow, new Vector3(0, -0.22f, 0));
        Part(model.Transform, "Warning", MeshBuilder.Box(new Vector3(0.42f, 0.3f, 0.02f), 0.05f), Hazard, new Vector3(0, 0, -0.46f));
        Part(model.Transform, "Mark", MeshBuilder.Box(new Vector3(0.06f, 0.18f, 0.02f), 0.03f), Soot, new Vector3(0, 0.02f, -0.475f));
        var cube = o.AddComponent<ObstacleCube>();
        cube.GunHitFeedbacks = TrapFeedbacks.CubeBlast(o);
        cube.radius = 1.6f;
        cube.power = 9f;
        cube.DropEnemyEffectRadius = 4f;
        return o;
    }

    // ---- falling and moving ----

    /// <summary>A cast-iron weight (a wide foot, a narrower top with a shackle) hanging from a short chain
    /// that reaches up into what holds it. Held until a switch releases it; every atom it reaches tears the
    /// atoms around it apart.</summary>
    static SceneObject BuildDropWeight()
    {
        var o = Obstacle(DropWeight);
        o.AddComponent<BoxCollider>().Size = new Vector3(1.1f, 0.8f, 0.9f);
        var crush = o.AddComponent<BoxCollider>();
        crush.IsTrigger = true;
        crush.Size = new Vector3(1.2f, 0.95f, 1f);
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = 20f;
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var model = new SceneObject("Model", o.Transform);
        Part(model.Transform, "Foot", MeshBuilder.Box(new Vector3(1.1f, 0.45f, 0.9f), 0.1f), DarkSteel, new Vector3(0, -0.17f, 0));
        Part(model.Transform, "Top", MeshBuilder.Box(new Vector3(0.75f, 0.35f, 0.7f), 0.1f), DarkSteel, new Vector3(0, 0.22f, 0));
        Part(model.Transform, "Plate", MeshBuilder.Box(new Vector3(0.5f, 0.2f, 0.02f), 0.05f), Hazard, new Vector3(0, -0.17f, -0.46f));
        Part(model.Transform, "Shackle", MeshBuilder.Cylinder(0.12f, 0.06f, 0.03f), Steel, new Vector3(0, 0.45f, 0), new Vector3(90, 0, 0));
        var link = MeshBuilder.Box(new Vector3(0.09f, 0.22f, 0.04f), 0.03f);
        var side = MeshBuilder.Box(new Vector3(0.04f, 0.22f, 0.09f), 0.03f);
        for (int i = 0; i < ChainLinks; i++)
            Part(model.Transform, "Link", i % 2 == 0 ? link : side, Steel, new Vector3(0, 0.6f + 0.19f * i, 0));
        var drop = o.AddComponent<ObstacleDrop>();
        drop.DropFeedbacks = TrapFeedbacks.DropImpact(o);
        drop.GunHitFeedbacks = TrapFeedbacks.DropCrush(o);
        drop.radius = 0.8f;
        drop.power = 8f;
        return o;
    }

    /// <summary>A steel block with yellow chevrons, free to slide in the play plane.</summary>
    static SceneObject BuildPushBlock()
    {
        var o = Obstacle(PushBlock);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.9f);
        var reach = o.AddComponent<BoxCollider>();
        reach.IsTrigger = true;
        reach.Size = new Vector3(1.05f);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        var model = new SceneObject("Model", o.Transform);
        Part(model.Transform, "Body", MeshBuilder.Box(new Vector3(0.9f), 0.1f), Steel, Vector3.Zero);
        var chevron = MeshBuilder.Box(new Vector3(0.3f, 0.07f, 0.02f), 0.04f);
        for (int i = 0; i < 2; i++)
        {
            Part(model.Transform, "Chevron", chevron, Hazard, new Vector3(-0.1f + 0.2f * i, 0.08f, -0.46f), new Vector3(0, 0, 35));
            Part(model.Transform, "Chevron", chevron, Hazard, new Vector3(-0.1f + 0.2f * i, -0.08f, -0.46f), new Vector3(0, 0, -35));
        }
        var move = o.AddComponent<ObstacleMove>();
        move.Effect = Effect(o.Transform, "Puff", (ParticlePreset.Smoke, "#D8D0C0", 0.7f), (ParticlePreset.Sparks, "#FFE08A", 0.5f));
        move.GunHitFeedbacks = TrapFeedbacks.Push(o, model.Transform);
        move.DropFeedbacks = TrapFeedbacks.PushCrush(o);
        move.killRadius = 1f;
        move.killPower = 6f;
        move.movePower = 100f;
        return o;
    }

    /// <summary>A wooden trapdoor on a hinge at its left end (the object's origin). Its animator,
    /// switched off, swings the door down 90 degrees over 0.6 s with a bounce when an animator
    /// switch starts it; a level can give it other keys.</summary>
    static SceneObject BuildTrapdoor()
    {
        var hinge = new SceneObject(Trapdoor);
        var door = Obstacle("Door");
        door.Transform.SetParent(hinge.Transform, false);
        door.Transform.LocalPosition = new Vector3(1f, 0, 0);
        door.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 1.2f);
        var rb = door.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        Part(door.Transform, "Board", MeshBuilder.Box(new Vector3(2f, 0.2f, 1.2f), 0.1f), Wood, Vector3.Zero);
        var band = MeshBuilder.Box(new Vector3(0.1f, 0.22f, 1.22f), 0.05f);
        Part(door.Transform, "Band", band, DarkSteel, new Vector3(-0.6f, 0, 0));
        Part(door.Transform, "Band", band, DarkSteel, new Vector3(0.6f, 0, 0));
        Part(hinge.Transform, "Hinge", MeshBuilder.Cylinder(0.1f, 1.3f, 0.05f), DarkSteel, Vector3.Zero, new Vector3(90, 0, 0));
        var animator = hinge.AddComponent<Animator>();
        animator.Keys = new KeyframeClip
        {
            Keys =
            {
                new TransformKey { Time = 0f, Rotation = Vector3.Zero },
                new TransformKey { Time = 0.6f, Rotation = new Vector3(0, 0, -90), Ease = Ease.OutBounce },
            },
        };
        animator.Enabled = false;
        return hinge;
    }

    // ---- switches ----

    /// <summary>A wall plate with a round button facing the camera. Returns the button.</summary>
    static MeshRenderer SwitchBody(SceneObject o, Material button, out SceneObject model)
    {
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.7f, 0.7f, 0.5f);
        model = new SceneObject("Model", o.Transform);
        Part(model.Transform, "Plate", MeshBuilder.Box(new Vector3(0.7f, 0.7f, 0.16f), 0.07f), DarkSteel, new Vector3(0, 0, 0.1f));
        var b = Part(model.Transform, "Button", MeshBuilder.Cylinder(0.22f, 0.14f, 0.04f), button, new Vector3(0, 0, -0.04f), new Vector3(90, 0, 0));
        return b.GetComponent<MeshRenderer>()!;
    }

    /// <summary>The drop switch (a red target button) or the wreck switch (a red target on a
    /// wooden post that breaks away when hit).</summary>
    static SceneObject BuildReleaseSwitch(bool wreck)
    {
        var o = Obstacle(wreck ? WreckSwitch : DropSwitch);
        var red = new Material(Color.FromHex("#E0352B")) { Emission = Color.FromHex("#E0352B") * 0.2f };
        var button = SwitchBody(o, red, out var model);
        Part(button.Transform, "Ring", MeshBuilder.Cylinder(0.12f, 0.15f, 0.03f), new Material(Color.FromHex("#F4F0E8")), Vector3.Zero);
        var effect = Effect(o.Transform, "Snap", (ParticlePreset.Sparks, "#FFE08A", 0.8f), (ParticlePreset.Smoke, "#C0B8A8", 0.6f));
        var feedback = TrapFeedbacks.Switch(o, button.Transform);
        if (!wreck)
        {
            var s = o.AddComponent<ObstacleDropTrigger>();
            s.Effect = effect;
            s.TriggerFeedback = feedback;
            return o;
        }
        Part(model.Transform, "Post", MeshBuilder.Box(new Vector3(0.18f, 1.2f, 0.18f), 0.06f), Wood, new Vector3(0, -0.9f, 0.1f));
        effect.AddComponent(new ParticleEffect { Preset = ParticlePreset.Burst, Color = Color.FromHex("#B5793A"), Scale = 1.2f, PlayOnAwake = false, DestroyWhenDone = false });
        var w = o.AddComponent<ObstacleWreckTrigger>();
        w.Effect = effect;
        w.Model = model;
        w.TriggerFeedback = feedback;
        return o;
    }

    /// <summary>A grey button that lights green when hit and starts its animator.</summary>
    static SceneObject BuildAnimatorSwitch()
    {
        var o = Obstacle(AnimatorSwitch);
        var button = SwitchBody(o, SwitchOff, out _);
        var s = o.AddComponent<ObstacleAnimatorTrigger>();
        s.Button = button;
        s.TurnedOnMaterial = new Material(Color.FromHex("#4CFF6A")) { Emission = Color.FromHex("#30E050"), Unlit = true };
        s.Effect = Effect(o.Transform, "Glow", (ParticlePreset.Burst, "#6CFF8A", 0.8f));
        s.TriggerFeedback = TrapFeedbacks.Switch(o, button.Transform);
        return o;
    }

    /// <summary>The magnet switch (a button with a little red horseshoe, lit blue) and the vacuum
    /// switch (a button with a funnel, lit green).</summary>
    static SceneObject BuildPullSwitch(bool magnet)
    {
        var o = Obstacle(magnet ? MagnetSwitch : VacuumSwitch);
        var button = SwitchBody(o, SwitchOff, out var model);
        var lit = magnet ? "#4AA8FF" : "#3CE08C";
        var on = new Material(Color.FromHex(lit)) { Emission = Color.FromHex(lit), Unlit = true };
        if (magnet) Horseshoe(model.Transform, new Vector3(0, 0, -0.13f), 0.18f);
        else Part(model.Transform, "Icon", TrapMeshes.Funnel(0.13f, 0.05f, 0.18f, 16), Steel, new Vector3(0, 0, -0.14f));
        var effect = Effect(o.Transform, "Glow", (ParticlePreset.Burst, lit, 0.9f));
        var feedback = TrapFeedbacks.Switch(o, button.Transform, pull: magnet ? 0.6f : 1.3f);
        if (magnet)
        {
            var s = o.AddComponent<MagnetTrigger>();
            s.Button = button; s.TurnedOnMaterial = on; s.Effect = effect; s.TriggerFeedback = feedback;
            // The pull steers an atom at power x step length metres a second: 350 gives 3.5 to 7 m/s.
            s.power = 350f;
        }
        else
        {
            var s = o.AddComponent<VacoomTrigger>();
            s.Button = button; s.TurnedOnMaterial = on; s.Effect = effect; s.TriggerFeedback = feedback;
        }
        return o;
    }

    // ---- pulling ----

    /// <summary>A red horseshoe, open side down, silver tips.</summary>
    static void Horseshoe(Transform parent, Vector3 at, float size)
    {
        var red = new Material(Color.FromHex("#D8302A"));
        var leg = MeshBuilder.Box(new Vector3(size * 0.32f, size, size * 0.32f), size * 0.1f);
        Part(parent, "Leg", leg, red, at + new Vector3(-size * 0.4f, 0, 0));
        Part(parent, "Leg", leg, red, at + new Vector3(size * 0.4f, 0, 0));
        Part(parent, "Bridge", MeshBuilder.Box(new Vector3(size * 1.12f, size * 0.32f, size * 0.32f), size * 0.1f), red, at + new Vector3(0, size * 0.5f, 0));
        var tip = MeshBuilder.Box(new Vector3(size * 0.34f, size * 0.22f, size * 0.34f), size * 0.1f);
        Part(parent, "Tip", tip, Steel, at + new Vector3(-size * 0.4f, -size * 0.55f, 0));
        Part(parent, "Tip", tip, Steel, at + new Vector3(size * 0.4f, -size * 0.55f, 0));
    }

    /// <summary>A big horseshoe magnet pointing down (its zone runs 20 m straight down from it),
    /// hung from a bracket; a blue shimmer shows while it pulls.</summary>
    static SceneObject BuildMagnet()
    {
        var o = new SceneObject(Magnet) { LayerName = "IgnoreBullet" };
        Horseshoe(o.Transform, new Vector3(0, 0.2f, 0), 0.9f);
        Part(o.Transform, "Bracket", MeshBuilder.Box(new Vector3(0.2f, 0.6f, 0.2f), 0.05f), DarkSteel, new Vector3(0, 0.95f, 0));
        var m = o.AddComponent<Traps.Magnet>();
        var field = Effect(o.Transform, "Field", (ParticlePreset.Burst, "#6AB8FF", 1.6f), (ParticlePreset.Sparks, "#9AD0FF", 1f));
        field.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        m.MagnetEffect = field;
        return o;
    }

    /// <summary>A steel funnel, mouth down, on a pipe going up; loose atoms that touch its mouth
    /// are swallowed.</summary>
    static SceneObject BuildVacuum()
    {
        var o = Obstacle(Vacuum);
        var mouth = o.AddComponent<BoxCollider>();
        mouth.Size = new Vector3(1.6f, 0.5f, 1.2f);
        Part(o.Transform, "Funnel", TrapMeshes.Funnel(0.85f, 0.22f, 0.8f), Steel, Vector3.Zero);
        Part(o.Transform, "Rim", MeshBuilder.Cylinder(0.88f, 0.06f, 0.08f), DarkSteel, new Vector3(0, -0.4f, 0));
        Part(o.Transform, "Pipe", MeshBuilder.Cylinder(0.22f, 2.4f, 0.06f), DarkSteel, new Vector3(0, 1.6f, 0));
        o.AddComponent<Vacoom>();
        return o;
    }
}
