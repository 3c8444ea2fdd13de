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

    static SceneObject BuildDragToAim() => LevelHints.Card("HintDragToAim", "Drag to aim, release to shoot", DragGesture);

    // A finger dragging back along a dotted line: press, pull, let go.
    static void DragGesture(Transform area)
    {
        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i < 6; i++)
            Box("Dot" + i, area, centre, new Vector2(-110f + i * 40f, 0f), new Vector2(12f, 12f), Gold, Circle);
        var finger = Box("Finger", area, centre, new Vector2(110f, -8f), new Vector2(44f, 56f), Color.FromHex("#F4C7A1"), Round);
        Box("Nail", finger.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(22f, 14f), Color.FromHex("#FBE3D0"), Round);
    }
}
