using System.Numerics;
using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;

namespace Carom.Templates;

/// <summary>The colours of one figure: they tell enemies and shooters apart at a glance.</summary>
internal sealed record Palette(Color Skin, Color Hair, Color Shirt, Color Trousers, Color Shoes, Color Eyes);

/// <summary>
/// Builds the rag-doll figure that enemies and shooters share: about 1.85 units tall, its origin at
/// the soles, facing local +z, right hand on +x. Every limb is a rigid body with a solid collider
/// on layer "Limb" joined to its parent limb; its visible part is a child mesh with evenly spaced
/// vertices (the atoms' places), coloured by what it is (skin, hair, shirt, trousers, shoes).
/// </summary>
internal static class Humanoid
{
    // Tuning: the vertex spacing decides the atom count and how solid the body reads.
    public const float Spacing = 0.056f;

    // Proportions, in units (a figure about 1.85 tall).
    const float HipsY = 0.98f, HipsW = 0.32f, HipsH = 0.2f, Depth = 0.2f;
    const float ChestW = 0.38f, ChestH = 0.46f, ChestD = 0.22f;
    const float HeadR = 0.12f, NeckGap = 0.05f;
    const float UpperArmR = 0.055f, UpperArmL = 0.3f, LowerArmR = 0.048f, LowerArmL = 0.27f, HandR = 0.05f;
    const float UpperLegR = 0.075f, UpperLegL = 0.44f, LowerLegR = 0.062f, LowerLegL = 0.42f;
    const float FootW = 0.11f, FootH = 0.08f, FootL = 0.24f;

    static readonly int LimbLayer = GameLayers.Limb.Index;

    /// <summary>The parts a character template wires up after the figure is built.</summary>
    internal sealed class Figure
    {
        public required SceneObject Model;
        public required Rigidbody Chest;
        public required Transform RightHand;
        public readonly Dictionary<string, Rigidbody> Limbs = new();
    }

    public static Figure Build(SceneObject root, Palette palette)
    {
        var skin = new Material { Color = palette.Skin };
        var shirt = new Material { Color = palette.Shirt };
        var trousers = new Material { Color = palette.Trousers };
        var shoes = new Material { Color = palette.Shoes };

        var model = new SceneObject("Model", root.Transform);
        var limbs = new Dictionary<string, Rigidbody>();

        var hips = Limb("Hips", model.Transform, new Vector3(0, HipsY, 0), null, 3f, limbs);
        Box(hips, new Vector3(HipsW, HipsH, Depth), Vector3.Zero, trousers);

        var chest = Limb("Chest", hips.Transform, new Vector3(0, HipsH / 2, 0), hips, 3f, limbs);
        Joint(chest, hips, Vector3.UnitY, swing: 25f, twist: 20f);
        Box(chest, new Vector3(ChestW, ChestH, ChestD), new Vector3(0, ChestH / 2, 0), shirt);

        var head = Limb("Head", chest.Transform, new Vector3(0, ChestH, 0), chest, 1.2f, limbs);
        Joint(head, chest, Vector3.UnitY, swing: 35f, twist: 45f);
        HeadPart(head, new Vector3(0, NeckGap + HeadR, 0), palette);

        Transform? rightHand = null;
        foreach (int side in new[] { -1, 1 })
        {
            string s = side < 0 ? "L" : "R";
            var upperArm = Limb("UpperArm." + s, chest.Transform, new Vector3(side * (ChestW / 2 + UpperArmR), ChestH - 0.04f, 0), chest, 1f, limbs);
            Joint(upperArm, chest, -Vector3.UnitY, swing: 100f, twist: 60f);
            Capsule(upperArm, UpperArmR, UpperArmL, shirt);
            var lowerArm = Limb("LowerArm." + s, upperArm.Transform, new Vector3(0, -UpperArmL, 0), upperArm, 0.8f, limbs);
            Joint(lowerArm, upperArm, -Vector3.UnitY, swing: 75f, twist: 30f);
            Capsule(lowerArm, LowerArmR, LowerArmL, skin);
            var hand = Part("Hand." + s, lowerArm.Transform, new Vector3(0, -LowerArmL - HandR * 0.6f, 0), MeshBuilder.Sphere(HandR, Spacing), skin);
            if (side > 0) rightHand = hand.Transform;

            var upperLeg = Limb("UpperLeg." + s, hips.Transform, new Vector3(side * (HipsW / 2 - UpperLegR), -HipsH / 2 + 0.02f, 0), hips, 2f, limbs);
            Joint(upperLeg, hips, -Vector3.UnitY, swing: 80f, twist: 30f);
            Capsule(upperLeg, UpperLegR, UpperLegL, trousers);
            var lowerLeg = Limb("LowerLeg." + s, upperLeg.Transform, new Vector3(0, -UpperLegL, 0), upperLeg, 1.5f, limbs);
            Joint(lowerLeg, upperLeg, -Vector3.UnitY, swing: 75f, twist: 20f);
            Capsule(lowerLeg, LowerLegR, LowerLegL, trousers);
            float ankle = HipsY - HipsH / 2 + 0.02f - UpperLegL - LowerLegL;
            Part("Foot." + s, lowerLeg.Transform, new Vector3(0, -LowerLegL - ankle + FootH / 2, FootL * 0.25f), MeshBuilder.Box(new Vector3(FootW, FootH, FootL), Spacing), shoes);
        }

        var figure = new Figure { Model = model, Chest = chest, RightHand = rightHand! };
        foreach (var (k, v) in limbs) figure.Limbs[k] = v;
        return figure;
    }

