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
    /// <summary>Where the host reports a problem that ends the run, one line each (standard error by default).</summary>
    public Action<string> Report { get; set; } = Console.Error.WriteLine;
}
