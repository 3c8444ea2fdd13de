using Carom.Catalogue;
using Carom.Platform;

namespace Carom.Controllers;

/// <summary>
/// The level flow's side of the ad-and-analytics kit: one request per advertisement placement, the
/// two countdowns that hold interstitials back, the remote placement record, and the level events
/// (started, complete, failed), which carry the same placement parameter. It decides whether an
/// advertisement is shown; what follows one is the handlers' business, given to <see cref="InitAds"/>.
/// </summary>
public sealed class AdPlacements
{
    AdRequest interstitialAdRequest = null!;
    AdRequest interstitialBeforeLevelCompleteAdRequest = null!;
    AdRequest rewardedAdRequest = null!;
    AdRequest rewardedAdRequestForGun = null!;
    AdRequest rewardedAdRequestForMultiplyCoin = null!;
    /// <summary>Counts down; an interstitial before the level-completed screen needs it at or below 0.</summary>
    public float interstitialTimer;
    /// <summary>Counts down after a rewarded advertisement; every interstitial needs it at or below 0.</summary>
    public float rvInterstitialTimer;
    /// <summary>Where interstitials go, from the kit's remote configuration.</summary>
    public PlayerConfig playerConfig = new();

    /// <summary>The ad-and-analytics kit every request, parameter and event goes through.</summary>
    static IAdKit Kit => AdKit.Instance;

    int BeforeLevelComplete => playerConfig.beforeLevelComplete;

    /// <summary>The first frame: a new placement record, which the kit's remote configuration fills
    /// once the kit is ready.</summary>
    public void LoadConfig()
    {
        playerConfig = new PlayerConfig();
        var config = playerConfig;
        Kit.WhenInitialized(() => Kit.LoadRemoteConfig(config));
    }

    /// <summary>Makes the five requests and registers what follows each: the level scene after the
    /// interstitial between levels, the level-completed screen after the one before it, and the
    /// rewards. Rewarded requests have no closed handler (closing one forfeits it, the player
    /// chooses again); only the multiplied claim pays something when its video cannot be shown.</summary>
    public void InitAds(Action loadLevel, Action showLevelCompleted, Action multiplyRewarded, Action multiplyFailed,
        Action skipRewarded, Action gunRewarded)
    {
        interstitialAdRequest = new AdRequest { SendAnalytics = true };
        interstitialAdRequest.Closed += _ => InterstitialBetweenLevelsDone(loadLevel);
        interstitialAdRequest.FailedToDisplay += (_, _) => InterstitialBetweenLevelsDone(loadLevel);

        interstitialBeforeLevelCompleteAdRequest = new AdRequest { SendAnalytics = true };
        interstitialBeforeLevelCompleteAdRequest.Closed += _ => showLevelCompleted();
        interstitialBeforeLevelCompleteAdRequest.FailedToDisplay += (_, _) => showLevelCompleted();

        interstitialTimer = Kit.MinimumInterstitialInterval;

        rewardedAdRequestForMultiplyCoin = new AdRequest { SendAnalytics = true };
        rewardedAdRequestForMultiplyCoin.RewardReceived += (_, _) => multiplyRewarded();
        rewardedAdRequestForMultiplyCoin.FailedToDisplay += (_, _) => multiplyFailed();

        rewardedAdRequest = new AdRequest { SendAnalytics = true };
        rewardedAdRequest.RewardReceived += (_, _) => skipRewarded();

        rewardedAdRequestForGun = new AdRequest { SendAnalytics = true };
        rewardedAdRequestForGun.RewardReceived += (_, _) => gunRewarded();
    }

    void InterstitialBetweenLevelsDone(Action loadLevel)
    {
        loadLevel();
        RestartInterstitialTimer();
    }

    /// <summary>Every frame: both countdowns run on without a lower bound; only their sign matters.</summary>
    public void Tick(float dt)
    {
        interstitialTimer -= dt;
        rvInterstitialTimer -= dt;
    }

    public void RestartInterstitialTimer() => interstitialTimer = Kit.MinimumInterstitialInterval;

    /// <summary>After every reward received, interstitials wait the reward-video interval.</summary>
    public void RewardReceived() => rvInterstitialTimer = Kit.RewardVideoInterstitialInterval;