    static Rigidbody Limb(string name, Transform parent, Vector3 localPos, Rigidbody? parentBody, float mass, Dictionary<string, Rigidbody> limbs)
    {
        var o = new SceneObject(name, parent) { Layer = LimbLayer };
        o.Transform.LocalPosition = localPos;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Drag = 0.1f;
        rb.AngularDrag = 0.5f;
        limbs[name] = rb;
        return rb;
    }

    static void Joint(Rigidbody limb, Rigidbody parent, Vector3 axis, float swing, float twist)
    {
        var j = limb.SceneObject.AddComponent<LimbJoint>();
        j.ConnectedBody = parent;
        j.Anchor = Vector3.Zero;
        j.Axis = axis;
        j.SwingLimit = swing;
        j.TwistMin = -twist;
        j.TwistMax = twist;
    }

    static void Box(Rigidbody limb, Vector3 size, Vector3 centre, Material material)
    {
        var c = limb.SceneObject.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = centre;
        Part(limb.SceneObject.Name + "Mesh", limb.Transform, centre, MeshBuilder.Box(size, Spacing), material);
    }

    // A limb hanging from its pivot: collider and mesh run from the pivot down by the length.
    static void Capsule(Rigidbody limb, float radius, float length, Material material)
    {
        var c = limb.SceneObject.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = length;
        c.Direction = 1;
        c.Center = new Vector3(0, -length / 2, 0);
        Part(limb.SceneObject.Name + "Mesh", limb.Transform, new Vector3(0, -length / 2, 0), MeshBuilder.Capsule(radius, length, Spacing), material);
    }

    static void HeadPart(Rigidbody head, Vector3 centre, Palette palette)
    {
        var c = head.SceneObject.AddComponent<SphereCollider>();
        c.Radius = HeadR;
        c.Center = centre;
        var mesh = MeshBuilder.Sphere(HeadR, Spacing * 0.8f);
        // Hair on the crown and the back, eyes on the face: the head reads as a head, front and back.
        var colors = new Color[mesh.VertexCount];
        for (int i = 0; i < colors.Length; i++)
        {
            var v = mesh.Vertices[i] / HeadR;
            bool hair = v.Y > 0.45f || (v.Z < -0.1f && v.Y > -0.35f);
            bool eye = v.Z > 0.7f && MathF.Abs(v.Y - 0.15f) < 0.18f && MathF.Abs(MathF.Abs(v.X) - 0.38f) < 0.2f;
            colors[i] = hair ? palette.Hair : eye ? palette.Eyes : palette.Skin;
        }
        mesh.Colors = colors;
        Part("HeadMesh", head.Transform, centre, mesh, new Material { Color = palette.Skin });
    }

