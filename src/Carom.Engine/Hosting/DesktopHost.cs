using System.Diagnostics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Raylib_cs;

namespace Carom.Engine.Hosting;

/// <summary>
/// The frame loop in a Raylib window: portrait 540 x 960, resizable, 60 frames per second at most,
/// closed by the window's close button or Escape. Each frame draws the 3D scene from the main
/// camera, then every <see cref="ScreenLayers"/> delegate on top.
/// </summary>
public static class DesktopHost
{
    public const string NoDisplayMessage = "carom: no display found (set DISPLAY or run under xvfb-run)";

    /// <summary>Milliseconds of the last frame's own work (update and draw, without the wait for the frame cap).</summary>
    public static float WorkMs { get; private set; }
    /// <summary>Milliseconds between the last two frames, as the player feels them.</summary>
    public static float FrameMs { get; private set; }

    /// <summary>Runs until the window closes or the frame count is reached; returns the exit code.
    /// Uncapped drops the frame-rate cap (benchmarks); afterFrame sees each finished frame.</summary>
    public static int Run(Runtime runtime, HostOptions options, bool uncapped = false, Action<int>? afterFrame = null)
    {
        if (runtime.Headless) throw new InvalidOperationException("a headless runtime cannot open a window: make it with Headless = false");
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Escape);
        Raylib.SetTargetFPS(uncapped ? 0 : Math.Max(1, runtime.Clock.TargetFrameRate));

        if (runtime.Pointer.Source == null) runtime.Pointer.Source = new RaylibPointerSource();
        var renderer = new SceneRenderer();
        var work = new Stopwatch();
        string? screenshotError = null;
        runtime.Draw = () =>
        {
            Raylib.BeginDrawing();
            renderer.Draw(runtime);
            ScreenLayers.DrawAll();
            if (options.ScreenshotPath != null && options.ScreenshotFrame == runtime.Clock.FrameCount)
                screenshotError = SaveScreenshot(options.ScreenshotPath);
            WorkMs = (float)work.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
        };
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                work.Restart();
                runtime.Pointer.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
                runtime.Pointer.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
                float dt = Raylib.GetFrameTime();
                if (!(dt > 0f)) dt = 1f / 60f;
                FrameMs = dt * 1000f;
                runtime.Frame(MathF.Min(dt, 0.1f));
                if (options.DumpPath != null && options.DumpFrame == runtime.Clock.FrameCount)
                    SceneDump.Write(runtime, options.DumpPath);
                afterFrame?.Invoke(runtime.Clock.FrameCount);
                if (screenshotError != null)
                {
                    Console.Error.WriteLine($"carom: {screenshotError}");
                    return 2;
                }
                if (options.Frames > 0 && runtime.Clock.FrameCount >= options.Frames) break;
            }
            return 0;
        }
        finally
        {
            runtime.Draw = null;
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Writes what has been drawn so far this frame to a PNG; returns an error line or null.</summary>
    static string? SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            return ok ? null : $"the screenshot \"{path}\" could not be written";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the screenshot \"{path}\" could not be written: {e.Message}";
        }
    }
}
