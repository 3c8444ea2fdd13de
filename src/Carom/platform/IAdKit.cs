namespace Carom.Platform;

/// <summary>
/// The ad-and-analytics kit the game talks to. Every show request ends in exactly one call of
/// the request's closed handler or its failed-to-display handler (a rewarded one watched to the
/// end calls reward-received first), never inside the show call itself but on a later frame, so
/// game code can rely on it to move on.
/// </summary>
public interface IAdKit
{
    bool IsInitialized { get; }

    /// <summary>Runs the callback once the kit is ready (at once when it already is).</summary>
    void WhenInitialized(Action callback);

    /// <summary>Copies the remote configuration into the public fields and properties of the target
    /// whose names match (whole numbers, floats, booleans, strings); others are left as they are.</summary>
    void LoadRemoteConfig(object target);

    float MinimumInterstitialInterval { get; }
    float RewardVideoInterstitialInterval { get; }
    int InterstitialStartLevel { get; }

    /// <summary>True while an advertisement is on screen (or being simulated).</summary>
    bool IsShowingAd { get; }

    /// <summary>Level -1 keeps the request's own level.</summary>
    void ShowInterstitial(AdRequest request, int level = -1);
    void ShowRewarded(AdRequest request, int level = -1);

    void LevelStarted(IReadOnlyDictionary<string, object> parameters);
    void LevelComplete(IReadOnlyDictionary<string, object> parameters);
    void LevelFailed(IReadOnlyDictionary<string, object> parameters);
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);
}
