using System.Reflection;
using Carom.Engine.Core;

namespace Carom.Platform;

/// <summary>How the local kit answers a show request.</summary>
public enum AdAnswer
{
    /// <summary>In the window: a full-screen advertisement the player watches or closes.</summary>
    Window,
    /// <summary>Scripted: a rewarded advertisement is watched to the end (interstitials close).</summary>
    Reward,
    /// <summary>Scripted: every advertisement is closed early; a rewarded one pays nothing.</summary>
    Close,
    /// <summary>Scripted: no advertisement can be shown.</summary>
    Fail,
}

/// <summary>
/// The ad-and-analytics kit that runs on this machine. Settings and remote configuration come
/// from <c>kit-settings.json</c>, analytics go to <c>analytics.jsonl</c> (both in the storage
/// folder). In the window an advertisement is a full-screen overlay over the running game: an
/// interstitial counts down, then can be closed; a rewarded one plays for a few seconds and pays
/// only when watched to the end ("Close" forfeits). Scripted runs answer with
/// <see cref="Answer"/> after a short simulated play time; headless runs without an answer fail
/// every show (there is no screen to show it on).
///
/// Every request is answered on a later frame with exactly one closed or failed-to-display call.
/// Like a real kit it keeps its own frequency cap: an interstitial asked for sooner than the
/// minimum interstitial interval after the last advertisement closed is refused (failed to
/// display, <see cref="ErrorFrequencyCapped"/>), so the game goes on at once.
/// </summary>
public sealed partial class LocalAdKit : IAdKit, IFrameSystem
{
    public const int ErrorAlreadyShowing = 1;
    public const int ErrorNoFill = 2;
    public const int ErrorFrequencyCapped = 3;

    sealed class Show
    {
        public required AdRequest Request;
        public required bool Rewarded;
        public required string Id;
        public float Started;
        public bool Scripted;
        public AdAnswer Answer;
    }

    Runtime? runtime;
    KitSettings settings = KitSettings.Defaults();
    AnalyticsLog? log;
    Show? current;
    readonly List<(Show show, int error)> pendingFailures = new();
    int shown;
    /// <summary>Unscaled time the last shown advertisement closed; none yet while NaN.</summary>
    float lastClosedAt = float.NaN;
    bool answerSet;
    AdAnswer answer;

    public int Order => FrameOrder.Game;

    public void Attach(Runtime rt)
    {
        runtime = rt;
        settings = KitSettings.Load(rt.StoragePath);
        log = new AnalyticsLog(rt.StoragePath);
        if (!answerSet) answer = rt.Headless ? AdAnswer.Fail : AdAnswer.Window;
    }

    /// <summary>How show requests are answered (the command line's --ads sets a scripted answer).</summary>
    public AdAnswer Answer
    {
        get => answer;
        set { answer = value; answerSet = true; }
    }

    public KitSettings Settings => settings;
    public string AnalyticsPath => log?.FilePath ?? "";

    public bool IsInitialized => runtime != null;
    public float MinimumInterstitialInterval => settings.MinimumInterstitialInterval;
    public float RewardVideoInterstitialInterval => settings.RewardVideoInterstitialInterval;
    public int InterstitialStartLevel => settings.InterstitialStartLevel;
    public bool IsShowingAd => current != null;

    public void WhenInitialized(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The local kit is ready as soon as it exists.
        callback();
    }

    public void LoadRemoteConfig(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        foreach (var (name, value) in settings.Remote)
        {
            var field = type.GetField(name, BindingFlags.Instance | BindingFlags.Public);
            var prop = field == null ? type.GetProperty(name, BindingFlags.Instance | BindingFlags.Public) : null;
            var memberType = field?.FieldType ?? (prop != null && prop.CanWrite ? prop.PropertyType : null);
            if (memberType == null) continue;
            if (!TryConvert(value, memberType, out var converted))
            {
                Console.Error.WriteLine($"carom: {KitSettings.FileName}: remote value \"{name}\" ({value}) does not fit {memberType.Name}; left unchanged");
                continue;
            }
            if (field != null) field.SetValue(target, converted);
            else prop!.SetValue(target, converted);
        }
    }

    static bool TryConvert(object value, Type t, out object? result)
    {
        result = null;
        switch (value)
        {
            case long l when t == typeof(int) && l >= int.MinValue && l <= int.MaxValue: result = (int)l; return true;
            case long l when t == typeof(long): result = l; return true;
            case long l when t == typeof(float): result = (float)l; return true;
            case long l when t == typeof(double): result = (double)l; return true;
            case double d when t == typeof(float): result = (float)d; return true;
            case double d when t == typeof(double): result = d; return true;
            case bool b when t == typeof(bool): result = b; return true;
            case string s when t == typeof(string): result = s; return true;
            default: return false;
        }
    }

    public void ShowInterstitial(AdRequest request, int level = -1) => Begin(request, level, rewarded: false);

