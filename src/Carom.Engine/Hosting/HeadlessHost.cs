using Carom.Engine.Core;

namespace Carom.Engine.Hosting;

/// <summary>
/// The frame loop with no native call at all: fixed 1/60 s frames, no drawing. Tests and scripted
/// runs use it; the same seed and input script give the same game frame for frame.
/// </summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs frames until the count is reached (or the options' Until says so); afterFrame sees each finished frame.</summary>
    public static void Run(Runtime runtime, HostOptions options, Action<int>? afterFrame = null)
    {
        if (options.Frames <= 0) throw new ArgumentOutOfRangeException(nameof(options), "a headless run needs a frame count");
        for (int i = 1; i <= options.Frames; i++)
        {
            runtime.Frame(FrameTime);
            if (options.DumpPath != null && options.DumpFrame == runtime.Clock.FrameCount)
                SceneDump.Write(runtime, options.DumpPath);
            afterFrame?.Invoke(runtime.Clock.FrameCount);
            if (options.Until?.Invoke(runtime, i) == true) break;
        }
    }

    /// <summary>Runs n frames (tests).</summary>
    public static void Step(Runtime runtime, int frames = 1)
    {
        for (int i = 0; i < frames; i++) runtime.Frame(FrameTime);
    }
}
