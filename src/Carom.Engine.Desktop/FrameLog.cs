using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Carom.Engine.Desktop;

/// <summary>
/// The window's frame log (--frame-log FILE): one line per frame with where its time went, so a
/// hitch can be pinned on physics, behaviours, drawing or the display. Lines starting with '#'
/// mark the columns, the scenes as they load and, at the end, the processor time of the run.
/// Writing a line allocates nothing: numbers are formatted into a reused buffer.
/// </summary>
public sealed class FrameLog : IDisposable
{
    public const string Columns = "# frame total_ms physics_ms steps behaviours_ms drawing_ms display_ms gc_ms";

    readonly StreamWriter writer;
    readonly char[] line = new char[160];
    readonly long started = Stopwatch.GetTimestamp();
    int frames;
    bool closed;
    /// <summary>The runtime's total collection pause at the last line (each line shows the frame's share).</summary>
    TimeSpan gcPause = GC.GetTotalPauseDuration();

    FrameLog(StreamWriter writer)
    {
        this.writer = writer;
        writer.WriteLine(Columns);
    }

    /// <summary>Creates the log file (its folder too); throws IOException-like errors the host reports.</summary>
    public static FrameLog Create(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new FrameLog(new StreamWriter(full, false, new UTF8Encoding(false), 1 << 16));
    }

    public void Frame(int frame, double totalMs, double physicsMs, int steps, double behavioursMs, double drawingMs, double displayMs)
    {
        if (closed) return;
        int n = 0;
        Put(ref n, frame);
        Put(ref n, totalMs); Put(ref n, physicsMs); Put(ref n, steps);
        Put(ref n, behavioursMs); Put(ref n, drawingMs); Put(ref n, displayMs);
        var pause = GC.GetTotalPauseDuration();
        Put(ref n, (pause - gcPause).TotalMilliseconds);
        gcPause = pause;
        writer.Write(line, 0, n - 1);
        writer.Write('\n');
        frames++;
    }

    /// <summary>A scene finished loading before this frame's end.</summary>
    public void SceneLoaded(int frame, string scene)
    {
        if (!closed) writer.Write($"# frame {frame}: loaded {scene}\n");
    }

    void Put(ref int n, int v)
    {
        v.TryFormat(line.AsSpan(n), out int w, default, CultureInfo.InvariantCulture);
        n += w;
        line[n++] = ' ';
    }

    void Put(ref int n, double v)
    {
        v.TryFormat(line.AsSpan(n), out int w, "F3", CultureInfo.InvariantCulture);
        n += w;
        line[n++] = ' ';
    }

    /// <summary>Ends the log with the run's wall time and the process's user and system processor time.</summary>
    public void Dispose()
    {
        if (closed) return;
        closed = true;
        using var self = Process.GetCurrentProcess();
        double wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        writer.Write(string.Create(CultureInfo.InvariantCulture,
            $"# end: {frames} frames in {wall:F2} s; processor time user {self.UserProcessorTime.TotalSeconds:F2} s, system {self.PrivilegedProcessorTime.TotalSeconds:F2} s\n"));
        writer.Dispose();
    }
}
