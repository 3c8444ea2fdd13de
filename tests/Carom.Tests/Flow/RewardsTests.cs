/*
 * Checks what follows a win or a skip request: coins paid, gun offers and their progress bar, and
 * when interstitial and rewarded advertisements are shown. FakeAdKit answers a rewarded show at
 * once, or with Answer.Hold keeps it open so that the test raises the reward or failure itself at
 * a chosen moment. Most tests win through FlowHarness, press a button on the screen that opens,
 * let time pass, then compare the saved data, the visible screens and the kit's records. Several
 * cover answers that arrive late, after the level has ended or been claimed.
 */
namespace Carom.Tests.Flow;

/// <summary>What a won level pays, the gun offers and the advertisement placements.</summary>
public sealed class RewardsTests
{
    /// <summary>
    /// The plain payment for one win. Its size matters to the multiplied claims below, where the
    /// product can be too large for a 32-bit float to hold exactly.
    /// </summary>
    const int MoneyPerLevel = 16777215;

    [Fact]
    public void GunProgress_FollowsFirstAtThree_ThenEveryFour()
    {
        // The pistol is never offered, which leaves two guns for the two offers expected in nine
        // wins. The single level reopens after each win, so only the win count changes.
        using var h = new FlowHarness(levels: new[] { FlowHarness.TwoShooters }, unlockFirstAt: 3, every: 4,
            guns: new[] { "pistol", "shotgun", "ak47" });
        var seen = new List<string>();
        for (int win = 1; win <= 9; win++)
        {
            h.Win();
            if (h.Lc.UnlockedUIController.SceneObject.ActiveInHierarchy)
            {
                Assert.False(h.Lc.Completed.LevelCompletedUI.ActiveInHierarchy);
                seen.Add("offer " + h.Lc.UnlockedUIController.GunName);
            }
            else
            {
                var s = h.Lc.Completed.GunProgressSlider;
                // One frame of the 1-second tween has run when the screen opens.
                float startValue = MathF.Round(s.Value);
                // Lets the one-second tween finish, so that s.Value is the bar's final value when
                // it goes into the text.
                h.Seconds(1.1f);
                seen.Add($"bar {s.MinValue}..{s.MaxValue} from {startValue} to {s.Value}");
            }
            LevelFlowTests.ClaimWhateverIsShown(h);
            h.Seconds(0.5f);
            // Turning down the offer after win 4 sets LastUnlockedLevel to 4 + 1 = 5, which
            // becomes the lower end of the next bar.
            if (win == 4) Assert.Equal(5, h.Data.LastUnlockedLevel);
        }
        // The bar ends at 3 for the first two wins. At the third it ends at 4, and the offer comes
        // with win 4. The next bar runs from 5 to 5 + 4 = 9, so the second offer comes with win 9.
        Assert.Equal("bar 0..3 from 0 to 1", seen[0]);
        Assert.Equal("bar 0..3 from 1 to 2", seen[1]);
        Assert.Equal("bar 0..4 from 2 to 3", seen[2]);
        Assert.StartsWith("offer ", seen[3]);
        // Four levels were won before this one, but the bar begins at 5, so its start shows as 5
        // and the fifth win does not move it.
        Assert.Equal("bar 5..9 from 5 to 5", seen[4]);
        Assert.Equal("bar 5..9 from 5 to 6", seen[5]);
        Assert.Equal("bar 5..9 from 7 to 8", seen[7]);
        Assert.StartsWith("offer ", seen[8]);
        Assert.NotEqual("offer pistol", seen[3]);
    }

    [Fact]
    public void AllGunsUnlocked_NeverOffers_AndHidesTheProgressPanel()
    {
        // First at 0 and then every win would make an offer due at once; only the lack of a locked
        // gun holds it back.
        using var h = new FlowHarness(levels: new[] { FlowHarness.TwoShooters }, unlockFirstAt: 0, every: 1,
            guns: new[] { "pistol", "shotgun" }, record: d => d.UnlockedGuns.Add("shotgun"));
        h.Win();
        Assert.False(h.Lc.UnlockedUIController.SceneObject.ActiveInHierarchy);
        Assert.True(h.Lc.Completed.LevelCompletedUI.ActiveInHierarchy);
        Assert.False(h.Lc.Completed.GunProgressUI.ActiveSelf);
    }

