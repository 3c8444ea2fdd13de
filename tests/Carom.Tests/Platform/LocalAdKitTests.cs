/*
 * Checks the local ad kit without any window: scripted ad answers, the minimum wait between
 * interstitials, the analytics file and the settings file. A test picks an answer through Kit,
 * shows ads with requests tracked by an Outcome, and advances the runtime in steps of 1/60 s,
 * because answers arrive during frames and not inside the show call. All runtimes of one test
 * share one storage folder, so a test can shut the runtime down, build another and see what
 * survived on disk.
 */
using System.Text.Json;
using Carom.Engine.Core;
using Carom.Platform;

namespace Carom.Tests.Platform;

public sealed class LocalAdKitTests : IDisposable
{
    readonly string storage = Path.Combine(Path.GetTempPath(), "carom-adkit-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the persistence tests shut it down and put another runtime on the same
    /// folder; Dispose shuts down whichever is current.
    /// </summary>
    Runtime rt;

    public LocalAdKitTests()
    {
        Directory.CreateDirectory(storage);
        rt = NewRuntime();
    }

    Runtime NewRuntime() => new(new RuntimeOptions { Headless = true, StoragePath = storage });

    public void Dispose()
    {
        rt.Shutdown();
        // A folder that cannot be removed because of an IO error must not turn a passed test into
        // a failed one.
        try { Directory.Delete(storage, true); } catch (IOException) { }
    }

    /// <summary>
    /// The kit belongs to the current runtime, so call this again after a restart; an older
    /// reference would still point at the kit that was shut down.
    /// </summary>
    LocalAdKit Kit(AdAnswer answer)
    {
        var kit = rt.GetSystem<LocalAdKit>();
        kit.Answer = answer;
        return kit;
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(1f / 60f);
    }

    sealed class Outcome
    {
        public int Rewards, Closes, Failures;
        /// <summary>
        /// The counters alone cannot show sequence; this list proves that the reward comes before
        /// the close.
        /// </summary>
        public readonly List<string> Order = new();

        /// <summary>
        /// Subscribes before the ad is shown and returns the same request, so the call can be
        /// wrapped around the argument of a show call.
        /// </summary>
        public AdRequest Track(AdRequest r)
        {
            r.RewardReceived += (_, _) => { Rewards++; Order.Add("reward"); };
            r.Closed += _ => { Closes++; Order.Add("closed"); };
            r.FailedToDisplay += (_, _) => { Failures++; Order.Add("failed"); };
            return r;
        }
    }

    [Theory]
    [InlineData(AdAnswer.Reward, 1, 1, 0)]
    [InlineData(AdAnswer.Close, 0, 1, 0)]
    [InlineData(AdAnswer.Fail, 0, 0, 1)]
    public void Rewarded_PaysOnlyWhenWatched_AndAnswersExactlyOnce(AdAnswer answer, int rewards, int closes, int failures)
    {
        var kit = Kit(answer);
        var o = new Outcome();
        kit.ShowRewarded(o.Track(new AdRequest { SendAnalytics = true, Level = 3 }), -1);
        Assert.Empty(o.Order); // never inside the show call
        // Three seconds, well past the one second of simulated play, so that a second, unwanted
        // answer would also be counted.
        Frames(180);
        Assert.Equal((rewards, closes, failures), (o.Rewards, o.Closes, o.Failures));
        Assert.False(kit.IsShowingAd);
        if (rewards == 1) Assert.Equal(new[] { "reward", "closed" }, o.Order);
    }

    [Fact]
    public void ScriptedAnswers_ComeAfterTheSimulatedPlayTime()
    {
        var kit = Kit(AdAnswer.Reward);
        var o = new Outcome();
        kit.ShowRewarded(o.Track(new AdRequest()));
        // The simulated play lasts 60 frames of 1/60 s: after 59 the ad is still up and unpaid,
        // and the next frame pays.
        Frames(59);
        Assert.True(kit.IsShowingAd);
        Assert.Equal(0, o.Rewards);
        Frames(1);
        Assert.Equal(1, o.Rewards);
    }

    [Fact]
    public void Interstitials_CloseEvenInRewardMode_AndASecondShowWhileOneRuns_Fails()
    {
        var kit = Kit(AdAnswer.Reward);
        var first = new Outcome();
        var second = new Outcome();
        kit.ShowInterstitial(first.Track(new AdRequest()));
        kit.ShowInterstitial(second.Track(new AdRequest()));
        // The refusal of the second show arrives within two frames, while the first ad still has
        // most of its second to run.
        Frames(2);
        Assert.Equal(1, second.Failures);
        Frames(60);
        Assert.Equal((0, 1, 0), (first.Rewards, first.Closes, first.Failures));
    }

    [Fact]
    public void AnInterstitialSoonerThanTheMinimumIntervalAfterTheLastAdClosed_IsRefused()
    {
        // 30 s by default, counted from the close of the last advertisement of either kind.
        var kit = Kit(AdAnswer.Close);
        var errors = new List<int>();
        AdRequest Interstitial(Outcome o)
        {
            var r = o.Track(new AdRequest());
            r.FailedToDisplay += (_, e) => errors.Add(e);
            kit.ShowInterstitial(r);
            return r;
        }

        var first = new Outcome();
        Interstitial(first);
        Frames(61); // shown, closed after the scripted second
        Assert.Equal(1, first.Closes);

        var soon = new Outcome();
        Interstitial(soon);
        Frames(2);
        Assert.Equal((0, 1), (soon.Closes, soon.Failures));
        // Checking the code as well as the count proves that the cap refused this show, and not an
        // ad that was still running.
        Assert.Equal(new[] { LocalAdKit.ErrorFrequencyCapped }, errors);
        Assert.False(kit.IsShowingAd);

        // A rewarded advertisement is the player's choice: never capped, and it restarts the wait.
        Frames(60 * 20);
        var rewarded = new Outcome();
        // Only about 20 s have passed since the interstitial closed, so this show would be refused
        // if the 30 s cap applied to rewarded ads.
        kit.ShowRewarded(rewarded.Track(new AdRequest()));
        Frames(61);
        Assert.Equal((1, 0), (rewarded.Closes, rewarded.Failures));
        Frames(60 * 20);
        var afterRewarded = new Outcome();
        // About 41 s after the first interstitial closed but only 20 s after the rewarded ad did:
        // the refusal shows that the wait counts from the later close.
        Interstitial(afterRewarded);
        Frames(2);
        Assert.Equal(1, afterRewarded.Failures);

        Frames(60 * 10); // 30 s since the rewarded one closed
        var late = new Outcome();
        // The refused attempt ten seconds ago did not restart the wait, otherwise this show would
        // fail too.
        Interstitial(late);
        Frames(61);
        Assert.Equal((1, 0), (late.Closes, late.Failures));
    }

    [Fact]
    public void HeadlessWithoutAnAnswer_FailsEveryShow()
    {
        // Answer is deliberately left unset here, unlike in the tests that go through Kit.
        var kit = rt.GetSystem<LocalAdKit>();
        var o = new Outcome();
        kit.ShowInterstitial(o.Track(new AdRequest()));
        Frames(2);
        Assert.Equal(1, o.Failures);
    }

    [Fact]
    public void TheAnalyticsFile_HoldsExactlyTheEventsSent_WithTheirTypes()
    {
        var kit = Kit(AdAnswer.Reward);
        kit.LevelStarted(new Dictionary<string, object> { ["level"] = 1, ["total_game"] = 0, ["interstitial_before_level_complete"] = 0 });
        // One frame between the first two events gives them different stamps: frame 0 at time 0.0,
        // then frame 1 at 1f / 60f, written as 0.016666668.
        Frames(1);
        kit.LevelComplete(new Dictionary<string, object> { ["level"] = 1, ["total_game"] = 1, ["interstitial_frequency"] = 30f, ["interstitial_before_level_complete"] = 0 });
        kit.LevelFailed(new Dictionary<string, object> { ["level"] = 2, ["reason"] = "out_of_ammo", ["interstitial_before_level_complete"] = 0 });
        kit.CustomEvent("gun_unlock_with_coin", new Dictionary<string, object> { ["gun_type"] = "ak47", ["level"] = 2, ["interstitial_before_level_complete"] = 1 });
        var request = new AdRequest { SendAnalytics = true, Level = 1 }.SetParameter("rv_type", "multiply_coin").SetParameter("interstitial_before_level_complete", 0);
        kit.ShowRewarded(request);
        kit.ShowRewarded(new AdRequest { SendAnalytics = false, Level = 1 }); // fails, unreported
        Frames(70);

        // The runtime is still running, so the events must already be on disk and not wait for
        // shutdown.
        var lines = File.ReadAllLines(Path.Combine(storage, "analytics.jsonl"));
        Assert.Equal(
            new[] { "level_started", "level_complete", "level_failed", "gun_unlock_with_coin", "ad_rewarded_shown", "ad_reward_received", "ad_closed" },
            lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        // The float 30f keeps its decimal point, while the integers in the same event are written
        // without one.
        Assert.Contains("\"interstitial_frequency\":30.0,", lines[1]);
        Assert.Contains("\"params\":{\"level\":1,\"total_game\":0,", lines[0]);
        Assert.StartsWith("{\"frame\":0,\"time\":0.0,", lines[0]);
        Assert.StartsWith("{\"frame\":1,\"time\":0.016666668,", lines[1]);
        // The level comes first and the other parameters follow in the order they were set.
        Assert.Contains("\"params\":{\"level\":1,\"rv_type\":\"multiply_coin\",\"interstitial_before_level_complete\":0}", lines[4]);
        var closed = JsonDocument.Parse(lines[6]).RootElement;
        Assert.Equal(JsonValueKind.Number, closed.GetProperty("frame").ValueKind);
        Assert.Equal("rewarded", closed.GetProperty("params").GetProperty("ad_type").GetString());
    }

    [Fact]
    public void TheAnalyticsFile_IsAppendedAcrossRuns()
    {
        Kit(AdAnswer.Close).CustomEvent("one", new Dictionary<string, object>());
        // The first runtime must be shut down before another opens the same storage; the second
        // then adds its line after the existing one.
        rt.Shutdown();
        rt = NewRuntime();
        Kit(AdAnswer.Close).CustomEvent("two", new Dictionary<string, object> { ["x"] = 1.5 });
        var lines = File.ReadAllLines(Path.Combine(storage, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        Assert.Contains("\"params\":{\"x\":1.5}", lines[1]);
    }

    /// <summary>
    /// A whole float gains ".0", in exponent form too, where it goes before the E. JSON has no NaN,
    /// so that value becomes null.
    /// </summary>
    [Theory]
    [InlineData(30f, "30.0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(1e20f, "1.0E+20")]
    [InlineData(float.NaN, "null")]
    public void Floats_AlwaysCarryADecimalPoint(float value, string expected) =>
        Assert.Equal(expected, AnalyticsLog.Float(value));

    /// <summary>
    /// A target for remote values with a public field, a property, and a field that no remote value
    /// names.
    /// </summary>
    sealed class PlayerConfigLike
    {
        public int beforeLevelComplete;
        public string Name { get; set; } = "";
        public float untouched = 7f;
    }

    [Fact]
    public void SettingsAndRemoteConfig_ComeFromTheFile_OrTheDefaults()
    {
        var kit = Kit(AdAnswer.Close);
        Assert.Equal((30f, 30f, 2), (kit.MinimumInterstitialInterval, kit.RewardVideoInterstitialInterval, kit.InterstitialStartLevel));
        var cfg = new PlayerConfigLike { beforeLevelComplete = 5 };
        kit.LoadRemoteConfig(cfg);
        // Without a settings file the built-in remote value 0 still overwrites the 5 set above.
        Assert.Equal(0, cfg.beforeLevelComplete);

        rt.Shutdown();
        // The file must exist before the next runtime's kit reads its settings. It leaves out
        // rewardVideoInterstitialInterval, which therefore keeps its default of 30.
        File.WriteAllText(Path.Combine(storage, "kit-settings.json"), """
            { "minimumInterstitialInterval": 12.5, "interstitialStartLevel": 0,
              "remoteConfig": { "beforeLevelComplete": 1, "Name": "b" } }
            """);
        rt = NewRuntime();
        kit = Kit(AdAnswer.Close);
        Assert.Equal((12.5f, 30f, 0), (kit.MinimumInterstitialInterval, kit.RewardVideoInterstitialInterval, kit.InterstitialStartLevel));
        bool initialised = false;
        // The callback runs inside this call, with no frame in between, so the config is already
        // filled when the asserts read it.
        kit.WhenInitialized(() => { initialised = true; kit.LoadRemoteConfig(cfg); });
        Assert.True(initialised);
        Assert.Equal((1, "b", 7f), (cfg.beforeLevelComplete, cfg.Name, cfg.untouched));
    }

    /// <summary>
    /// Each row breaks one rule: syntax, root type, value type, range, whole number, known name, or
    /// a plain remote value. The misspelt setting name is intended, since an unknown name has to be
    /// reported.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("{ \"minimumInterstitialInterval\": \"soon\" }", "\"minimumInterstitialInterval\" must be a number")]
    [InlineData("{ \"rewardVideoInterstitialInterval\": -1 }", "must be between 0 and 86400")]
    [InlineData("{ \"interstitialStartLevel\": 1.5 }", "\"interstitialStartLevel\" must be a whole number")]
    [InlineData("{ \"minimumInterstitalInterval\": 10 }", "unknown setting \"minimumInterstitalInterval\"")]
    [InlineData("{ \"remoteConfig\": { \"beforeLevelComplete\": [1] } }", "remote value \"beforeLevelComplete\"")]
    public void AMalformedSettingsFile_GetsOneMessage_AndTheDefaults(string text, string expected)
    {
        File.WriteAllText(Path.Combine(storage, "kit-settings.json"), text);
        var errors = new StringWriter();
        var s = KitSettings.Load(storage, errors);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
        Assert.Contains("kit-settings.json", lines[0]);
        // One bad entry still leaves a usable result: the intervals, the start level and the
        // remote value all hold their defaults.
        Assert.Equal((30f, 30f, 2), (s.MinimumInterstitialInterval, s.RewardVideoInterstitialInterval, s.InterstitialStartLevel));
        Assert.Equal(0L, s.Remote["beforeLevelComplete"]);
    }
}
