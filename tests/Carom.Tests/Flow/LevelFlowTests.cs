/*
 * Drives the main scene through FlowHarness and checks how levels open, count shots and enemies,
 * and end by a win or a failure. A typical test builds a harness with a chosen level list and
 * saved record, acts through taps, shots or downed enemies, steps the clock, then reads the level
 * controller, the saved data and the events recorded by the fake ad kit. Timing is part of what is
 * checked, so the frame and second counts between steps matter. The icon counters and
 * ClaimWhateverIsShown at the end are shared helpers, and RewardsTests uses the latter too.
 */
using Carom.Engine.Core;
using Carom.Levels;
using Carom.Templates;

namespace Carom.Tests.Flow;

/// <summary>Opening levels, counting shots and downed enemies, ending levels, through the real main scene.</summary>
public sealed class LevelFlowTests
{
    [Fact]
    public void FirstLevel_OpensWithoutInterstitial_AndReportsItsStart()
    {
        // A start level below zero and no minimum interval mean that neither limit can account for
        // the missing interstitial.
        var kit = new FakeAdKit { InterstitialStartLevel = -10, MinimumInterstitialInterval = 0f, RemoteBeforeLevelComplete = 0 };
        using var h = new FlowHarness(kit: kit);

        Assert.Empty(kit.InterstitialShows);
        Assert.Equal(FlowHarness.TwoEnemies, h.LoadedLevel);
        var started = Assert.Single(kit.Of("level_started"));
        // The reported level is counted from one, while total_game is the number of levels won so
        // far, still 0 here.
        Assert.Equal(1, started["level"]);
        Assert.Equal(0, started["total_game"]);
        Assert.Equal(0, started["interstitial_before_level_complete"]);
        Assert.Equal("Mission 1", h.Lc.Menu.LevelInfo.Text);
        Assert.Equal(2, h.Lc.TotalEnemyCount);
        Assert.Equal(4, h.Lc.TotalBulletCount);
        Assert.Equal(4, FullIcons(h));
        // The level's camera is raised above the main camera.
        Assert.True(h.Lc.LevelCam!.Priority > h.Lc.MainCam.Priority);
    }

