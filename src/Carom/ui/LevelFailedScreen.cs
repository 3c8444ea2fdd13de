using System.Globalization;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>The level-failed screen as the level controller drives it: the mission being played,
/// retry, and skip after failure.</summary>
public sealed class LevelFailedScreen
{
    public SceneObject LevelFailedUI = null!;
    /// <summary>The mission number on the screen.</summary>
    public TextLabel LevelFailedILevelInfo = null!;
    /// <summary>Retry.</summary>
    public Button LevelFailedUIButton = null!;
    /// <summary>Skip after failure.</summary>
    public Button LevelFailedUISkipButton = null!;
    /// <summary>Played when the level fails.</summary>
    public Feedbacks? LevelFailedFeedbacks;

    /// <summary>Opens the screen on the mission being played (counted from 1).</summary>
    public void Open(int totalLevel)
    {
        LevelFailedILevelInfo.Text = "Mission " + ((long)totalLevel + 1).ToString(CultureInfo.InvariantCulture);
        LevelFailedUI.SetActive(true);
    }
}
