using Carom.Engine.Core;

namespace Carom.Engine.Tests.Core;

public sealed class FrameSystemTests : RuntimeTest
{
    sealed class Late : IFrameSystem
    {
        public int Calls;
        public void LateFrame(float dt) => Calls++;
    }

    sealed class MakesAnother : IFrameSystem
    {
        public Runtime? Rt;
        public void Attach(Runtime rt) => Rt = rt;
        public void LateFrame(float dt) => Rt!.GetSystem<Late>();
    }

    [Fact]
    public void AServiceMadeDuringAnothersLateWork_JoinsFromTheNextFrame()
    {
        Rt.GetSystem<MakesAnother>();
        Frames(1);
        var late = Rt.FindSystem<Late>();
        Assert.NotNull(late);
        Assert.Equal(0, late!.Calls);
        Frames(1);
        Assert.Equal(1, late.Calls);
    }

    static readonly List<string> ran = new();

    abstract class Logs : IFrameSystem
    {
        public abstract int Order { get; }
        public void EndOfFrame() { lock (ran) ran.Add(GetType().Name); }
    }
    sealed class LateA : Logs { public override int Order => FrameOrder.Graphics; }
    sealed class EarlyB : Logs { public override int Order => FrameOrder.Ui; }
    sealed class EqualC : Logs { public override int Order => FrameOrder.Physics; }
    sealed class EqualD : Logs { public override int Order => FrameOrder.Physics; }

    [Fact]
    public void Services_RunByOrder_AndEqualOrdersAsFirstAskedFor()
    {
        Rt.GetSystem<LateA>();
        Rt.GetSystem<EqualD>();
        Rt.GetSystem<EarlyB>();
        Rt.GetSystem<EqualC>();
        lock (ran) ran.Clear();
        Frames(1);
        lock (ran) Assert.Equal(new[] { "EarlyB", "EqualD", "EqualC", "LateA" }, ran);
    }

    sealed class SlowStep : IFrameSystem
    {
        public int Steps;
        public void FixedStep(float dt) { Steps++; Thread.Sleep(3); }
    }

    /// <summary>A long frame catches up on its steps up to the cap; with a step budget a slow first
    /// step ends the frame's steps, and the time left over is dropped rather than run later.</summary>
    [Theory]
    [InlineData(0f, 5)]
    [InlineData(1f, 1)]
    public void LongFrame_StepsUpToTheCapOrTheBudget_ThenDropsTheRest(float budgetMs, int firstFrame)
    {
        var slow = Rt.GetSystem<SlowStep>();
        Rt.Clock.StepBudgetMs = budgetMs;
        Rt.Frame(0.2f);
        Assert.Equal(firstFrame, slow.Steps);
        Assert.Equal(0f, Rt.Clock.Accumulator);
        Rt.Frame(0.01f);
        Rt.Frame(0.01f);
        // Two short frames make one step's worth: nothing of the long frame was kept back.
        Assert.Equal(firstFrame + 1, slow.Steps);
    }
}
