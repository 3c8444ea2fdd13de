namespace Carom.Catalogue;

/// <summary>
/// Where interstitial advertisements go, filled from the ad kit's remote configuration (not saved).
/// 0 = between levels, when the next level opens; 1 = before the level-completed screen; anything
/// else = no interstitial from the level flow. Also sent as "interstitial_before_level_complete".
/// </summary>
public sealed class PlayerConfig
{
#pragma warning disable IDE1006 // the remote configuration's own key
    public int beforeLevelComplete;
#pragma warning restore IDE1006
}
