using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.UI;
using Carom.UI;
using static Carom.UI.Widgets;

namespace Carom.Templates;

/// <summary>
/// The hint screens that the catalogue names for a level's first play. Each is a screen template:
/// the level controller places a copy on the canvas and makes its first button close it.
/// </summary>
public static class HintScreens
{
    public const string DragToAim = "Hints/DragToAim";

    public static void Register(TemplateRegistry templates) => templates.Register(DragToAim, BuildDragToAim);

    static SceneObject BuildDragToAim()
    {
        var root = new SceneObject("HintDragToAim");
        root.Layer = Layers.UI;
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;

        var centre = new Vector2(0.5f, 0.5f);
        Fill(Stretch("Shade", root.Transform), Ink.WithAlpha(0.55f));
        var card = Box("Card", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(460f, 300f), Panel, Round);

        // A finger dragging back along a dotted line: press, pull, let go.
        var gesture = Rect("Gesture", card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(300f, 90f));
        for (int i = 0; i < 6; i++)
            Box("Dot" + i, gesture.Transform, centre, new Vector2(-110f + i * 40f, 0f), new Vector2(12f, 12f), Gold, Circle);
        var finger = Box("Finger", gesture.Transform, centre, new Vector2(110f, -8f), new Vector2(44f, 56f), Color.FromHex("#F4C7A1"), Round);
        Box("Nail", finger.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(22f, 14f), Color.FromHex("#FBE3D0"), Round);

        Label("Text", card.Transform, centre, new Vector2(0f, -5f), new Vector2(420f, 60f), "Drag to aim, release to shoot", 30f, Text);
        Button("GotItButton", card.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(220f, 66f), "Got it", Green, 30f);
        root.AddComponent<ScreenIntro>().Pop = card.Transform;
        return root;
    }
}
