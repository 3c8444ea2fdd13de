using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.UI;
using static Carom.UI.Widgets;

namespace Carom.Templates;

/// <summary>
/// Hint screens for the levels that bring something new: a tap level, a drawn-path level, the
/// first level with partners, the first with red blocks, the first trap and the first laser, shown
/// the first time the level is played.
/// Same frame as the first level's hint: a card, a little gesture, one line, a button.
/// </summary>
public static class LevelHints
{
    public const string TapToShoot = "Hints/TapToShoot";
    public const string DrawThePath = "Hints/DrawThePath";
    public const string Partners = "Hints/Partners";
    public const string RedEatsBullets = "Hints/RedEatsBullets";
    public const string Scope = "Hints/Scope";
    public const string Cube = "Hints/Cube";
    public const string PushBlock = "Hints/PushBlock";
    public const string Traps = "Hints/Traps";
    public const string HoldTheBeam = "Hints/HoldTheBeam";

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Color Finger = Color.FromHex("#F4C7A1");

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(TapToShoot, () => Card("HintTapToShoot", "Tap an enemy to shoot at him", TapGesture));
        templates.Register(DrawThePath, () => Card("HintDrawThePath", "Draw a path, let go to fire", PathGesture));
        templates.Register(Partners, () => Card("HintPartners", "Every gun fires where you aim. Spare your friend!", PartnersGesture));
        templates.Register(RedEatsBullets, () => Card("HintRedEatsBullets", "Red eats bullets: bounce off the rest", RedGesture));
        templates.Register(Scope, () => Card("HintScope", "Hold to zoom, drag to aim, let go", ScopeGesture));
        templates.Register(Cube, () => Card("HintCube", "A cube blast drops what's above", CubeGesture));
        templates.Register(PushBlock, () => Card("HintPushBlock", "A shot pulls the block its way", PushGesture));
        templates.Register(Traps, () => Card("HintTraps", "Shoot the trap: it does the rest", TrapGesture));
        templates.Register(HoldTheBeam, () => Card("HintHoldTheBeam", "Hold to fire the beam, slide to steer", BeamGesture));
    }

    /// <summary>A hint screen: a light shade, and a compact card (gesture, one line, a button) that
    /// moves to where it covers the fewest figures when it shows.</summary>
    internal static SceneObject Card(string name, string text, Action<Transform> gesture)
    {
        var root = new SceneObject(name) { Layer = Layers.UI };
        var rect = root.AddComponent<Carom.Engine.UI.RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        // Light enough that the figures the hint is about stay plain to see.
        Fill(Stretch("Shade", root.Transform), Ink.WithAlpha(0.3f));
        // The card stays this low so that it finds room between the figures of a crowded level;
        // every gesture keeps within about 42 pixels of its centre, so it stays on the card and
        // clear of the text below it.
        var card = Box("Card", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(440f, 172f), Panel, Round);
        var area = Rect("Gesture", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -38f), new Vector2(300f, 48f));
        gesture(area.Transform);
        Label("Text", card.Transform, Centre, new Vector2(0f, -9f), new Vector2(420f, 36f), text, 26f, Text);
        Button("GotItButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(190f, 50f), "Got it", Green, 26f);
        root.AddComponent<ScreenIntro>().Pop = card.Transform;
        root.AddComponent<HintPlacement>().Card = card.GetComponent<Carom.Engine.UI.RectTransform>();
        return root;
    }

    // A scope's lens with its cross, and the finger that drags it.
    static void ScopeGesture(Transform area)
    {
        Box("Lens", area, Centre, new Vector2(-30f, 0f), new Vector2(84f, 84f), Ink, Circle);
        Box("Glass", area, Centre, new Vector2(-30f, 0f), new Vector2(70f, 70f), Color.FromHex("#8FB8D8"), Circle);
        Box("Across", area, Centre, new Vector2(-30f, 0f), new Vector2(70f, 3f), Ink);
        Box("Down", area, Centre, new Vector2(-30f, 0f), new Vector2(3f, 70f), Ink);
        Box("Dot", area, Centre, new Vector2(-30f, 0f), new Vector2(9f, 9f), Red, Circle);
        for (int i = 0; i < 3; i++)
            Box("Trail" + i, area, Centre, new Vector2(40f + i * 22f, -10f - i * 6f), new Vector2(9f, 9f), Gold, Circle);
        var finger = Box("Finger", area, Centre, new Vector2(118f, -14f), new Vector2(44f, 56f), Finger, Round);
        Box("Nail", finger.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(22f, 14f), Color.FromHex("#FBE3D0"), Round);
    }

    // A fingertip on a target ring.
    static void TapGesture(Transform area)
    {
        Box("Ring", area, Centre, new Vector2(0f, 0f), new Vector2(70f, 70f), Red, Circle);
        Box("Hole", area, Centre, new Vector2(0f, 0f), new Vector2(46f, 46f), Panel, Circle);
        Box("Dot", area, Centre, new Vector2(0f, 0f), new Vector2(18f, 18f), Red, Circle);
        var finger = Box("Finger", area, Centre, new Vector2(24f, -14f), new Vector2(44f, 56f), Finger, Round);
        Box("Nail", finger.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(22f, 14f), Color.FromHex("#FBE3D0"), Round);
    }

    // Two blue figures, their lines of fire meeting at one target.
    static void PartnersGesture(Transform area)
    {
        var target = new Vector2(110f, 0f);
        foreach (var from in new[] { new Vector2(-120f, -24f), new Vector2(-120f, 24f) })
        {
            Box("Body", area, Centre, from, new Vector2(22f, 34f), Blue, Round);
            for (int i = 1; i < 6; i++)
                Box("Dot", area, Centre, Vector2.Lerp(from, target, i / 6f), new Vector2(8f, 8f), Gold, Circle);
        }
        Box("Ring", area, Centre, target, new Vector2(40f, 40f), Red, Circle);
        Box("Hole", area, Centre, target, new Vector2(24f, 24f), Panel, Circle);
    }

    // A shot that glances off a grey wall and stops dead on a red one.
    static void RedGesture(Transform area)
    {
        Box("Wall", area, Centre, new Vector2(-40f, 34f), new Vector2(120f, 12f), Grey, Round);
        Box("Red", area, Centre, new Vector2(110f, -5f), new Vector2(12f, 70f), Red, Round);
        var a = new Vector2(-130f, -35f); var b = new Vector2(-40f, 26f); var c = new Vector2(100f, -20f);
        for (int i = 0; i < 5; i++) Box("In", area, Centre, Vector2.Lerp(a, b, i / 5f), new Vector2(8f, 8f), Gold, Circle);
        for (int i = 1; i < 6; i++) Box("Out", area, Centre, Vector2.Lerp(b, c, i / 6f), new Vector2(8f, 8f), Gold, Circle);
    }

    // A curved trail of dots ending at the finger.
    static void PathGesture(Transform area)
    {
        for (int i = 0; i < 8; i++)
        {
            float t = i / 7f;
            var p = new Vector2(-120f + 240f * t, 16f * MathF.Sin(t * MathF.PI * 1.5f));
            Box("Dot" + i, area, Centre, p, new Vector2(12f, 12f), Green, Circle);
        }
        var finger = Box("Finger", area, Centre, new Vector2(128f, -16f), new Vector2(44f, 56f), Finger, Round);
        Box("Nail", finger.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(22f, 14f), Color.FromHex("#FBE3D0"), Round);
    }

    static readonly Color Steel = Color.FromHex("#3E444C");
    static readonly Color Seam = Color.FromHex("#FF8A2A");

    // The steel cube with its glowing seams, a burst at its side and the plank it holds up.
    static void CubeGesture(Transform area)
    {
        var cube = Box("Cube", area, Centre, new Vector2(0f, -6f), new Vector2(34f, 34f), Steel, 5f);
        Box("SeamTop", cube.Transform, Centre, new Vector2(0f, 8f), new Vector2(34f, 3f), Seam);
        Box("SeamLow", cube.Transform, Centre, new Vector2(0f, -8f), new Vector2(34f, 3f), Seam);
        Box("Plank", area, Centre, new Vector2(0f, 18f), new Vector2(80f, 7f), Color.FromHex("#B5793A"), 3f);
        for (int i = 0; i < 5; i++)
        {
            float a = (-60f + i * 30f) * MathF.PI / 180f;
            Box("Burst" + i, area, Centre, new Vector2(-30f - 14f * MathF.Cos(a), -6f + 14f * MathF.Sin(a)), new Vector2(7f, 7f), Gold, Circle);
        }
    }

    // The push block, a round striking its right side and dots showing it sliding that way.
    static void PushGesture(Transform area)
    {
        var block = Box("Block", area, Centre, new Vector2(-40f, 0f), new Vector2(40f, 40f), Color.FromHex("#8A929C"), 5f);
        Box("Chevron", block.Transform, Centre, Vector2.Zero, new Vector2(20f, 5f), Gold);
        for (int i = 0; i < 3; i++)
            Box("Slide" + i, area, Centre, new Vector2(0f + i * 16f, 0f), new Vector2(7f, 7f), Muted, Circle);
        Box("Round", area, Centre, new Vector2(66f, 0f), new Vector2(12f, 12f), Red, Circle);
        Box("Trail", area, Centre, new Vector2(92f, 0f), new Vector2(36f, 3f), Red);
    }

    static readonly Color Tnt = Color.FromHex("#C8261C");
    static readonly Color Hazard = Color.FromHex("#F5C518");

    // A shot flying into a charge, the charge going up, and the blast reaching the enemy beside it.
    static void TrapGesture(Transform area)
    {
        for (int i = 0; i < 5; i++)
            Box("Trail" + i, area, Centre, new Vector2(-130f + i * 18f, -8f), new Vector2(8f, 8f), Gold, Circle);
        var charge = Box("Charge", area, Centre, new Vector2(-10f, -8f), new Vector2(34f, 38f), Tnt, 5f);
        Box("Band", charge.Transform, Centre, new Vector2(0f, 2f), new Vector2(34f, 8f), Hazard);
        Box("Fuse", area, Centre, new Vector2(-4f, 16f), new Vector2(4f, 10f), Ink);
        for (int i = 0; i < 7; i++)
        {
            float a = (-90f + i * 30f) * MathF.PI / 180f;
            Box("Blast" + i, area, Centre, new Vector2(-10f + 34f * MathF.Cos(a), -8f + 30f * MathF.Sin(a)), new Vector2(9f, 9f), Seam, Circle);
        }
        Box("Enemy", area, Centre, new Vector2(72f, -4f), new Vector2(22f, 34f), Red, Round);
        Box("Head", area, Centre, new Vector2(72f, 22f), new Vector2(14f, 14f), Red, Circle);
        for (int i = 0; i < 3; i++)
            Box("Loose" + i, area, Centre, new Vector2(96f + i * 14f, 14f - i * 9f), new Vector2(7f, 7f), Red, Circle);
    }

    static readonly Color BeamGlow = LaserTemplates.Glow.WithAlpha(0.3f);
    static readonly Color BeamCore = LaserTemplates.Core;

    // The laser held on: its beam off the ceiling onto the enemy, and a fingertip kept down, a
    // glow round it to say it stays pressed. All above the line of text.
    static void BeamGesture(Transform area)
    {
        Box("Ceiling", area, Centre, new Vector2(-4f, 27f), new Vector2(140f, 5f), Grey, 2f);
        var emitter = Box("Emitter", area, Centre, new Vector2(-118f, -12f), new Vector2(26f, 14f), Grey, 4f);
        Box("Lens", emitter.Transform, new Vector2(1f, 0.5f), new Vector2(-3f, 0f), new Vector2(5f, 9f), BeamCore, 2f);
        var a = new Vector2(-104f, -11f); var b = new Vector2(-4f, 21f); var c = new Vector2(100f, -8f);
        BeamDots(area, "Up", a, b);
        BeamDots(area, "Down", b, c);
        Box("Enemy", area, Centre, new Vector2(112f, -7f), new Vector2(20f, 30f), Red, Round);
        Box("Head", area, Centre, new Vector2(112f, 15f), new Vector2(12f, 12f), Red, Circle);
        Box("Press", area, Centre, new Vector2(-166f, 8f), new Vector2(46f, 46f), Gold.WithAlpha(0.5f), Circle);
        var finger = Box("Finger", area, Centre, new Vector2(-166f, 2f), new Vector2(30f, 38f), Finger, Round);
        Box("Nail", finger.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -7f), new Vector2(15f, 10f), Color.FromHex("#FBE3D0"), Round);
    }

    // A beam segment as a close row of dots: a wide soft glow under a thin bright core.
    static void BeamDots(Transform area, string name, Vector2 from, Vector2 to)
    {
        int n = (int)MathF.Ceiling(Vector2.Distance(from, to) / 4f);
        for (int i = 0; i <= n; i++)
            Box(name + "Glow" + i, area, Centre, Vector2.Lerp(from, to, i / (float)n), new Vector2(10f, 10f), BeamGlow, Circle);
        for (int i = 0; i <= n; i++)
            Box(name + "Core" + i, area, Centre, Vector2.Lerp(from, to, i / (float)n), new Vector2(4f, 4f), BeamCore, Circle);
    }
}
