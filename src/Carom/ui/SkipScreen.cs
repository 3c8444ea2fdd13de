using Carom.Engine.Core;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>The skip panel: watch a video and an air strike ends the level, or go back.</summary>
public sealed class SkipScreen
{
    public SceneObject SkipUI = null!;
    public Button SkipUIYesButton = null!;
    public Button SkipUINoButton = null!;
}
