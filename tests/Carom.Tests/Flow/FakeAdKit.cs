using Carom.Platform;

namespace Carom.Tests.Flow;

/// <summary>An ad kit that records every request and event and answers as the test says.</summary>
public sealed class FakeAdKit : IAdKit
{
    public enum Answer { Reward, Close, Fail, Hold }

    public Answer Rewarded = Answer.Reward;
    public Answer Interstitial = Answer.Close;
    public float MinInterstitialInterval { get; set; } = 30f;
    public float RewardVideoInterstitialInterval { get; set; } = 30f;
    public int InterstitialStartLevel { get; set; }
    public int RemoteBeforeLevelComplete;

    public readonly List<(string Event, Dictionary<string, object> Params)> Events = new();
    public readonly List<(AdRequest Request, Dictionary<string, object> Params)> InterstitialShows = new();
    public readonly List<(AdRequest Request, Dictionary<string, object> Params)> RewardedShows = new();
    public AdRequest? Held;

    public void OnInitialized(Action callback) => callback();

    public void LoadRemoteConfig(object target)
    {
        if (target is Carom.Catalogue.PlayerConfig config) config.beforeLevelComplete = RemoteBeforeLevelComplete;
    }

    public void ShowInterstitial(AdRequest request, int level)
    {
        InterstitialShows.Add((request, new Dictionary<string, object>(request.Parameters)));
        Answer_(request, Interstitial);
    }

    public void ShowRewarded(AdRequest request, int level)
    {
        RewardedShows.Add((request, new Dictionary<string, object>(request.Parameters)));
        Answer_(request, Rewarded);
    }

    void Answer_(AdRequest request, Answer answer)
    {
        switch (answer)
        {
            case Answer.Reward: request.RaiseReward(); break;
            case Answer.Close: request.RaiseClosed(); break;
            case Answer.Fail: request.RaiseFailed(); break;
            case Answer.Hold: Held = request; break;
        }
    }

    public void LevelStarted(Dictionary<string, object> p) => Events.Add(("level_started", p));
    public void LevelComplete(Dictionary<string, object> p) => Events.Add(("level_complete", p));
    public void LevelFailed(Dictionary<string, object> p) => Events.Add(("level_failed", p));
    public void CustomEvent(string name, Dictionary<string, object> p) => Events.Add((name, p));

    public List<Dictionary<string, object>> Of(string name) => Events.Where(e => e.Event == name).Select(e => e.Params).ToList();
}
