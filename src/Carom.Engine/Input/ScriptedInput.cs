using System.Globalization;
using System.Numerics;

namespace Carom.Engine.Input;

/// <summary>A line of an input script that could not be read.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string message) : base(Carom.Engine.Core.MessageText.OneLine(message)) { }
}

/// <summary>
/// Pointer input from a script, one event a line, '#' starts a comment:
///   FRAME down X Y   press at X, Y
///   FRAME move X Y   move (held or not)
///   FRAME up X Y     release at X, Y
///   FRAME tap NAME   press on the centre of the active button named NAME, release on the next frame
/// Coordinates are pixels at the 540 x 960 reference size, origin bottom-left; they are scaled
/// uniformly into the middle of the real screen, where the level's framing puts that view. Between down and up the pointer stays where it was last put.
/// </summary>
public sealed class ScriptedInput : IPointerSource
{
    public const float ReferenceWidth = 540f, ReferenceHeight = 960f;

    /// <summary>A script that plays every level is a few KB and a few hundred events.</summary>
    public const int MaxScriptBytes = 4 * 1024 * 1024, MaxEvents = 100_000;

    /// <summary>How far past the window's edges a point may lie: one window's size (a drag may leave it; 1e20 is a typo).</summary>
    public const float Margin = 1f;

    public enum Kind { Down, Move, Up, Tap }

    public readonly record struct Event(int Frame, Kind Kind, Vector2 Position, string? Target, int Line);

    readonly List<Event> events;
    int next;
    bool down;
    Vector2 position;
    int releaseTapAt = -1;

    public ScriptedInput(IEnumerable<Event> events)
    {
        this.events = events.OrderBy(e => e.Frame).ThenBy(e => e.Line).ToList();
    }

    public IReadOnlyList<Event> Events => events;

    /// <summary>Finds the screen centre (pixels, bottom-left origin) of the active button with a name; null when none.</summary>
    public Func<string, Vector2?>? ButtonLocator { get; set; }

    /// <summary>Frame number of the last event (runs end a little after it).</summary>
    public int LastFrame => events.Count == 0 ? 0 : events[^1].Frame;

    public static ScriptedInput Load(string path)
    {
        string text;
        try { text = Carom.Engine.Core.BoundedFile.ReadAllText(path, MaxScriptBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"input script \"{path}\" cannot be read: {e.Message}");
        }
        return Parse(text, path);
    }

    public static ScriptedInput Parse(string text, string sourceName = "input script")
    {
        var list = new List<Event>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            int lineNo = i + 1;
            string Where() => $"{sourceName} line {lineNo}";
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int frame) || frame < 0)
                throw new InputScriptException($"{Where()}: \"{parts[0]}\" is not a frame number");
            if (parts.Length < 2) throw new InputScriptException($"{Where()}: missing event after the frame number");
            if (list.Count == MaxEvents) throw new InputScriptException($"{Where()}: more than {MaxEvents} events");
            switch (parts[1])
            {
                case "down":
                case "move":
                case "up":
                    if (parts.Length != 4) throw new InputScriptException($"{Where()}: \"{parts[1]}\" needs X and Y");
                    if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x))
                        throw new InputScriptException($"{Where()}: \"{parts[2]}\" is not a number");
                    if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
                        throw new InputScriptException($"{Where()}: \"{parts[3]}\" is not a number");
                    if (x < -Margin * ReferenceWidth || x > (1 + Margin) * ReferenceWidth)
                        throw new InputScriptException(string.Create(CultureInfo.InvariantCulture, $"{Where()}: x {parts[2]} is far outside the window (x runs from {-Margin * ReferenceWidth} to {(1 + Margin) * ReferenceWidth})"));
                    if (y < -Margin * ReferenceHeight || y > (1 + Margin) * ReferenceHeight)
                        throw new InputScriptException(string.Create(CultureInfo.InvariantCulture, $"{Where()}: y {parts[3]} is far outside the window (y runs from {-Margin * ReferenceHeight} to {(1 + Margin) * ReferenceHeight})"));
                    var kind = parts[1] == "down" ? Kind.Down : parts[1] == "move" ? Kind.Move : Kind.Up;
                    list.Add(new Event(frame, kind, new Vector2(x, y), null, lineNo));
                    break;
                case "tap":
                    if (parts.Length != 3) throw new InputScriptException($"{Where()}: \"tap\" needs one button name");
                    list.Add(new Event(frame, Kind.Tap, default, parts[2], lineNo));
                    break;
                default:
                    throw new InputScriptException($"{Where()}: unknown event \"{parts[1]}\" (expected down, move, up or tap)");
            }
        }
        return new ScriptedInput(list);
    }

    public PointerSample Sample(int frame, Pointer pointer)
    {
        // Uniform and centred, like the level's framing: a drag keeps its angle at any window shape.
        float scale = MathF.Min(pointer.ScreenWidth / ReferenceWidth, pointer.ScreenHeight / ReferenceHeight);
        var offset = (new Vector2(pointer.ScreenWidth, pointer.ScreenHeight) - new Vector2(ReferenceWidth, ReferenceHeight) * scale) * 0.5f;
        if (releaseTapAt >= 0 && frame >= releaseTapAt)
        {
            down = false;
            releaseTapAt = -1;
        }
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case Kind.Down: down = true; position = e.Position * scale + offset; break;
                case Kind.Move: position = e.Position * scale + offset; break;
                case Kind.Up: down = false; position = e.Position * scale + offset; break;
                case Kind.Tap:
                    var centre = ButtonLocator?.Invoke(e.Target!);
                    if (centre == null)
                        throw new InputScriptException($"input script line {e.Line}: frame {e.Frame}: no active button named \"{e.Target}\"");
                    position = centre.Value;
                    down = true;
                    releaseTapAt = frame + 1;
                    break;
            }
        }
        return new PointerSample { Down = down, Position = position };
    }
}
