using System.Globalization;
using System.Numerics;
using System.Text;
using Carom.Engine.Input;

namespace Carom.Solver;

/// <summary>
/// One shot as the player makes it: an aim (an angle in degrees about the gun's screen point, or
/// for the sniper a drag in pixels; for a drag, B is its length in pixels, 0 for the usual one)
/// and the frame it starts at. Knows how to write itself as lines
/// of an input script, the same press-drag-release a player's hand makes.
/// </summary>
public readonly record struct Shot(int Frame, float A, float B = 0f)
{
    // A drag of this length is long next to the gun's distance from the world origin, so the
    // shot's direction is the drag's own to within a degree or so, and short enough to stay on screen.
    public const float DragLength = 105f;
    public const float TapRadius = 160f;
    public const int LaserHold = 150;
    /// <summary>Frames the sniper's pointer rests on its press point before the press.</summary>
    public const int SniperRest = 5;
    const float Margin = 4f;

    /// <summary>The frames a shot takes from its press to its release.</summary>
    public static int Length(AimKind kind) => kind switch
    {
        AimKind.Tap => 1,
        AimKind.Laser => LaserHold,
        _ => 20,
    };

    public void Write(StringBuilder sb, AimKind kind, Vector2 gun, LevelProbe? probe = null)
    {
        switch (kind)
        {
            case AimKind.Tap:
                {
                    var p = Along(gun, A, probe?.TapDistance(A, TapRadius) ?? TapRadius);
                    Line(sb, Frame, "down", p);
                    Line(sb, Frame + 1, "up", p);
                    break;
                }
            case AimKind.Laser:
                {
                    // The beam turns to the pointer from the press on: a press on the gun and a drag
                    // out from it would sweep the beam through the shooter's own figure first.
                    var p = Along(gun, A, TapRadius);
                    Line(sb, Frame, "down", p);
                    Line(sb, Frame + LaserHold, "up", p);
                    break;
                }
            case AimKind.Sniper:
                {
                    // The sniper's aim point moves with the drag; the press may be anywhere on the view.
                    var start = new Vector2(ScriptedInput.ReferenceWidth / 2, ScriptedInput.ReferenceHeight / 2);
                    var end = start + new Vector2(A, B);
                    // The pointer rests on the press point first: its motion is the aim, and a
                    // jump to the press would swing the aim before the drag begins.
                    Line(sb, Frame - SniperRest, "move", start);
                    Line(sb, Frame, "down", start);
                    Line(sb, Frame + 10, "move", (start + end) / 2);
                    Line(sb, Frame + 18, "move", end);
                    Line(sb, Frame + 20, "up", end);
                    break;
                }
            default:
                {
                    var end = Along(gun, A, B > 0 ? B : DragLength);
                    Line(sb, Frame, "down", gun);
                    Line(sb, Frame + 10, "move", (gun + end) / 2);
                    Line(sb, Frame + 18, "move", end);
                    Line(sb, Frame + 20, "up", end);
                    break;
                }
        }
    }

    /// <summary>The point at this angle and distance from the gun, pulled in so it stays on screen.</summary>
    static Vector2 Along(Vector2 from, float degrees, float length)
    {
        float r = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(r), MathF.Sin(r));
        float room = length;
        if (dir.X > 1e-4f) room = MathF.Min(room, (ScriptedInput.ReferenceWidth - Margin - from.X) / dir.X);
        if (dir.X < -1e-4f) room = MathF.Min(room, (Margin - from.X) / dir.X);
        if (dir.Y > 1e-4f) room = MathF.Min(room, (ScriptedInput.ReferenceHeight - Margin - from.Y) / dir.Y);
        if (dir.Y < -1e-4f) room = MathF.Min(room, (Margin - from.Y) / dir.Y);
        return from + dir * MathF.Max(room, 8f);
    }

    static void Line(StringBuilder sb, int frame, string what, Vector2 p) =>
        sb.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(what).Append(' ')
          .Append(p.X.ToString("0.0", CultureInfo.InvariantCulture)).Append(' ')
          .Append(p.Y.ToString("0.0", CultureInfo.InvariantCulture)).Append('\n');
}

/// <summary>A level's whole input: the hint card's close (when the level shows one) and the shots.</summary>
public sealed record ShotScript(LevelProbe Probe, IReadOnlyList<Shot> Shots)
{
    public const int HintCloseLead = 30;

    public string Text(IReadOnlyList<string>? comments = null)
    {
        var sb = new StringBuilder();
        if (Probe.HintShown)
            sb.Append((Probe.AimFrame).ToString(CultureInfo.InvariantCulture)).Append(" tap GotItButton\n");
        for (int i = 0; i < Shots.Count; i++)
        {
            if (comments != null && i < comments.Count) sb.Append("# ").Append(comments[i]).Append('\n');
            Shots[i].Write(sb, Probe.Kind, Probe.GunScreen, Probe);
        }
        return sb.ToString();
    }

    /// <summary>The frame the first shot may start on (after the hint is closed and aiming is back).</summary>
    public static int FirstShotFrame(LevelProbe p) => p.AimFrame + (p.HintShown ? HintCloseLead : 10);
}
