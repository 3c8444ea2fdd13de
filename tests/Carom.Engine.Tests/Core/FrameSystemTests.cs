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
}
