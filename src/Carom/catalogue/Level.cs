using Carom.Engine.Core;
using Carom.Templates;

namespace Carom.Catalogue;

/// <summary>One entry of the play order: the level scene and the hint screen shown the first time.</summary>
public sealed class Level
{
    /// <summary>Scene folder every level lives under; the level flow recognises levels by "/Levels/".</summary>
    public const string ScenePrefix = "Scenes/Levels/";

    public Level(string sceneName, string? hintUIName = null)
    {
        SceneName = sceneName;
        HintUIName = hintUIName;
    }

    /// <summary>The scene loaded additively for this level, e.g. "Scenes/Levels/Level01".</summary>
    public string SceneName { get; }

    /// <summary>Template name of the hint screen, or null for a level without one.</summary>
    public string? HintUIName { get; }

    /// <summary>The hint screen template (built on first use), or null.</summary>
    public SceneObject? HintUI => HintUIName == null ? null : GameTemplates.Get(HintUIName);

    public override string ToString() => SceneName;
}