    [Fact]
    public void TransitionScreen_ClosesEightTenthsOfASecondAfterCloseUI()
    {
        using var h = new FlowHarness(open: false);
        // The scene is loaded by hand, without the harness's Open, so that the frames around the
        // level's arrival can be watched one by one. That is also why h.Lc has to be filled in
        // here.
        h.Rt.Scenes.LoadScene("Scenes/Concept");
        h.Step(1);
        h.Lc = h.Rt.FindFirst<Carom.Controllers.LevelController>()!;
        var transition = h.Lc.TranstitionUIController.SceneObject;
        int closedAt = -1;
        // Records the frame in which a level scene arrives; it stays -1 until then, which the loop
        // below uses as its stop condition.
        h.Rt.Scenes.SceneLoaded += (s, _) => { if (s.Path.Contains("/Levels/")) closedAt = h.Rt.Clock.FrameCount; };
        for (int i = 0; i < 5 && closedAt < 0; i++)
        {
            h.Step(1);
            if (closedAt < 0) Assert.True(transition.ActiveInHierarchy);
        }
        Assert.True(closedAt > 0);
        // 0.8 s is 48 frames; the screen goes at the end of the frame in which the wait ends.
        h.Step(47);
        Assert.True(transition.ActiveInHierarchy);
        // 47 + 2 = 49 frames after the level loaded, one past the 48-frame wait, so the screen
        // must be gone by now.
        h.Step(2);
        Assert.False(transition.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FourthShot_TurnsAimingOff_AndFailsThreeSecondsLater_UnlessWonMeanwhile(bool winInGrace)
    {
        using var h = new FlowHarness();
        h.Tap("GotItButton");
        h.Step(3);
        for (int i = 0; i < 4; i++) h.Shoot();
        h.Step(1);
        Assert.Equal(0, FullIcons(h));
        Assert.Equal(4, EmptyIcons(h));
        Assert.False(h.Shooters[0].AimActive);

        // The two waits bracket the three-second grace: nothing has failed after 2.9 s, and 0.2 s
        // more carries the clock past the limit. Downing both enemies between them ends the level
        // as a win, so the pending failure must not be reported.
        h.Seconds(2.9f);
        Assert.Empty(h.Kit.Of("level_failed"));
        if (winInGrace) { h.Down(0); h.Down(1); }
        h.Seconds(0.2f);

        if (winInGrace)
        {
            Assert.Empty(h.Kit.Of("level_failed"));
            return;
        }
        var failed = Assert.Single(h.Kit.Of("level_failed"));
        Assert.Equal(1, failed["level"]);
        Assert.Equal("out_of_ammo", failed["reason"]);
        Assert.Equal(0, failed["interstitial_before_level_complete"]);
        Assert.True(h.Lc.Failed.LevelFailedUI.ActiveInHierarchy);
        Assert.False(h.Lc.Menu.InGameMenu.ActiveInHierarchy);
        Assert.Equal("Mission 1", h.Lc.Failed.LevelFailedILevelInfo.Text);
    }

    [Fact]
    public void AfterFailure_DownedEnemiesAreNotCounted_AndShooterDeathChangesNothing()
    {
        using var h = new FlowHarness();
        h.Fail();
        h.Down(0);
        h.Step(2);
        Assert.Equal(0, h.Lc.DeadEnemiesCount);
        // The level has already ended, so the shooter's death must add neither a second
        // level_failed nor a level_complete.
        h.Lc.PlayerDie();
        Assert.Single(h.Kit.Of("level_failed"));
        Assert.DoesNotContain(h.Kit.Events, e => e.Event == "level_complete");
    }

    [Fact]
    public void Retry_OpensTheSameLevelAgain_ReportsItsStart_AndRebuildsTheIcons()
    {
        using var h = new FlowHarness();
        h.Tap("GotItButton");
        h.Fail();
        Assert.Equal(0, FullIcons(h));

        h.Tap("RetryButton");
        h.Seconds(0.5f);
        Assert.Equal(FlowHarness.TwoEnemies, h.LoadedLevel);
        Assert.Equal(2, h.Kit.Of("level_started").Count);
        Assert.False(h.Lc.LevelEnded);
        Assert.Equal(4, FullIcons(h));
        Assert.Equal(0, EmptyIcons(h));
        Assert.False(h.Lc.Failed.LevelFailedUI.ActiveInHierarchy);
        Assert.True(h.Lc.Menu.InGameMenu.ActiveInHierarchy);
        // Still the first play of level 1 (ActiveLevelIndex equals TotalLevel): the hint shows again.
        Assert.True(h.Lc.HintUI.Exists() && h.Lc.HintUI!.ActiveInHierarchy);
    }

    [Fact]
    public void Wins_AdvanceLevelWithWrapAround_WhileTotalLevelCountsOn()
    {
        using var h = new FlowHarness(levels: new[] { FlowHarness.TwoShooters, FlowHarness.TwoEnemies });
        var seen = new List<(int Level, int Total, string Scene)>();
        for (int win = 0; win < 3; win++)
        {
            h.Win();
            // The scene is left empty because the next level opens only after the win's screen is
            // answered. The tuple is a value, so the entry is replaced through "with" once the
            // scene is known.
            seen.Add((h.Data.Level, h.Data.TotalLevel, ""));
            ClaimWhateverIsShown(h);
            h.Seconds(0.5f);
            seen[^1] = seen[^1] with { Scene = h.LoadedLevel };
        }
        // With two levels, Level runs 1, 0, 1 while TotalLevel runs 1, 2, 3. The mission label is
        // TotalLevel + 1, here 4, and the reported level is Level + 1, here 2.
        Assert.Equal(new[]
        {
            (1, 1, FlowHarness.TwoEnemies),
            (0, 2, FlowHarness.TwoShooters),
            (1, 3, FlowHarness.TwoEnemies),
        }, seen);
        // After the wrap the mission number and the catalogue level differ.
        Assert.Equal("Mission 4", h.Lc.Menu.LevelInfo.Text);
        Assert.Equal(2, h.Kit.Of("level_started")[^1]["level"]);
    }

    [Fact]
    public void TotalLevel_StopsAtTheLargestCount_AndIsSavedSo()
    {
        // One below the largest int: the first win brings TotalLevel to 2147483647 and the second
        // must leave it there instead of wrapping to a negative number.
        using var h = new FlowHarness(levels: new[] { FlowHarness.TwoShooters, FlowHarness.TwoEnemies },
            record: d => (d.TotalLevel, d.LastUnlockedLevel) = (int.MaxValue - 1, int.MaxValue - 1));
        Assert.Equal("Mission 2147483647", h.Lc.Menu.LevelInfo.Text);
        for (int win = 0; win < 2; win++)
        {
            h.Win();
            Assert.Equal(int.MaxValue, h.Data.TotalLevel);
            ClaimWhateverIsShown(h);
            h.Seconds(0.5f);
        }
        // Reads the save back from disk, so the limit is checked in the stored record and not just
        // in memory. The label, one more than TotalLevel, then shows 2147483648, which does not
        // fit in an int.
        Assert.Equal(int.MaxValue, Carom.Models.GameDataFile.Load(Path.Combine(h.Storage, "GameData.save")).Data.TotalLevel);
        Assert.Equal("Mission 2147483648", h.Lc.Menu.LevelInfo.Text);
        Assert.True(h.Data.LastUnlockedLevel >= 0, "the gun offer's count never wraps either");
    }

    [Fact]
    public void CameraPriorities_KeepTheirOrder_PastTheThirtyTwoBitRange()
    {
        using var h = new FlowHarness();
        // Where about 28 level changes in one run leave the main camera (its priority doubles each time).
        h.Lc.MainCam.Priority = 1 << 30;
        for (int change = 0; change < 3; change++)
        {
            h.Lc.Failed.LevelFailedUIButton.OnClick.Invoke(); // retry: the same level opens again
            // One frame after the retry the main camera must be on top, and half a second later
            // the new level's camera. Both comparisons have to hold in each round, or the view
            // would stay on the wrong camera.
            h.Step(1);
            Assert.True(h.Lc.MainCam.Priority > h.Lc.LevelCam!.Priority, "the view goes back to the main camera");
            h.Seconds(0.5f);
            Assert.True(h.Lc.LevelCam!.Priority > h.Lc.MainCam.Priority, "the view goes to the new level's camera");
        }
    }

    [Fact]
    public void RecordPastTheCatalogue_PlaysLevelModuloItsSize()
    {
        // 5 modulo 2 is 1, so the second level of the list opens.
        using var h = new FlowHarness(levels: new[] { FlowHarness.TwoEnemies, FlowHarness.TwoShooters }, record: d => d.Level = 5);
        Assert.Equal(FlowHarness.TwoShooters, h.LoadedLevel);
        Assert.Equal(1, h.Lc.ActiveLevelIndex);
        h.Win();
        // The win moves on from index 1, and (1 + 1) modulo 2 is 0.
        Assert.Equal(0, h.Data.Level);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    public void RealFigures_FriendlyFireIsOffBelowActivateFriendlyFire_AndDowningTheEnemyWins(int index, bool friendlyFireOff)
    {
        // The same scene is repeated four times so that indexes 0 and 3 are both valid and differ
        // only in their place relative to ActivateFriendlyFire, which is 3.
        var levels = Enumerable.Repeat(FlowHarness.RealFigures, 4).ToArray();
        using var h = new FlowHarness(levels: levels, record: d => { d.Level = index; d.TotalLevel = index; d.LastUnlockedLevel = index; });
        Assert.Equal(3, h.Lc.ActivateFriendlyFire);
        var shooter = Assert.Single(h.Shooters);
        Assert.NotEmpty(shooter.Atoms);
        // Friendly fire is observed through the shooter's own atoms: when it is off none of them
        // has a collider, and at index 3 at least one does.
        bool anyCollider = shooter.Atoms.Any(a => a.GetComponent<Carom.Engine.Physics.Collider>() != null);
        Assert.Equal(friendlyFireOff, !anyCollider);

        h.Step(2);
        h.Shoot();
        Assert.Equal(1, h.Lc.UsedBulletCount);
        h.Win();
        Assert.Equal(index + 1, h.Data.TotalLevel);
        // Either screen counts as a win here, since a gun offer can take the place of the
        // completed screen.
        Assert.True(h.Lc.Completed.LevelCompletedUI.ActiveInHierarchy || h.Lc.UnlockedUIController.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TwoShooters_TurnAsideOneAfterTheOther_BeforeTheTwoSecondWait()
    {
        using var h = new FlowHarness(levels: new[] { FlowHarness.TwoShooters });
        h.Down(0);
        Assert.True(h.Lc.LevelEnded);
        // 0.5 s and 30 frames make one second, by which time the first shooter has turned and the
        // second has not moved. Another 31 frames complete the second turn. The in-game menu is
        // still open then, and closes only after the further two-second wait.
        h.Seconds(0.5f);
        h.Step(30);
        float Yaw(int i) => h.Shooters[i].Transform.LocalEulerAngles.Y;
        Assert.Equal(-93f, Normalise(Yaw(0)), 1);
        Assert.Equal(0f, Normalise(Yaw(1)), 1);
        h.Step(31);
        Assert.Equal(-93f, Normalise(Yaw(1)), 1);
        Assert.All(h.Shooters, s => Assert.False(s.AimActive));
        Assert.True(h.Lc.Menu.InGameMenu.ActiveInHierarchy);
        h.Seconds(2.1f);
        Assert.False(h.Lc.Menu.InGameMenu.ActiveInHierarchy);
        Assert.True(h.Lc.Completed.LevelCompletedUI.ActiveInHierarchy);
        Assert.Equal("Mission 1", h.Lc.Completed.LevelCompletedUILevelInfo.Text);
        Assert.Equal("x1", h.Lc.Completed.LevelCompletedUIDeadEnemyCount.Text);
    }

    [Fact]
    public void LevelWithoutEnemies_CanOnlyEndByFailure()
    {
        using var h = new FlowHarness(levels: new[] { FlowHarness.NoEnemy });
        Assert.Equal(0, h.Lc.TotalEnemyCount);
        // Zero downed out of zero enemies must not count as a win, so the level is left running
        // for five seconds before it is failed.
        h.Seconds(5f);
        Assert.False(h.Lc.LevelEnded);
        h.Fail();
        Assert.True(h.Lc.Failed.LevelFailedUI.ActiveInHierarchy);
    }

    [Fact]
    public void HintScreen_TurnsAimingOff_AndItsButtonTurnsItBackOnAfterTwoFrameEnds()
    {
        using var h = new FlowHarness();
        Assert.True(h.Lc.HintUI!.ActiveInHierarchy);
        Assert.False(h.Shooters[0].AimActive);
        // Frames are stepped singly after the click to pin the moment: aiming is still off after
        // the first and on after the second.
        h.ButtonNamed("GotItButton").Click();
        Assert.False(h.Lc.HintUI.ActiveInHierarchy);
        h.Step(1);
        Assert.False(h.Shooters[0].AimActive);
        h.Step(1);
        Assert.True(h.Shooters[0].AimActive);
    }

    [Fact]
    public void SkipAndGunShopButtons_DoNothingOnceTheLevelHasEnded()
    {
        using var h = new FlowHarness();
        h.Tap("GotItButton");
        h.Fail();
        // The handlers are invoked directly because the in-game menu is hidden after a failure.
        // The refusal must therefore come from the handlers, not from the buttons being out of
        // reach.
        h.Lc.Menu.SkipButton.OnClick.Invoke();
        h.Lc.Menu.GunShopButton.OnClick.Invoke();
        h.Step(1);
        Assert.False(h.Lc.Skip.SkipUI.ActiveInHierarchy);
        Assert.False(h.Lc.GunShopUI.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(LevelLoader.ScenePrefix + "Level24", "Guns/pistol", true)] // the level's own laser
    [InlineData(FlowHarness.RealFigures, LaserTemplates.LaserGun, true)]    // the catalogue laser, carried
    [InlineData(LevelLoader.ScenePrefix + "Level03", "Guns/pistol", false)]
    public void TheAmmunitionRow_ShowsTheBeam_WhenEveryGunIsALaser_AndRoundsOtherwise(string level, string gun, bool beam)
    {
        // The harness stays closed until LevelLoader is installed, because two of the cases open
        // shipped levels by their ScenePrefix path.
        using var h = new FlowHarness(levels: new[] { level }, guns: new[] { "pistol" }, gunPrefab: gun, open: false);
        LevelLoader.Install(h.Rt);
        h.Open();
        h.Step(5);
        // The two kinds of icon exclude each other: one beam icon and no rounds, or four full
        // rounds and no beam.
        Assert.Equal(beam ? 1 : 0, Icons(h, "BeamIcon"));
        Assert.Equal(beam ? 0 : 4, FullIcons(h));
        Assert.Equal(0, EmptyIcons(h));
    }

    internal static int FullIcons(FlowHarness h) => Icons(h, "BulletFull");
    internal static int EmptyIcons(FlowHarness h) => Icons(h, "BulletEmpty");

    /// <summary>
    /// Skips icons that are switched off or destroyed, so leftovers of a rebuilt row are not
    /// counted. It asks for ActiveSelf, not ActiveInHierarchy, so the count also works while the
    /// in-game menu is hidden after a failure.
    /// </summary>
    static int Icons(FlowHarness h, string name) =>
        h.Lc.Menu.BulletContainer.Transform.Children.Count(c => c.SceneObject.Name == name && c.SceneObject.ActiveSelf && !c.SceneObject.IsDestroyed);

    /// <summary>
    /// Folds an angle into -180 up to, but not including, 180, so that a yaw read as 267 compares
    /// as -93: 267 + 180 = 447, modulo 360 is 87, minus 180 is -93. Adding 360 before the second
    /// modulo is needed because % keeps the sign of a negative number in C#.
    /// </summary>
    static float Normalise(float degrees) => ((degrees + 180f) % 360f + 360f) % 360f - 180f;

    /// <summary>Answers the screen a win left: the free multiplied claim, the plain claim or the gun offer's skip.</summary>
    internal static void ClaimWhateverIsShown(FlowHarness h)
    {
        // An offer replaces the completed screen, so it is looked for first. Neither branch waits
        // for the next level to open; callers step the clock themselves afterwards.
        if (h.Lc.UnlockedUIController.SceneObject.ActiveInHierarchy)
        {
            h.Seconds(3.1f);
            h.Tap("SkipButton");
            return;
        }
        h.Lc.Completed.LevelCompletedUIClaimButton.OnClick.Invoke();
        h.Step(1);
    }
}
