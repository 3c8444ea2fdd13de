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
    /// <summary>A PNG for the window's icon (none when null or missing).</summary>
    public string? IconPath { get; set; }
    /// <summary>How the window smooths jagged edges (benchmarks compare them).</summary>
    public EdgeSmoothing Smoothing { get; set; } = EdgeSmoothing.Auto;
    /// <summary>Where the host reports a problem that ends the run, one line each (standard error by default).</summary>
    public Action<string> Report { get; set; } = Console.Error.WriteLine;
}

/// <summary>
/// How the window smooths edges. Auto is the edge pass over the finished picture: it works on any
/// driver, where 4x multisampling under Mesa's software rasteriser (Xvfb) cost as much and left
/// the window's pixels as jagged as before. Multisample asks the driver for it (and falls back to
/// the edge pass when none is given).
/// </summary>
public enum EdgeSmoothing { Auto, Multisample, EdgePass, Off }
