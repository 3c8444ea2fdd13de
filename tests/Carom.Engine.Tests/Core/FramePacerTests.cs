using System.Diagnostics;
using Carom.Engine.Hosting;
using Xunit;

namespace Carom.Engine.Tests.Core;

public class FramePacerTests
{
    const long Period = 1000;

    [Theory]
    // The first frame has no grid yet: it ends when it is ready.
    [InlineData(long.MinValue, 5000, 5000)]
    // On time: the next point on the grid, however early the frame was ready.
    [InlineData(4000, 4200, 5000)]
    [InlineData(4000, 4999, 5000)]
    // Late: when it is ready, not a point it already missed (and not rushed back onto the old grid).
    [InlineData(4000, 5000, 5000)]
    [InlineData(4000, 5300, 5300)]
    [InlineData(4000, 9700, 9700)]
    public void A_frame_ends_on_the_grid_or_when_it_is_ready(long lastEnd, long ready, long expected)
        => Assert.Equal(expected, FramePacer.NextEnd(lastEnd, ready, Period));

    [Fact]
    public void Without_a_rate_nothing_is_waited_for()
        => Assert.Equal(4200, FramePacer.NextEnd(4000, 4200, 0));

    [Fact]
    public void A_late_frame_starts_a_new_grid()
    {
        var pacer = new FramePacer();
        long t = Stopwatch.GetTimestamp();
        long first = pacer.Plan(60, t);
        long onTime = pacer.Plan(60, t);
        Assert.Equal(first + Stopwatch.Frequency / 60, onTime);
        pacer.Late(onTime + 123);
        Assert.Equal(onTime + 123 + Stopwatch.Frequency / 60, pacer.Plan(60, onTime + 200));
    }

    [Fact]
    public void Waiting_never_returns_early()
    {
        long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 200;
        FramePacer.WaitUntil(until);
        Assert.True(Stopwatch.GetTimestamp() >= until);
    }
}
