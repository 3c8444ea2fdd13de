namespace Carom.Engine.Core;

/// <summary>
/// Frame time and the fixed physics step. Scaled time drives the game (a hit stop sets
/// <see cref="TimeScale"/> to 0 for a moment); unscaled time drives screens that must keep moving.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most physics steps one frame may run, so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Milliseconds of physics steps after which a frame starts no further step (0: no
    /// limit). A frame whose steps are slow drops the time left over instead of running it, so the
    /// game slows a little for a moment rather than stalling.</summary>
    public float StepBudgetMs { get; set; }

    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float Time { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while the frame loop runs physics steps, so "delta time" means the step length.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Milliseconds between the last two frames, as the player feels them (the window's host sets it).</summary>
    public float FrameMs { get; set; }
    /// <summary>Milliseconds of the last frame's own work, without the wait for the frame cap (the window's host sets it).</summary>
    public float WorkMs { get; set; }

    internal float Accumulator;
}

/// <summary>Short static access to the running clock, for game code.</summary>
public static class Time
{
    static Clock C => Runtime.Current.Clock;
    public static float DeltaTime => C.InFixedStep ? C.FixedDeltaTime * C.TimeScale : C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static float TimeSinceStart => C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static int FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
}