    [Theory]
    [InlineData(-3f, 2 * MoneyPerLevel)]   // at an end: x2
    [InlineData(3f, 2 * MoneyPerLevel)]
    [InlineData(0f, 83886072)]             // at the centre: x5, as near as 32-bit floats come to 83886075
    [InlineData(1.5f, 58720252)]           // half way: x3.5
    public void FirstWin_PaysTheMultipliedClaimWithoutAnAdvertisement(float needle, int expected)
    {
        using var h = new FlowHarness();
        h.Win();
        // MoneyMultiply is the needle's position, not the factor. The factor is 5 at the centre
        // and drops by one for each unit to either side: 5 - 1.5 = 3.5 and 5 - 3 = 2. Floats near
        // 83886075 are 8 apart, so that product lands on 83886072; near 58720252.5 they are 4
        // apart, which gives 58720252.
        h.Lc.Rewards.MoneyMultiply = needle;   // where the player stops it
        h.Lc.Completed.LevelCompletedUIClaimMultiplyButton.OnClick.Invoke();
        Assert.Empty(h.Kit.RewardedShows);
        Assert.Equal(expected, h.Lc.Rewards.earnMoney);
        // The click only fills earnMoney. The saved 100 coins change a moment later, when the
        // amount is transferred and earnMoney goes back to 0.
        Assert.Equal(100, h.Data.Money);
        h.Seconds(0.5f);
        Assert.Equal(100 + expected, h.Data.Money);
        Assert.Equal(0, h.Lc.Rewards.earnMoney);
    }

