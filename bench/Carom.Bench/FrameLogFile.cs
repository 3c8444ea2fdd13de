/*
 * Parses the log line by line into frames, scene loads and the closing text, skipping empty lines
 * and other lines that start with #. Numbers are read with the invariant culture, so a decimal
 * point works on any machine.
 */
using System.Globalization;

namespace Carom.Bench;

/// <summary>A frame log written by the game's window (--frame-log), read back: its frames, the
/// scenes' loads and the closing line with the processor time.</summary>
public sealed class FrameLogFile
{
    public readonly record struct Line(int Frame, double Total, double Physics, int Steps, double Behaviours, double Drawing, double Display, double Gc);

    public List<Line> Frames { get; } = new();
    public List<(int frame, string scene)> Loads { get; } = new();
    public string End { get; private set; } = "(no closing line: the game did not finish)";

    public static FrameLogFile Read(string path)
    {
        var log = new FrameLogFile();
        var inv = CultureInfo.InvariantCulture;
        foreach (var raw in File.ReadLines(path))
        {
            if (raw.StartsWith("# frame ", StringComparison.Ordinal) && raw.Contains(": loaded ", StringComparison.Ordinal))
            {
                // For "# frame 120: loaded Level3" the colon is at 11, so the 3 characters from
                // index 8 give 120, and the text 9 past ": loaded " gives Level3.
                int colon = raw.IndexOf(':');
                log.Loads.Add((int.Parse(raw.AsSpan(8, colon - 8), inv), raw[(raw.IndexOf(": loaded ", StringComparison.Ordinal) + 9)..]));
            }
            else if (raw.StartsWith("# end: ", StringComparison.Ordinal)) log.End = raw[7..];
            else if (raw.Length > 0 && raw[0] != '#')
            {
                // Fields follow Line's order, separated by single spaces. The first seven are
                // required and a shorter line throws; a missing eighth, Gc, reads as 0.
                var p = raw.Split(' ');
                log.Frames.Add(new Line(int.Parse(p[0], inv), double.Parse(p[1], inv), double.Parse(p[2], inv), int.Parse(p[3], inv),
                    double.Parse(p[4], inv), double.Parse(p[5], inv), double.Parse(p[6], inv), p.Length > 7 ? double.Parse(p[7], inv) : 0));
            }
        }
        return log;
    }
}
