using Carom.Catalogue;
using Carom.Engine.Core;

namespace Carom.Scenes;

/// <summary>
/// What one runtime's game starts from: the catalogue loaded at start-up, whether start-up checks
/// that every catalogue level opens, and the designer's first level (--level N). Kept by the
/// runtime, so two games in one process each start their own way.
/// </summary>
public sealed class GameStart
{
    /// <summary>The catalogue loaded at start-up (null before <see cref="GameScenes.LoadCatalogue"/>).</summary>
    public LevelScriptableObject? Catalogue { get; internal set; }

    /// <summary>
    /// Whether start-up also checks that every catalogue level can be opened. Off until the level
    /// files are installed: <see cref="GameScenes.RegisterAll"/> turns it on.
    /// </summary>
    public bool CheckLevelScenes { get; set; }

    /// <summary>The designer's shortcut (--level N): the run starts at this catalogue index.</summary>
    public int? StartAtLevel { get; set; }

    /// <summary>The runtime's start, made on first use.</summary>
    public static GameStart Of(Runtime runtime) => runtime.Service(static () => new GameStart());
}
