using System.Text.Json;
using Carom.Platform;

namespace Carom.Tests.Flow;

/// <summary>A scripted run through the local kit: the analytics file holds the level events with their parameters.</summary>
public sealed class AnalyticsLogTests
{
    [Fact]
    public void ScriptedRun_LogsLevelEventsAndAdRequestsWithTheirParameters()
    {
        using var h = new FlowHarness(levels: new[] { FlowHarness.TwoShooters, FlowHarness.TwoEnemies }, localKit: AdAnswer.Reward);
        h.Win();                                                   // level 1 won: the first multiplied claim is free
        h.Lc.Completed.LevelCompletedUIClaimMultiplyButton.OnClick.Invoke();
        h.Seconds(0.5f);
        h.Fail();                                                  // level 2 failed: out of ammunition
        h.Tap("FailedSkipButton");
        h.Tap("SkipYesButton");
        h.Seconds(3f);                                             // the scripted advertisement plays and pays

        var lines = File.ReadAllLines(Path.Combine(h.Storage, AnalyticsLog.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string Names() => string.Join(",", lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("level_started,level_complete,level_started,level_failed,ad_rewarded_shown,ad_reward_received,ad_closed", Names());

        JsonElement P(int i) => lines[i].GetProperty("params");
        Assert.Equal("""{"level":1,"total_game":0,"interstitial_before_level_complete":0}""", P(0).GetRawText());
        Assert.Equal("""{"level":1,"total_game":1,"interstitial_frequency":30.0,"interstitial_before_level_complete":0}""", P(1).GetRawText());
        Assert.Equal("""{"level":2,"total_game":1,"interstitial_before_level_complete":0}""", P(2).GetRawText());
        Assert.Equal("""{"level":2,"reason":"out_of_ammo","interstitial_before_level_complete":0}""", P(3).GetRawText());
        // Advertisement requests carry the catalogue index (from 0) as their level.
        Assert.Equal(1, P(4).GetProperty("level").GetInt32());
        Assert.Equal("failed_skip", P(4).GetProperty("rv_type").GetString());
        Assert.Equal(0, P(4).GetProperty("interstitial_before_level_complete").GetInt32());
        Assert.False(h.Lc.Failed.LevelFailedUI.ActiveInHierarchy);
        Assert.False(h.Lc.LevelEnded);
    }
}
