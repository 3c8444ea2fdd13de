using System.Numerics;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.UI;

namespace Carom.Scenes;

/// <summary>
/// The boot scene "Start": the game-data controller on its own object (it outlives the scene) and
/// the loading screen with the logo, the title and the bar the controller fills for two seconds.
/// The screen is a separate root, so it goes with the boot scene while the controller stays.
/// </summary>
public static class BootScene
{
    public const string Title = "CAROM";
    public const string Tagline = "Every shot a trick shot";

    static readonly Color Night = Color.FromHex("#141A2E");
    static readonly Color Gold = Color.FromHex("#FFC83D");
    static readonly Color Muted = Color.FromHex("#B8C2E6");

    public static void Build(Scene scene)
    {
        var canvas = UiBuild.Canvas(scene, "LoadingScreen", sortOrder: 0);
        var root = canvas.Transform;
        UiBuild.Backdrop(root, "Background", Night);

        UiBuild.Image(root, "Logo", UiBuild.Centre, new Vector2(0f, 170f), new Vector2(260f, 200f), Color.White, sprite: "logo");
        UiBuild.Text(root, "Title", Title, UiBuild.Centre, new Vector2(0f, 20f), new Vector2(480f, 110f), 96f, Gold);
        UiBuild.Text(root, "Tagline", Tagline, UiBuild.Centre, new Vector2(0f, -50f), new Vector2(480f, 40f), 26f, Muted);

        var bar = UiBuild.Slider(root, "LoadingBar", UiBuild.BottomCentre, new Vector2(0f, 150f), new Vector2(380f, 28f),
            0f, GameDataController.LoadingEnd, 0f);
        bar.FillColor = Gold;
        UiBuild.Text(root, "Loading", "Loading...", UiBuild.BottomCentre, new Vector2(0f, 195f), new Vector2(380f, 36f), 24f, Muted);

        var owner = new SceneObject("GameDataController");
        owner.AddComponent(new GameDataController { LoadingProgress = bar });
        scene.Add(owner);
    }
}
