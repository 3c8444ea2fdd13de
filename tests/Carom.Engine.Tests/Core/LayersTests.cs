using Carom.Engine.Core;

namespace Carom.Engine.Tests.Core;

public sealed class LayersTests
{
    [Fact]
    public void Define_TakesTheSlotAsked_KeepsAKnownName_AndMovesOffATakenSlot()
    {
        // Slot 31 is free unless this test claimed it; names are unique to this test.
        var first = Layers.Define("LayersTests.First", 31);
        Assert.Equal(31, first.Index);
        Assert.Equal(first, Layers.Define("LayersTests.First", 30));       // a known name keeps its slot
        Assert.Equal(31, Layers.NameToLayer("LayersTests.First"));

        var second = Layers.Define("LayersTests.Second", 31);              // taken: the next free slot
        Assert.NotEqual(31, second.Index);
        Assert.Equal("LayersTests.Second", Layers.LayerToName(second));
        Assert.Equal(1 << second.Index, second.Mask);

        Assert.True(Layers.IsNamed("UI"));
        Assert.False(Layers.IsNamed("LayersTests.Never"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define("LayersTests.Bad", 32));
    }
}
