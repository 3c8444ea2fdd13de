using System.Globalization;
using System.Numerics;
using System.Text;

namespace Carom.Tests.Levels;

/// <summary>
/// A level script with every drag-aimed shot turned about its gun: the points of the down, move and
/// up lines after a "# shot at A deg about X Y" comment are rotated about (X, Y) by the given angle.
/// </summary>
internal static class NudgedScript
{
    public static string Turn(string[] lines, float degrees)
    {
        var sb = new StringBuilder();
        Vector2? pivot = null;
        int shots = 0;
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        foreach (var line in lines)
        {
            var t = line.Trim();
            int about = t.IndexOf(" about ", StringComparison.Ordinal);
            if (t.StartsWith("# shot at", StringComparison.Ordinal) && about > 0)
            {
                var xy = t[(about + 7)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                pivot = new Vector2(F(xy[0]), F(xy[1]));
                shots++;
                sb.AppendLine(line);
                continue;
            }
            var parts = t.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (pivot is { } p && parts.Length == 4 && parts[1] is "down" or "move" or "up")
            {
                var d = new Vector2(F(parts[2]), F(parts[3])) - p;
                var r = p + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
                sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{parts[0]} {parts[1]} {r.X:F2} {r.Y:F2}"));
                continue;
            }
            sb.AppendLine(line);
        }
        if (shots == 0) throw new InvalidOperationException("the script names no shot with its pivot (\"# shot at A deg about X Y\")");
        return sb.ToString();
    }

    static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
