using System.Collections;

namespace Carom.Engine.Core;

/// <summary>
/// A routine that runs step by step across frames. Yield <c>null</c> (or <see cref="Wait.Frame"/>)
/// to resume next frame, <see cref="Wait.Seconds"/> for scaled seconds (0 resumes on a later frame),
/// <see cref="Wait.Realtime"/> for unscaled seconds, <see cref="Wait.EndOfFrame"/> to resume at the
/// end of this frame, another <see cref="TimedSequence"/> (or a nested routine) to wait for it.
/// </summary>
public sealed class TimedSequence
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal int yieldFrame;
    internal float resumeAt;

    internal TimedSequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        stack.Clear();
        waitingOn = null;
    }

    internal void Finish() => Stop();
}

/// <summary>The things a timed sequence can wait for.</summary>
public static class Wait
{
    /// <summary>Resume on the next frame.</summary>
    public static readonly object? Frame = null;

    /// <summary>Resume at the end of this frame (after drawing, before destroys take effect).</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    public static WaitSeconds Seconds(float seconds) => new(seconds, false);
    public static WaitSeconds Realtime(float seconds) => new(seconds, true);
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    internal sealed class EndOfFrameMarker { }
}

public sealed class WaitSeconds
{
    public WaitSeconds(float seconds, bool realtime) { Duration = seconds; Realtime = realtime; }
    public float Duration { get; }
    public bool Realtime { get; }
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}
