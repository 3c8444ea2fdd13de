using System.Diagnostics;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Engine.Kits;
using Raylib_cs;

namespace Carom.Engine.Desktop;

/// <summary>
/// The frame loop in a Raylib window: resizable, 60 frames per second at most, closed by the
/// window's close button or Escape. Each frame draws the 3D scene from the main camera, then the
/// runtime's <see cref="ScreenLayers"/> on top. The window's mouse is the pointer (unless a script
/// drives it) and its audio output plays the sound bank.
/// </summary>
public static class DesktopHost
{
    /// <summary>Most physics steps one windowed frame runs.</summary>
    public const int WindowMaxSteps = 2;
    /// <summary>Milliseconds of steps after which a windowed frame starts no other (about half a frame).</summary>
    public const float WindowStepBudgetMs = 8f;

    public const string NoDisplayMessage = "no display found (set DISPLAY or run under xvfb-run)";

    /// <summary>Runs until the window closes or the frame count is reached; returns the exit code.
    /// Problems (no display, a screenshot that cannot be written) go to the options' report, one line
    /// each. Uncapped drops the frame-rate cap (benchmarks); afterFrame sees each finished frame, and
    /// the loop ends after a frame at which stop says so.</summary>
    public static int Run(Runtime runtime, HostOptions options, bool uncapped = false, Action<int>? afterFrame = null, Func<bool>? stop = null)
    {
        if (runtime.Headless) throw new InvalidOperationException("a headless runtime cannot open a window: make it with Headless = false");
        FrameLog? log = null;
        if (options.FrameLogPath != null)
        {
            try { log = FrameLog.Create(options.FrameLogPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                options.Report($"the frame log \"{options.FrameLogPath}\" could not be written: {e.Message}");
                return 2;
            }
            runtime.Scenes.SceneLoaded += (scene, _) => log.SceneLoaded(runtime.Clock.FrameCount, scene.Name);
        }

        bool ready;
        using (var display = DisplayCheck.Open())
        {
            if (display == null)
            {
                log?.Dispose();
                options.Report(NoDisplayMessage);
                return 2;
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Edges are smoothed by the scene renderer's edge pass unless multisampling is asked for.
            bool multisample = options.Smoothing == EdgeSmoothing.Multisample;
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            // Nothing is drawn unless the window really opened.
            ready = Raylib.IsWindowReady();
        }
        if (!ready)
        {
            log?.Dispose();
            options.Report(NoDisplayMessage);
            return 2;
        }
        Raylib.SetExitKey(KeyboardKey.Escape);
        if (options.IconPath != null && File.Exists(options.IconPath))
        {
            var icon = Raylib.LoadImage(options.IconPath);
            if (icon.Width > 0) Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);
        }
        // The frames are paced here (see the loop), not by Raylib: its wait came after the buffer
        // swap, so a software renderer's rasterising sat in every frame's own time.
        Raylib.SetTargetFPS(0);
        var pacer = new FramePacer();
        // A step that costs near its own 20 ms (a heap of thousands of loose atoms) lengthens the
        // frame, whose time then asks for more steps: Level15's blast snowballed to five steps and
        // 100-190 ms frames. A frame runs a second step only when the first left room for it; the
        // time it drops slows the game a little for a moment.
        runtime.Clock.MaxStepsPerFrame = Math.Min(runtime.Clock.MaxStepsPerFrame, WindowMaxSteps);
        runtime.Clock.StepBudgetMs = WindowStepBudgetMs;

        RaylibPointerSource? mouse = null;
        if (runtime.Pointer.Source == null) runtime.Pointer.Source = mouse = new RaylibPointerSource();
        var sounds = runtime.GetSystem<SoundBank>();
        using var audio = new RaylibAudioDevice();
        sounds.Device = audio;
        var layers = runtime.GetSystem<ScreenLayers>();
        var painter = new RaylibPainter();
        var renderer = new SceneRenderer { EdgePass = UsesEdgePass(options.Smoothing) };
        painter.PictureTextures = renderer.PictureTexture;
        // A scene loaded in a frame is drawn once unseen before the next (see SceneRenderer.Rehearse).
        bool loadedThisFrame = false;
        Action<Scene, LoadSceneMode> onLoaded = (_, _) => loadedThisFrame = true;
        runtime.Scenes.SceneLoaded += onLoaded;
        var work = new Stopwatch();
        string? screenshotError = null;
        long drawTicks = 0, displayTicks = 0, lastStart = 0;
        bool facesAhead = true;
        // A frame is shown (its buffer swapped) before the wait that ends it, so the next frame starts
        // on its time. One that ran late is shown in the next frame, once that frame's physics steps
        // are done: a software renderer rasterises the late frame on its own threads meanwhile, where
        // the swap would have waited for it (2.5-3.5 ms of Level15's heavy frames under Xvfb).
        bool showPending = false;
        long swapEstimate = 0;
        long Show()
        {
            long s0 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            showPending = false;
            return Stopwatch.GetTimestamp() - s0;
        }
        runtime.AfterSteps = () =>
        {
            if (showPending) displayTicks += Show();
        };
        runtime.Draw = () =>
        {
            long d0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            renderer.Draw(runtime);
            layers.DrawAll(painter);
            if (options.ScreenshotPath != null && options.ScreenshotFrame == runtime.Clock.FrameCount)
                screenshotError = SaveScreenshot(options.ScreenshotPath);
            // What was batched is handed over here, and flushed so that the renderer (a software
            // one rasterises on its own threads) works on it while the frame's wait runs; the buffer
            // is swapped at the frame's end (see the loop).
            Rlgl.DrawRenderBatchActive();
            GlInfo.Flush();
            runtime.Clock.WorkMs = (float)work.Elapsed.TotalMilliseconds;
            drawTicks = Stopwatch.GetTimestamp() - d0;
        };
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                work.Restart();
                long f0 = Stopwatch.GetTimestamp();
                drawTicks = displayTicks = 0;
                runtime.Pointer.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
                runtime.Pointer.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
                float dt = lastStart == 0 ? 1f / 60f : (float)((f0 - lastStart) / (double)Stopwatch.Frequency);
                lastStart = f0;
                if (!(dt > 0f)) dt = 1f / 60f;
                runtime.Clock.FrameMs = dt * 1000f;
                runtime.Frame(MathF.Min(dt, 0.1f));
                if (loadedThisFrame)
                {
                    loadedThisFrame = false;
                    renderer.Rehearse(runtime);
                }
                if (options.DumpPath != null && options.DumpFrame == runtime.Clock.FrameCount)
                    SceneDump.Write(runtime, options.DumpPath);
                afterFrame?.Invoke(runtime.Clock.FrameCount);
                // A frame with time to spare loads a font face ahead of need (see RaylibPainter.LoadOneAhead).
                if (!uncapped && facesAhead && Stopwatch.GetTimestamp() - f0 < Stopwatch.Frequency / 125)
                    facesAhead = painter.LoadOneAhead();
                // The swap also takes in the window's input for the next frame.
                long p0 = Stopwatch.GetTimestamp();
                if (uncapped) displayTicks += Show();
                else
                {
                    long end = pacer.Plan(Math.Max(1, runtime.Clock.TargetFrameRate), p0);
                    if (p0 + swapEstimate < end)
                    {
                        // Room to show it now: the swap waits for the rasterising, the wait takes the rest.
                        long swap = Show();
                        swapEstimate = swap;
                        if (Stopwatch.GetTimestamp() < end) FramePacer.WaitUntil(end);
                        else pacer.Late(Stopwatch.GetTimestamp());
                    }
                    else
                    {
                        // No room: the frame is shown once the next one's steps are done. Waiting
                        // for the renderer shows in every guess at the swap; the guess shrinks each
                        // frame shown late, so a slow swap once does not keep every later one late.
                        if (p0 < end) FramePacer.WaitUntil(end);
                        else pacer.Late(p0);
                        swapEstimate -= swapEstimate / 8;
                        showPending = true;
                    }
                    displayTicks += Stopwatch.GetTimestamp() - p0;
                }
                log?.Frame(runtime.Clock.FrameCount, Ms(Stopwatch.GetTimestamp() - f0), Ms(runtime.LastPhysicsTicks), runtime.LastStepCount,
                    Ms(runtime.LastBehaviourTicks), Ms(drawTicks), Ms(displayTicks));
                if (screenshotError != null)
                {
                    options.Report(screenshotError);
                    return 2;
                }
                if (options.Frames > 0 && runtime.Clock.FrameCount >= options.Frames) break;
                if (stop?.Invoke() == true) break;
            }
            return 0;
        }
        finally
        {
            runtime.Draw = null;
            runtime.AfterSteps = null;
            runtime.Scenes.SceneLoaded -= onLoaded;
            log?.Dispose();
            sounds.Device = null;
            renderer.Dispose();
            mouse?.Dispose();
            Raylib.CloseWindow();
        }
    }

    // Asked after the window opens: the renderer is known only once there is a context.
    static bool UsesEdgePass(EdgeSmoothing smoothing) => smoothing switch
    {
        EdgeSmoothing.EdgePass => true,
        EdgeSmoothing.Auto => !GlInfo.IsSoftware(GlInfo.Renderer()),
        // Multisampling asked for but not given (0 or 1 samples) falls back to the edge pass.
        EdgeSmoothing.Multisample => GlInfo.Samples() is 0 or 1,
        _ => false,
    };

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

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
