/*
 * Takes the skip reward through the main scene, once during play and once after a failure, and
 * follows the shell from its launch until the enemy is down and the level-completed screen is
 * open.
 */
using Carom.Projectiles;

namespace Carom.Tests.Flow;

/// <summary>The skip reward's air strike on the game's own figures, shell and physics.</summary>
public sealed class AirStrikeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SkipReward_SendsAShellAtTheStandingEnemy_AndTheLevelIsWon(bool afterFailure)
    {
        var levels = Enumerable.Repeat(FlowHarness.RealFigures, 4).ToArray();
        // The record starts on index 3, the last of the four levels, with TotalLevel at 3, so the
        // win must raise it to 4.
        using var h = new FlowHarness(levels: levels, record: d => { d.Level = 3; d.TotalLevel = 3; d.LastUnlockedLevel = 3; });
        h.Step(2);
        if (afterFailure)
        {
            h.Fail();
            h.Tap("FailedSkipButton");
        }
        else h.Tap("SkipButton");
        h.Tap("SkipYesButton");
        Assert.False(h.Lc.LevelEnded);
        h.Seconds(0.25f);
        Assert.Single(h.Rt.ActiveObjects(), o => o.GetComponent<AirStrikeBulletController>() != null);
        h.WaitForEndScreen();
        Assert.True(h.Enemies[0].RagdollActive);
        Assert.Equal(4, h.Data.TotalLevel);
        Assert.True(h.Lc.Completed.LevelCompletedUI.ActiveInHierarchy);
    }
}
