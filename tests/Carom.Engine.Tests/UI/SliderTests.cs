/*
 * Checks that a slider keeps its value between its minimum and maximum, whichever of the three is
 * set last.
 */
using Carom.Engine.UI;

namespace Carom.Engine.Tests.UI;

public sealed class SliderTests
{
    /// <summary>
    /// NaN compares false with both bounds, so a clamp made of plain comparisons would let it
    /// through; it must read as the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 5f, 5f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(0f, 10f, 12f, 10f)]
    [InlineData(3f, 6f, 2f, 3f)]
    [InlineData(5f, 5f, 9f, 5f)]
    [InlineData(0f, 1f, float.NaN, 0f)]
    public void Value_StaysInsideTheRange(float min, float max, float value, float expected)
    {
        var s = new Slider();
        s.MaxValue = max;
        s.MinValue = min;
        s.Value = value;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void ChangingTheRange_ReclampsTheValue_AndAnEmptyRangeReadsAsEmpty()
    {
        var s = new Slider { MaxValue = 10f };
        s.Value = 8f;
        s.MaxValue = 4f;
        Assert.Equal(4f, s.Value);
        s.MinValue = 6f; // maximum now below minimum: the minimum holds
        Assert.Equal(6f, s.Value);
        Assert.Equal(0f, s.NormalizedValue);
        s.MaxValue = 10f;
        s.Value = 8f;
        // (8 - 6) / (10 - 6), as the minimum is still 6.
        Assert.Equal(0.5f, s.NormalizedValue);
    }
}
