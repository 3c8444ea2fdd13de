using System.Globalization;
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// The level-completed screen as the level controller drives it: the mission just won, the downed
/// enemies, the multiplier needle and its amount, the two claims and the gun-unlock progress bar.
/// </summary>
public sealed class LevelCompletedScreen
{
    const float NeedleScale = 25f;

    // Captions of the multiplied claim by whole multiplier (2 to 5), made once.
    static readonly string[] ClaimCaptions = { "Claim x2", "Claim x2", "Claim x2", "Claim x3", "Claim x4", "Claim x5" };

    public SceneObject LevelCompletedUI = null!;
    /// <summary>The mission number on the screen.</summary>
    public TextLabel LevelCompletedUILevelInfo = null!;
    /// <summary>"x" and the number of downed enemies.</summary>
    public TextLabel LevelCompletedUIDeadEnemyCount = null!;
    /// <summary>The plain claim.</summary>
    public Button LevelCompletedUIClaimButton = null!;
    /// <summary>The multiplied claim; its first text label shows the multiplied amount.</summary>
    public Button LevelCompletedUIClaimMultiplyButton = null!;
    /// <summary>The multiplier needle.</summary>
    public RectTransform LevelCompletedUIArrow = null!;
    /// <summary>Optional caption of the multiplied claim ("Claim x4"), following the needle.</summary>
    public TextLabel? MultiplyCaption;
    public SceneObject GunProgressUI = null!;
    public Slider GunProgressSlider = null!;
    /// <summary>Played when the screen opens.</summary>
    public Feedbacks? LevelCompletedFeedbacks;

    // The label inside the multiplied claim, found on the first frame.
    TextLabel? MultiplyText;
    int shownMultiplier = -1;

    public bool IsOpen => LevelCompletedUI.ActiveInHierarchy;

    /// <summary>The first frame: finds the amount label of the multiplied claim.</summary>
    public void FindMultiplyText() =>
        MultiplyText = LevelCompletedUIClaimMultiplyButton.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true);

    /// <summary>Opens the screen on the mission just won (<paramref name="totalLevel"/>, already
    /// raised) with the number of enemies downed.</summary>
    public void Open(int deadEnemies, int totalLevel)
    {
        LevelCompletedUIDeadEnemyCount.Text = "x" + deadEnemies.ToString(CultureInfo.InvariantCulture);
        LevelCompletedUILevelInfo.Text = "Mission " + totalLevel.ToString(CultureInfo.InvariantCulture);
        LevelCompletedUI.SetActive(true);
        LevelCompletedFeedbacks?.Play();
    }

    public void HideProgress() => GunProgressUI.SetActive(false);

    /// <summary>Shows the progress bar from <paramref name="min"/> to <paramref name="max"/>, its
    /// value climbing from the last win to this one over a second.</summary>
    public void ShowProgress(int min, int max, int totalLevel)
    {
        GunProgressUI.SetActive(true);
        GunProgressSlider.MinValue = min;
        GunProgressSlider.MaxValue = max;
        GunProgressSlider.Value = totalLevel - 1;
        Tween.SliderValue(GunProgressSlider, totalLevel, 1f);
    }

    /// <summary>Puts the needle at <paramref name="position"/> (-3 to 3) and shows what the
    /// multiplied claim pays there.</summary>
    public void ShowNeedle(float position, float amount)
    {
        LevelCompletedUIArrow.Transform.LocalPosition = new Vector3(position * NeedleScale, -10f, 0f);
        if (MultiplyText != null) MultiplyText.Text = amount.ToString("##", CultureInfo.InvariantCulture);

        int multiplier = Math.Clamp((int)MathF.Round(5f - MathF.Abs(position)), 2, 5);
        if (MultiplyCaption != null && multiplier != shownMultiplier)
        {
            shownMultiplier = multiplier;
            MultiplyCaption.Text = ClaimCaptions[multiplier];
        }
    }
}
