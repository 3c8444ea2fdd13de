using System.Diagnostics;

namespace Carom.Engine.Hosting;

/// <summary>
/// Holds the window's frames to a steady rate: each frame ends on a grid of equal periods, woken by
/// a sleep for the most of the wait and a short spin for the last stretch, so an on-time frame lasts
/// one period to within a few microseconds (a sleep alone woke 0.05-0.8 ms late under load, which
/// put a fifth of Level15's frames over 16.7 ms with nothing to do). A frame that runs past its end
/// starts a new grid from when it finishes: the next frame gets a whole period, not a rushed one.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How long before the end a sleeping wait stops sleeping and spins (Stopwatch ticks).</summary>
    static readonly long SpinTicks = Stopwatch.Frequency * 15 / 10_000; // 1.5 ms

    long end = long.MinValue;

    /// <summary>
    /// When a frame ready at <paramref name="ready"/> should end, given the last frame's end and the
    /// period (all in the same ticks): the next point on the grid, or when it is ready if that is later.
    /// </summary>
    public static long NextEnd(long lastEnd, long ready, long period)
    {
        if (period <= 0 || lastEnd == long.MinValue) return ready;
        long next = lastEnd + period;
        return next > ready ? next : ready;
    }

    /// <summary>Plans this frame's end on the grid of <paramref name="framesPerSecond"/> (no grid when it
    /// is not positive) for a frame ready at <paramref name="ready"/> (Stopwatch ticks), and returns it.</summary>
    public long Plan(int framesPerSecond, long ready)
    {
        long period = framesPerSecond > 0 ? Stopwatch.Frequency / framesPerSecond : 0;
        end = NextEnd(end, ready, period);
        return end;
    }

    /// <summary>Starts a new grid at <paramref name="when"/>: the frame ended then, late.</summary>
    public void Late(long when) => end = when;

    /// <summary>Waits until <paramref name="when"/> (Stopwatch ticks).</summary>
    public static void WaitUntil(long when)
    {
        while (true)
        {
            long left = when - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            long sleepMs = (left - SpinTicks) * 1000 / Stopwatch.Frequency;
            if (sleepMs >= 1) Thread.Sleep((int)sleepMs);
            else Thread.Yield();
        }
    }
}
