/*
 * Checks how the ad window treats the player, by stepping a headless runtime frame by frame and
 * tapping buttons through a scripted pointer. A test shows an ad with a request whose events feed
 * two counters, installs a script where a tap is needed, advances frames, then compares the
 * counters. xUnit builds a new instance for each test, so runtime, kit and counters start fresh.
 */
using Carom.Engine.Core;
using Carom.Engine.Input;
using Carom.Engine.UI;
using Carom.Platform;

namespace Carom.Tests.Platform;

/// <summary>The window's advertisement, driven by the input script (no drawing happens in tests).</summary>
public sealed class AdOverlayTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions { Headless = true, StoragePath = Path.Combine(Path.GetTempPath(), "carom-overlay-" + Guid.NewGuid().ToString("N")) });
    readonly LocalAdKit kit;
    int rewards, closes;

    public AdOverlayTests()
    {
        // Headless, so nothing native is touched; the window's answer is asked for explicitly.
        kit = rt.GetSystem<LocalAdKit>();
        kit.Answer = AdAnswer.Window;
    }

    public void Dispose() => rt.Shutdown();

    AdRequest Request()
    {
        var r = new AdRequest();
        r.RewardReceived += (_, _) => rewards++;
        r.Closed += _ => closes++;
        return r;
    }

    void Script(string text)
    {
        var s = ScriptedInput.Parse(text);
        // The locator lets a script line name a button instead of giving coordinates.
        s.ButtonLocator = rt.GetSystem<UiSystem>().LocateButton;
        rt.Pointer.Source = s;
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) rt.Frame(1f / 60f);
    }

    [Fact]
    public void Rewarded_ClosedBeforeTheEnd_ForfeitsTheReward()
    {
        kit.ShowRewarded(Request());
        Script("60 tap AdClose");
        Frames(70);
        Assert.Equal((0, 1), (rewards, closes));
        Assert.False(kit.IsShowingAd);
        Assert.Null(rt.Find("AdOverlay"));
    }

    [Fact]
    public void Rewarded_WatchedToTheEnd_PaysOnceAndClosesItself()
    {
        kit.ShowRewarded(Request());
        // 300 frames make 5 s and pay nothing yet; the reward falls within the next 60.
        Frames(5 * 60);
        Assert.Equal(0, rewards);
        Frames(60);
        Assert.Equal((1, 1), (rewards, closes));
        Assert.Null(rt.Find("AdOverlay"));
    }

    [Fact]
    public void Interstitial_OffersItsCloseButtonOnlyAfterTheCountdown()
    {
        kit.ShowInterstitial(Request());
        Frames(2);
        Assert.Null(rt.GetSystem<UiSystem>().LocateButton("AdClose"));
        Frames(3 * 60);
        Assert.NotNull(rt.GetSystem<UiSystem>().LocateButton("AdClose"));
        Assert.True(kit.IsShowingAd);
        // Script frames count from the runtime's start, not from this call: 182 frames have run,
        // so the tap at 200 falls inside the next 20.
        Script("200 tap AdClose");
        Frames(20);
        Assert.Equal((0, 1), (rewards, closes));
    }
}
