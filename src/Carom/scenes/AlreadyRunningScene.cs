using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.UI;

namespace Carom.Scenes;

/// <summary>
/// What a second window shows when the game is already running on the same storage folder: it
/// says so for a few seconds and closes, so the first game's progress is never saved over.
/// </summary>
public static class AlreadyRunningScene
{
    public const string Name = "AlreadyRunning";

    /// <summary>How long the window stays open (Escape or its close button end it sooner).</summary>
    public const int Frames = 300;

    public static void Build(Scene scene)
    {
        var canvas = UiBuild.Canvas(scene, "AlreadyRunningCanvas");
        var root = canvas.Transform;
        var back = UiBuild.Backdrop(root, "Background", Color.FromHex("#1E3A8A"));
        back.GradientBottom = Color.FromHex("#0F172A");
        back.RaycastTarget = false;
        var logo = UiBuild.Image(root, "Logo", UiBuild.Centre, new Vector2(0, 190), new Vector2(180, 180), Color.White, 0f, "logo");
        logo.RaycastTarget = false;
        UiBuild.Text(root, "Title", "Carom is already running", UiBuild.Centre, new Vector2(0, 20), new Vector2(500, 60), 36, Color.White);
        UiBuild.Text(root, "Hint", "Play on in the other window.", UiBuild.Centre, new Vector2(0, -40), new Vector2(500, 40), 26, Color.FromHex("#BFDBFE"));
        UiBuild.Text(root, "Closing", "This one closes by itself.", UiBuild.Centre, new Vector2(0, -85), new Vector2(500, 40), 22, Color.FromHex("#93C5FD"));
    }
}
