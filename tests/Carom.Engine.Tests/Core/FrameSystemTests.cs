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
}
