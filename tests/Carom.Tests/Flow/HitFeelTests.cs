using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Kits;

namespace Carom.Tests.Flow;

/// <summary>A hit on an enemy stops the game for a moment, longer for a bigger blow; the last
/// enemy down slows the game's clock, and physics with it, before the win goes on.</summary>
public sealed class HitFeelTests
{
    static int StopFrames(FlowHarness h, int atomsTorn)
    {
        HitFeel.Blow(atomsTorn);
        var fs = h.Rt.GetSystem<FeedbackSystem>();
        int frames = 0;
        while (fs.HitStopActive && frames < 60) { h.Step(1); frames++; }
        return frames;
    }

    [Fact]
    public void TheHitStop_GrowsWithTheBlow()
    {
        using var h = new FlowHarness(levels: new[] { FlowHarness.NoEnemy });
        int small = StopFrames(h, 3), big = StopFrames(h, 900);
        Assert.InRange(small, 2, 4);
        Assert.True(big > small, $"a big blow stopped {big} frames, a small one {small}");
        Assert.Equal(1f, h.Rt.Clock.TimeScale);
    }

    [Fact]
    public void TheLastEnemyDown_SlowsTheGame_ThenTheWinGoesOnAtFullSpeed()
    {
        using var h = new FlowHarness(levels: new[] { FlowHarness.RealFigures });
        var enemy = Assert.Single(h.Enemies);
        var atoms = enemy.SceneObject.GetComponentsInChildren<AtomicParticle>();
        Assert.NotEmpty(atoms);
        var at = enemy.Transform.Position + new Vector3(0f, 1.2f, 0f);
        foreach (var a in atoms.Take(40)) a.AtomicExplotion(5f, at, 1f, false);
        h.Step(1);
        var fs = h.Rt.GetSystem<FeedbackSystem>();
        Assert.True(fs.HitStopActive);
        Assert.True(fs.SlowMotionActive);
        h.Step(8); // past the stop, inside the slow motion
        Assert.InRange(h.Rt.Clock.TimeScale, 0.2f, 0.3f);
        h.WaitForEndScreen();
        Assert.Equal(1f, h.Rt.Clock.TimeScale);
        Assert.Equal(1, h.Data.TotalLevel);
    }
}
