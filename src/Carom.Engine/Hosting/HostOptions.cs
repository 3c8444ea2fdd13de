using Carom.Engine.Core;

namespace Carom.Engine.Hosting;

/// <summary>What a run of the frame loop is asked to do (filled from the command line).</summary>
public sealed class HostOptions
{
    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    public int ScreenshotFrame { get; set; } = -1;
    public string? DumpPath { get; set; }
    public int DumpFrame { get; set; } = -1;
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "";
    /// <summary>The window writes one line per frame here: where the frame's time went.</summary>
    public string? FrameLogPath { get; set; }
    /// <summary>A PNG for the window's icon (none when null or missing).</summary>
    public string? IconPath { get; set; }
    /// <summary>How the window smooths jagged edges (benchmarks compare them).</summary>
    public EdgeSmoothing Smoothing { get; set; } = EdgeSmoothing.Auto;
    /// <summary>Where the host reports a problem that ends the run, one line each (standard error by default).</summary>
    public Action<string> Report { get; set; } = Console.Error.WriteLine;
    /// <summary>Headless: seen after every frame with the frame's number; true ends the run there,
    /// before the frame count (a replay that knows its outcome stops early).</summary>
    public Func<Runtime, int, bool>? Until { get; set; }
}

/// <summary>
/// How the window smooths edges. Auto is the edge pass over the finished picture on a graphics
/// card (it works on any driver, where 4x multisampling under Mesa's software rasteriser left the
/// window's pixels as jagged as before) and no smoothing on a software renderer (llvmpipe,
/// softpipe, swrast), where the pass costs a third of a frame: there a player wants the frame rate
/// more than smoother edges. Multisample asks the driver for it (and falls back to the edge pass
/// when none is given).
/// </summary>
public enum EdgeSmoothing { Auto, Multisample, EdgePass, Off }
