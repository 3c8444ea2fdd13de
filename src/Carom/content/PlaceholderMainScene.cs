using Carom.Engine.Core;

namespace Carom.Content;

/// <summary>Stand-in for the main scene "Scenes/Concept" until the level flow builds the real one.</summary>
public static class PlaceholderMainScene
{
    public const string Note = "The main scene is not built yet: the level flow replaces this placeholder.";

    public static void Build(Scene scene)
    {
        _ = new SceneObject("PlaceholderMainScene", scene);
    }
}