    static SceneObject Part(string name, Transform parent, Vector3 localPos, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPos;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    // ---- animation ----

    /// <summary>Standing idle: breathing, a slow sway, arms a little away from the body.</summary>
    public static ProceduralClip Idle() => new("Idle",
        new BoneMotion("Hips") { Amplitude = new Vector3(0, 2f, 1.5f), Frequency = 0.23f },
        new BoneMotion("Chest") { Offset = new Vector3(-2f, 0, 0), Amplitude = new Vector3(2.2f, 0, 0), Frequency = 0.3f },
        new BoneMotion("Head") { Amplitude = new Vector3(2f, 6f, 0), Frequency = 0.17f, Phase = 0.3f },
        new BoneMotion("UpperArm.L") { Offset = new Vector3(0, 0, -9f), Amplitude = new Vector3(3f, 0, -2f), Frequency = 0.3f, Phase = 0.25f },
        new BoneMotion("UpperArm.R") { Offset = new Vector3(0, 0, 9f), Amplitude = new Vector3(3f, 0, 2f), Frequency = 0.3f, Phase = 0.25f },
        new BoneMotion("LowerArm.L") { Offset = new Vector3(-12f, 0, 0), Amplitude = new Vector3(-3f, 0, 0), Frequency = 0.3f },
        new BoneMotion("LowerArm.R") { Offset = new Vector3(-12f, 0, 0), Amplitude = new Vector3(-3f, 0, 0), Frequency = 0.3f },
        new BoneMotion("UpperLeg.L") { Offset = new Vector3(0, 0, -3f) },
        new BoneMotion("UpperLeg.R") { Offset = new Vector3(0, 0, 3f) });

    /// <summary>A taunt now and then: a raised fist shaken at the shooter, the head thrown back.</summary>
    public static ProceduralClip Taunt() => new("Taunt",
        new BoneMotion("UpperArm.R") { Offset = new Vector3(-150f, 0, 15f), Amplitude = new Vector3(12f, 0, 0), Frequency = 3f },
        new BoneMotion("LowerArm.R") { Offset = new Vector3(-60f, 0, 0), Amplitude = new Vector3(-25f, 0, 0), Frequency = 3f },
        new BoneMotion("Head") { Offset = new Vector3(-10f, 0, 0), Amplitude = new Vector3(4f, 0, 0), Frequency = 3f },
        new BoneMotion("Chest") { Offset = new Vector3(-4f, 0, 0) })
    {
        Length = 1.6f,
    };

    /// <summary>The shooter's stance: gun arm straight out ahead, the other hand steadying it.</summary>
    public static ProceduralClip Aim() => new("Aim",
        new BoneMotion("Chest") { Offset = new Vector3(-2f, -8f, 0), Amplitude = new Vector3(1.5f, 0, 0), Frequency = 0.3f },
        new BoneMotion("Head") { Offset = new Vector3(4f, -10f, 0), Amplitude = new Vector3(0, 2f, 0), Frequency = 0.2f },
        new BoneMotion("UpperArm.R") { Offset = new Vector3(-88f, 0, 0), Amplitude = new Vector3(1f, 0, 0), Frequency = 0.3f },
        new BoneMotion("LowerArm.R") { Offset = new Vector3(-4f, 0, 0) },
        new BoneMotion("UpperArm.L") { Offset = new Vector3(-70f, 0, 30f), Amplitude = new Vector3(1f, 0, 0), Frequency = 0.3f },
        new BoneMotion("LowerArm.L") { Offset = new Vector3(-30f, 0, 0) },
        new BoneMotion("UpperLeg.L") { Offset = new Vector3(6f, 0, -5f) },
        new BoneMotion("UpperLeg.R") { Offset = new Vector3(-8f, 0, 4f) },
        new BoneMotion("LowerLeg.L") { Offset = new Vector3(4f, 0, 0) });
}