    public void ShowRewarded(AdRequest request, int level = -1) => Begin(request, level, rewarded: true);

    void Begin(AdRequest request, int level, bool rewarded)
    {
        ArgumentNullException.ThrowIfNull(request);
        var rt = runtime ?? throw new InvalidOperationException("the advertisement kit is not attached to a runtime");
        if (level >= 0) request.Level = level;
        var show = new Show
        {
            Request = request,
            Rewarded = rewarded,
            Id = $"local-{(rewarded ? "rewarded" : "interstitial")}-{++shown}",
            Started = rt.Clock.UnscaledTime,
            Answer = answer,
            Scripted = answer != AdAnswer.Window,
        };
        if (current != null)
        {
            pendingFailures.Add((show, ErrorAlreadyShowing));
            return;
        }
        if (answer == AdAnswer.Fail)
        {
            pendingFailures.Add((show, ErrorNoFill));
            return;
        }
        if (!rewarded && !float.IsNaN(lastClosedAt) && rt.Clock.UnscaledTime - lastClosedAt + 1e-4f < settings.MinimumInterstitialInterval)
        {
            pendingFailures.Add((show, ErrorFrequencyCapped));
            return;
        }
        current = show;
        Report(show, rewarded ? "ad_rewarded_shown" : "ad_interstitial_shown");
        // Scripted answers show the card only in a window; a window answer always needs it (and
        // works headless too, which is how the overlay is tested without a display).
        if (!rt.Headless || !show.Scripted) OpenOverlay(show.Rewarded, show.Scripted);
    }

    public void LateFrame(float dt)
    {
        var rt = runtime;
        if (rt == null) return;
        if (pendingFailures.Count > 0)
        {
            var fails = pendingFailures.ToArray();
            pendingFailures.Clear();
            foreach (var (show, error) in fails) Fail(show, error);
        }
        var c = current;
        if (c == null) return;
        float age = rt.Clock.UnscaledTime - c.Started;
        if (c.Scripted)
        {
            if (age + 1e-4f < settings.ScriptedSeconds) { UpdateOverlay(age); return; }
            Finish(c, watched: c.Rewarded && c.Answer == AdAnswer.Reward);
            return;
        }
        UpdateOverlay(age);
        // A rewarded advertisement that has played to the end pays and closes itself.
        if (c.Rewarded && age + 1e-4f >= settings.RewardedSeconds + RewardShownFor) Finish(c, watched: true);
    }

    /// <summary>The player closed the advertisement (the overlay's close button).</summary>
    internal void CloseByPlayer()
    {
        var c = current;
        if (c == null || runtime == null) return;
        float age = runtime.Clock.UnscaledTime - c.Started;
        if (!c.Rewarded && age + 1e-4f < settings.InterstitialSeconds) return;
        Finish(c, watched: c.Rewarded && age + 1e-4f >= settings.RewardedSeconds);
    }

    void Finish(Show c, bool watched)
    {
        current = null;
        lastClosedAt = runtime!.Clock.UnscaledTime;
        CloseOverlay();
        if (watched)
        {
            var reward = new AdReward("reward", 1);
            Report(c, "ad_reward_received");
            c.Request.RaiseRewardReceived(c.Id, reward);
        }
        Report(c, "ad_closed", ("ad_type", c.Rewarded ? "rewarded" : "interstitial"));
        c.Request.RaiseClosed(c.Id);
    }

    void Fail(Show s, int error)
    {
        Report(s, "ad_failed", ("ad_type", s.Rewarded ? "rewarded" : "interstitial"), ("error_code", error));
        s.Request.RaiseFailedToDisplay(s.Id, error);
    }

    void Report(Show s, string name, params (string key, object value)[] extra)
    {
        if (!s.Request.SendAnalytics) return;
        var list = new List<KeyValuePair<string, object>>(s.Request.Params.Count + 1 + extra.Length)
        {
            new("level", s.Request.Level),
        };
        foreach (var kv in s.Request.Params) if (kv.Key != "level") list.Add(kv);
        foreach (var (k, v) in extra) list.Add(new(k, v));
        Send(name, list);
    }

    void Send(string name, IEnumerable<KeyValuePair<string, object>> parameters)
    {
        var rt = runtime ?? throw new InvalidOperationException("the advertisement kit is not attached to a runtime");
        log!.Write(rt.Clock.FrameCount, rt.Clock.UnscaledTime, name, parameters);
    }

    public void LevelStarted(IReadOnlyDictionary<string, object> parameters) => Send("level_started", parameters);
    public void LevelComplete(IReadOnlyDictionary<string, object> parameters) => Send("level_complete", parameters);
    public void LevelFailed(IReadOnlyDictionary<string, object> parameters) => Send("level_failed", parameters);

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("an analytics event needs a name", nameof(name));
        Send(name, parameters);
    }

    public void Dispose()
    {
        CloseOverlay();
        current = null;
        pendingFailures.Clear();
    }
}