    [Theory]
    [InlineData(FakeAdKit.Answer.Reward, true, false)]
    [InlineData(FakeAdKit.Answer.Fail, false, true)]
    [InlineData(FakeAdKit.Answer.Close, false, false)]
    public void LaterMultipliedClaim_GoesThroughTheRewardedAdvertisement(FakeAdKit.Answer answer, bool paysMultiplied, bool paysPlain)
    {
        var kit = new FakeAdKit();
        // With five levels already won this is not the first win, so the multiplied claim has to
        // be paid for with an advertisement.
        using var h = new FlowHarness(kit: kit, record: d => { d.TotalLevel = 5; d.Level = 0; d.LastUnlockedLevel = 5; });
        h.Win();
        kit.Rewarded = answer;
        h.Lc.Rewards.MoneyMultiply = -3f;   // the needle at an end: x2
        h.Lc.Completed.LevelCompletedUIClaimMultiplyButton.OnClick.Invoke();
        var show = Assert.Single(kit.RewardedShows);
        Assert.Equal("multiply_coin", show.Params["rv_type"]);
        Assert.Equal(0, show.Params["interstitial_before_level_complete"]);
        Assert.Equal(0, show.Request.Level);
        h.Seconds(0.5f);

        // Harness records start with 100 coins. A reward pays double, a failed display still pays
        // the plain amount, and closing early pays nothing and leaves the completed screen open
        // for another choice.
        int paid = h.Data.Money - 100;
        if (paysMultiplied) Assert.Equal(2 * MoneyPerLevel, paid);
        else if (paysPlain) Assert.Equal(MoneyPerLevel, paid);
        else
        {
            Assert.Equal(0, paid);
            Assert.True(h.Lc.Completed.LevelCompletedUI.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Coins_Saturate_InsteadOfWrappingNegative()
    {
        // Ten coins below the largest int, so adding the level's payment would overflow; the sum
        // must stop at int.MaxValue.
        using var h = new FlowHarness(record: d => { d.Money = int.MaxValue - 10; d.TotalLevel = 5; d.LastUnlockedLevel = 5; });
        h.Win();
        h.Lc.Completed.LevelCompletedUIClaimButton.OnClick.Invoke();
        h.Seconds(0.5f);
        Assert.Equal(int.MaxValue, h.Data.Money);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 0, 0)]
    public void InterstitialPlacement_FollowsBeforeLevelComplete(int placement, int beforeCompletion, int betweenLevels)
    {
        // No minimum interval and a start level of 0 leave the placement value alone to decide: 0
        // shows the interstitial between levels, 1 before the completed screen, 2 at neither
        // point.
        var kit = new FakeAdKit { RemoteBeforeLevelComplete = placement, MinimumInterstitialInterval = 0f, InterstitialStartLevel = 0 };
        using var h = new FlowHarness(kit: kit);
        h.Win();
        Assert.Equal(beforeCompletion, kit.InterstitialShows.Count);
        // Whatever the placement, the completed screen opens and reports the completion.
        Assert.True(h.Lc.Completed.LevelCompletedUI.ActiveInHierarchy);
        var complete = Assert.Single(kit.Of("level_complete"));
        Assert.Equal(1, complete["level"]);
        Assert.Equal(1, complete["total_game"]);
        Assert.Equal(0f, complete["interstitial_frequency"]);
        Assert.Equal(placement, complete["interstitial_before_level_complete"]);

        // On the first win the multiplied claim is free, so it leads to the next level without a
        // rewarded show. That makes this the point where a between-levels interstitial would
        // appear.
        h.Lc.Completed.LevelCompletedUIClaimMultiplyButton.OnClick.Invoke();
        h.Seconds(0.5f);
        Assert.Equal(beforeCompletion + betweenLevels, kit.InterstitialShows.Count);
        Assert.Equal(2, kit.Of("level_started").Count);
        if (kit.InterstitialShows.Count > 0)
        {
            var last = kit.InterstitialShows[^1].Params;
            Assert.Equal(placement, last["interstitial_before_level_complete"]);
        }
    }

    [Fact]
    public void SkipInGame_AsksWithSkip_AndNoReturnsToPlayWithAimingAfterTwoFrameEnds()
    {
        using var h = new FlowHarness();
        h.Tap("GotItButton");
        h.Step(2);
        h.Tap("SkipButton");
        Assert.True(h.Lc.Skip.SkipUI.ActiveInHierarchy);
        Assert.False(h.Shooters[0].AimActive);
        // The panel closes within the click itself, but aiming comes back only after the two
        // frames stepped below.
        h.ButtonNamed("SkipNoButton").Click();
        Assert.False(h.Lc.Skip.SkipUI.ActiveInHierarchy);
        h.Step(2);
        Assert.True(h.Shooters[0].AimActive);
        Assert.Empty(h.Kit.RewardedShows);
    }

    [Fact]
    public void SkipAfterFailure_MakesTheLevelPlayableAgain_AndTheAirStrikeTargetsTheStandingEnemies()
    {
        using var h = new FlowHarness();
        h.Tap("GotItButton");
        h.Fail();
        h.Down(0); // after the failure: not counted
        h.Tap("FailedSkipButton");
        Assert.True(h.Lc.Skip.SkipUI.ActiveInHierarchy);
        Assert.False(h.Lc.Failed.LevelFailedUI.ActiveInHierarchy);
        h.Tap("SkipYesButton");
        var show = Assert.Single(h.Kit.RewardedShows);
        Assert.Equal("failed_skip", show.Params["rv_type"]);
        // The reward reopens the failed level instead of winning it: the level is no longer ended
        // and the in-game menu returns.
        Assert.False(h.Lc.LevelEnded);
        Assert.False(h.Lc.Skip.SkipUI.ActiveInHierarchy);
        Assert.True(h.Lc.Menu.InGameMenu.ActiveInHierarchy);
        // The enemy that fell while the level stood failed is counted now, so the strike can finish it.
        Assert.Equal(1, h.Lc.DeadEnemiesCount);
        // The first enemy is already counted, so this one makes two of two and ends the level.
        // Without the recount the total would stop at one and the level could not be won.
        h.Down(1);
        Assert.True(h.Lc.LevelEnded);
        h.Seconds(3.5f);
        Assert.True(h.Lc.Completed.LevelCompletedUI.ActiveInHierarchy);
    }

    [Fact]
    public void GunOffer_ClaimRaisesLastUnlockedLevelAtOnce_AndTheRewardMakesTheGunOwnedAndActive()
    {
        // Hold leaves the advertisement unanswered, which separates what the claim does at once
        // from what only the reward does.
        var kit = new FakeAdKit { Rewarded = FakeAdKit.Answer.Hold };
        using var h = new FlowHarness(kit: kit, unlockFirstAt: 1, every: 1, guns: new[] { "pistol", "shotgun" });
        h.Win();
        Assert.True(h.Lc.UnlockedUIController.SceneObject.ActiveInHierarchy);
        Assert.Equal("shotgun", h.Lc.UnlockedUIController.GunName);
        h.Tap("ClaimButton");
        // One level is won, so the value is 1 + 1 = 2, and it is written before the advertisement
        // has given any answer.
        Assert.Equal(2, h.Data.LastUnlockedLevel);
        var show = Assert.Single(kit.RewardedShows);
        Assert.Equal("claim_gun", show.Params["rv_type"]);
        Assert.Equal("shotgun", show.Params["gun_type"]);
        // Closed without reward: the screen stays.
        Assert.True(h.Lc.UnlockedUIController.SceneObject.ActiveInHierarchy);
        // The reward updates the saved guns within this call, so they are read without a step; the
        // screen needs one more frame to close.
        kit.Held!.RaiseRewardReceived("ad", new Carom.Platform.AdReward("gun", 1));
        Assert.Equal("shotgun", h.Data.ActiveGun);
        Assert.Contains("shotgun", h.Data.EarnedGuns);
        Assert.Contains("shotgun", h.Data.UnlockedGuns);
        // The gun must be listed only once among the earned guns, even though it is both claimed
        // and made active.
        Assert.Equal(h.Data.EarnedGuns.Distinct().Count(), h.Data.EarnedGuns.Count);
        h.Step(1);
        Assert.False(h.Lc.UnlockedUIController.SceneObject.ActiveInHierarchy);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WinWhileTheSkipIsAsked_ClosesThePanel_AndALateSkipRewardNeverWinsTheLevelAgain(bool adAlreadyPlaying)
    {
        var kit = new FakeAdKit { Rewarded = FakeAdKit.Answer.Hold };
        using var h = new FlowHarness(kit: kit);
        h.Tap("GotItButton");
        h.Step(3);
        h.Tap("SkipButton");
        // In one case the advertisement is requested before the win, in the other by the stale
        // press after it. Either way kit.Held is set when the late reward is raised below.
        if (adAlreadyPlaying) h.Tap("SkipYesButton");
        // The shot that was already on its way downs both enemies.
        h.Win();
        Assert.False(h.Lc.Skip.SkipUI.ActiveInHierarchy);
        // The harness has one level here, so Level wraps back to 0 while TotalLevel becomes 1. A
        // second win would show as TotalLevel 2, which is what the same comparison after the
        // reward rules out.
        Assert.Equal((0, 1), (h.Data.Level, h.Data.TotalLevel));

        if (!adAlreadyPlaying) h.Lc.Skip.SkipUIYesButton.OnClick.Invoke(); // a stale press on the closed panel
        kit.Held!.RaiseRewardReceived("ad", new Carom.Platform.AdReward("reward", 1));
        // Long enough for a second win's turn and two-second wait to run out, if the reward had
        // started one.
        h.Seconds(4f);
        Assert.Equal((0, 1), (h.Data.Level, h.Data.TotalLevel));
        Assert.True(h.Lc.LevelEnded);
        Assert.True(h.Lc.Completed.LevelCompletedUI.ActiveInHierarchy);
        Assert.False(h.Lc.Menu.InGameMenu.ActiveInHierarchy);
        Assert.Single(kit.Of("level_complete"));
    }

    [Fact]
    public void SkipPaidDuringTheLastShotsGrace_IsNotFailedForWantOfAmmunition()
    {
        using var h = new FlowHarness();
        h.Tap("GotItButton");
        h.Step(3);
        for (int i = 0; i < 4; i++) h.Shoot();
        h.Seconds(1f);
        h.Tap("SkipButton");
        h.Tap("SkipYesButton"); // the advertisement pays at once
        // With the second before the skip this makes 3.5 s since the last shot, beyond the
        // three-second grace, so the failure would have been reported by now had the paid skip not
        // cancelled it.
        h.Seconds(2.5f);
        Assert.Empty(h.Kit.Of("level_failed"));
        Assert.False(h.Lc.LevelEnded);
        Assert.False(h.Lc.Failed.LevelFailedUI.ActiveInHierarchy);
        // The strike's work is what ends it: the level is won as usual.
        h.Win();
        Assert.True(h.Lc.Completed.LevelCompletedUI.ActiveInHierarchy);
    }

    [Fact]
    public void GraceRunsOutWhileTheSkipIsAsked_NoReturnsToTheFailedScreen_WithAimingOff()
    {
        using var h = new FlowHarness();
        h.Tap("GotItButton");
        h.Step(3);
        for (int i = 0; i < 4; i++) h.Shoot();
        h.Tap("SkipButton");
        // The grace keeps running while the question is open, and the failed screen appears when
        // it ends.
        h.Seconds(3.1f);
        Assert.True(h.Lc.Failed.LevelFailedUI.ActiveInHierarchy);
        h.ButtonNamed("SkipNoButton").Click();
        // Refusing a skip in play gives aiming back after two frames. Three are stepped here to
        // show that after a failure it stays off.
        h.Step(3);
        Assert.True(h.Lc.Failed.LevelFailedUI.ActiveInHierarchy);
        Assert.False(h.Lc.Menu.InGameMenu.ActiveInHierarchy);
        Assert.False(h.Shooters[0].AimActive);
    }

    [Theory]
    [InlineData(FakeAdKit.Answer.Reward)]
    [InlineData(FakeAdKit.Answer.Fail)]
    public void MultipliedClaimAnsweredAfterThePlainClaim_IsDropped_SoOneLevelOpens(FakeAdKit.Answer late)
    {
        var kit = new FakeAdKit { Rewarded = FakeAdKit.Answer.Hold };
        using var h = new FlowHarness(kit: kit, record: d => { d.TotalLevel = 5; d.LastUnlockedLevel = 5; });
        h.Win();
        // The held advertisement leaves this claim open, so the plain claim below can overtake it.
        h.Lc.Completed.LevelCompletedUIClaimMultiplyButton.OnClick.Invoke();
        h.Seconds(3.1f);
        h.Tap("ClaimButton");
        // Answered in time, a reward would pay double and a failed display the plain amount, and
        // both would open the next level. Both therefore have to be dropped once the plain claim
        // has been taken.
        if (late == FakeAdKit.Answer.Reward) kit.Held!.RaiseRewardReceived("ad", new Carom.Platform.AdReward("reward", 1));
        else kit.Held!.RaiseFailedToDisplay("ad", 2);
        h.Seconds(1f);
        // Two starts are the first level and the one after the claim. A third start, a second
        // loaded level scene or more than one plain payment would mean the late answer had been
        // acted on.
        Assert.Equal(2, kit.Of("level_started").Count);
        Assert.Single(h.Rt.Scenes.Loaded, s => s.Path.Contains("/Levels/"));
        Assert.Equal(100 + MoneyPerLevel, h.Data.Money);
    }
}