    /// <summary>A level opens: both interstitial requests carry its index and the run's count.</summary>
    public void SetLevel(int levelIndex, int totalLevel)
    {
        SetInterstitialParameters(interstitialAdRequest, levelIndex, totalLevel);
        SetInterstitialParameters(interstitialBeforeLevelCompleteAdRequest, levelIndex, totalLevel);
    }

    void SetInterstitialParameters(AdRequest request, int levelIndex, int totalLevel)
    {
        request.Level = levelIndex;
        request.SetParameter("total_game", totalLevel);
        request.SetParameter("interstitial_before_level_complete", BeforeLevelComplete);
    }

    /// <summary>Shows the interstitial between levels when it is due (never before the first level);
    /// true when it was asked for, and the level scene then follows from its handlers.</summary>
    public bool ShowBetweenLevels(bool firstlevel, int totalLevel)
    {
        if (BeforeLevelComplete != 0 || firstlevel || !(rvInterstitialTimer <= 0f) || !PastStartLevel(totalLevel)) return false;
        Kit.ShowInterstitial(interstitialAdRequest, -1);
        return true;
    }

    /// <summary>Shows the interstitial before the level-completed screen when it is due; true when it
    /// was asked for, and the screen then follows from its handlers.</summary>
    public bool ShowBeforeLevelComplete(int totalLevel)
    {
        if (BeforeLevelComplete != 1 || !(interstitialTimer <= 0f) || !(rvInterstitialTimer <= 0f) || !PastStartLevel(totalLevel)) return false;
        Kit.ShowInterstitial(interstitialBeforeLevelCompleteAdRequest, -1);
        return true;
    }

    static bool PastStartLevel(int totalLevel) => Kit.InterstitialStartLevel < totalLevel + 1;

    /// <summary>The multiplied claim's video.</summary>
    public void ShowMultiplyCoin(int levelIndex)
    {
        rewardedAdRequestForMultiplyCoin.SetParameter("rv_type", "multiply_coin");
        rewardedAdRequestForMultiplyCoin.SetParameter("interstitial_before_level_complete", BeforeLevelComplete);
        rewardedAdRequestForMultiplyCoin.Level = levelIndex;
        Kit.ShowRewarded(rewardedAdRequestForMultiplyCoin, -1);
    }

    /// <summary>The skip panel opens: its video will be reported as "skip" or "failed_skip".</summary>
    public void PrepareSkip(int levelIndex, string rvType)
    {
        rewardedAdRequest.Level = levelIndex;
        rewardedAdRequest.SetParameter("rv_type", rvType);
        rewardedAdRequest.SetParameter("interstitial_before_level_complete", BeforeLevelComplete);
    }

    public void ShowSkip() => Kit.ShowRewarded(rewardedAdRequest, -1);

    /// <summary>The video that claims the gun offered on the gun unlocked screen.</summary>
    public void ShowGunClaim(int levelIndex, string gun)
    {
        rewardedAdRequestForGun.Level = levelIndex;
        rewardedAdRequestForGun.SetParameter("rv_type", "claim_gun");
        rewardedAdRequestForGun.SetParameter("gun_type", gun);
        rewardedAdRequestForGun.SetParameter("interstitial_before_level_complete", BeforeLevelComplete);
        Kit.ShowRewarded(rewardedAdRequestForGun, -1);
    }

    // ---- the level events ("level" is counted from 1) ----

    public void LevelStarted(int levelIndex, int totalLevel) => Kit.LevelStarted(new Dictionary<string, object>
    {
        ["level"] = levelIndex + 1,
        ["total_game"] = totalLevel,
        ["interstitial_before_level_complete"] = BeforeLevelComplete,
    });

    public void LevelComplete(int levelIndex, int totalLevel) => Kit.LevelComplete(new Dictionary<string, object>
    {
        ["level"] = levelIndex + 1,
        ["total_game"] = totalLevel,
        ["interstitial_frequency"] = Kit.MinimumInterstitialInterval,
        ["interstitial_before_level_complete"] = BeforeLevelComplete,
    });

    public void LevelFailed(int levelIndex, string reason) => Kit.LevelFailed(new Dictionary<string, object>
    {
        ["level"] = levelIndex + 1,
        ["reason"] = reason,
        ["interstitial_before_level_complete"] = BeforeLevelComplete,
    });
}
