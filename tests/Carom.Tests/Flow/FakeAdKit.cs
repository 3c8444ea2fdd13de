/*
 * Takes the ad service's place in a test: each show request is recorded, then answered inside the
 * same call as the Rewarded or Interstitial setting says. Analytics events go into one list in
 * call order, which Of filters by name. A test that must act between request and reply chooses
 * Hold and raises the callbacks on Held itself.
 */
using Carom.Platform;

namespace Carom.Tests.Flow;

/// <summary>An ad kit that records every request and event and answers as the test says.</summary>
public sealed class FakeAdKit : IAdKit
{
    public enum Answer { Reward, Close, Fail, Hold }

    public Answer Rewarded = Answer.Reward;
    public Answer Interstitial = Answer.Close;
    public float MinimumInterstitialInterval { get; set; } = 30f;
    public float RewardVideoInterstitialInterval { get; set; } = 30f;
    public int InterstitialStartLevel { get; set; }
    public int RemoteBeforeLevelComplete;

    public readonly List<(string Event, IReadOnlyDictionary<string, object> Params)> Events = new();
    public readonly List<(AdRequest Request, Dictionary<string, object> Params)> InterstitialShows = new();
    public readonly List<(AdRequest Request, Dictionary<string, object> Params)> RewardedShows = new();
    public AdRequest? Held;

    public bool IsInitialized => true;
    public bool IsShowingAd => false;

    public void WhenInitialized(Action callback) => callback();

    public void LoadRemoteConfig(object target)
    {
        if (target is Carom.Catalogue.PlayerConfig config) config.beforeLevelComplete = RemoteBeforeLevelComplete;
    }

    public void ShowInterstitial(AdRequest request, int level = -1)
    {
        // Copies the parameters, so a later change to the request's own dictionary leaves the
        // recorded entry as it was.
        InterstitialShows.Add((request, new Dictionary<string, object>(request.Params)));
        Answer_(request, Interstitial);
    }

    public void ShowRewarded(AdRequest request, int level = -1)
    {
        RewardedShows.Add((request, new Dictionary<string, object>(request.Params)));
        Answer_(request, Rewarded);
    }

    void Answer_(AdRequest request, Answer answer)
    {
        switch (answer)
        {
            // The reward comes first and the close second; Close raises only the second, so the
            // caller sees an ad that ended unpaid.
            case Answer.Reward: request.RaiseRewardReceived("ad", new AdReward("reward", 1)); request.RaiseClosed("ad"); break;
            case Answer.Close: request.RaiseClosed("ad"); break;
            case Answer.Fail: request.RaiseFailedToDisplay("ad", 1); break;
            // Raises nothing and keeps only the latest request: a second held one replaces the
            // first.
            case Answer.Hold: Held = request; break;
        }
    }

    public void LevelStarted(IReadOnlyDictionary<string, object> p) => Events.Add(("level_started", p));
    public void LevelComplete(IReadOnlyDictionary<string, object> p) => Events.Add(("level_complete", p));
    public void LevelFailed(IReadOnlyDictionary<string, object> p) => Events.Add(("level_failed", p));
    public void CustomEvent(string name, IReadOnlyDictionary<string, object> p) => Events.Add((name, p));

    public List<IReadOnlyDictionary<string, object>> Of(string name) => Events.Where(e => e.Event == name).Select(e => e.Params).ToList();
}
