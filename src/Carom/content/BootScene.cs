using Carom.Engine.Core;
using Carom.UI;
using Controllers;

namespace Carom.Content;

/// <summary>
/// The boot scene "Start": the game-data controller on its own object (it outlives the scene) and
/// the loading screen with the title, the logo and the bar the controller fills for two seconds.
/// </summary>
public static class BootScene
{
    public const string Title = "CAROM";

    public static void Build(Scene scene)
    {
        var screen = new SceneObject("LoadingScreen", scene);
        var bar = new SceneObject("LoadingBar", screen.Transform).AddComponent<LoadingBar>();
        bar.MinValue = 0f;
        bar.MaxValue = GameDataController.LoadingEnd;
        bar.Value = 0f;

        var owner = new SceneObject("GameDataController");
        owner.AddComponent(new GameDataController { LoadingProgress = bar });
        scene.Add(owner);
    }
}
