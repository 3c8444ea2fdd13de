using System.Collections;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// Decides what the level-completed screen shows: the multiplied claim at once (with its
/// advertisement picture, except on the first level ever won, which pays it for free) and the plain
/// claim 3 seconds later (never on that first level).
/// </summary>
public sealed class LevelCompletedUIController : Behaviour
{
    const float ClaimDelay = 3f;

    public Button LevelCompletedUIClaimButton = null!;
    public SceneObject LevelCompletedUIClaimMultiplyImage = null!;

    static bool FirstWin => GameDataController.Instance?.GameData?.TotalLevel == 1;

    protected override void OnEnable()
    {
        LevelCompletedUIClaimButton.SceneObject.SetActive(false);
        LevelCompletedUIClaimMultiplyImage.SetActive(!FirstWin);
        StartSequence(SetActiveClaimButton());
    }

    protected override void OnDisable()
    {
        if (LevelCompletedUIClaimButton.Exists()) LevelCompletedUIClaimButton.SceneObject.SetActive(false);
    }

    IEnumerator SetActiveClaimButton()
    {
        yield return Wait.Seconds(ClaimDelay);
        if (!FirstWin) LevelCompletedUIClaimButton.SceneObject.SetActive(true);
    }
}
