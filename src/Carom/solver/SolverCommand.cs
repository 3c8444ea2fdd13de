using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Carom.Catalogue;
using Carom.Engine.Input;
using Carom.Levels;

namespace Carom.Solver;

/// <summary>
/// The designer's two solver commands: `--solve N` prints a winning script for one level, and
/// `--check-levels --winnable` proves every level can be won — by its kept script when it has one
/// (and measures how far each of its shots may be turned and still win), else by the solver.
/// </summary>
public static class SolverCommand
{
    /// <summary>A level whose narrowest kept shot wins over less than this many degrees is fragile.</summary>
    public const float FragileBelow = 1f;
    /// <summary>How long the solver may search one level in --winnable before the level counts as unsolved.</summary>
    public static readonly TimeSpan LevelBudget = TimeSpan.FromMinutes(4);

    public static int Solve(int level, int? threads)
    {
        var catalogue = LoadCatalogue();
        if (catalogue == null) return 2;
        if (level >= catalogue.Levels.Count)
        {
            Console.Error.WriteLine($"carom: --solve: \"{level}\" is past the catalogue's last level ({catalogue.Levels.Count - 1})");
            return 2;
        }
        var name = SceneName(catalogue, level);
        var watch = Stopwatch.StartNew();
        var solver = new LevelSolver(level, threads ?? Environment.ProcessorCount, m => Console.Error.WriteLine($"solve: {m}"));
        var solution = solver.Solve();
        Console.Error.WriteLine($"solve: {name}: {(solution.Won ? "won" : "not won")} after {solution.Replays} replays in {watch.Elapsed.TotalSeconds:0.0} s");
        Console.Out.Write(solution.Script(name));
        return solution.Won ? 0 : 1;
    }

    /// <summary>How far either way a seed's shot is turned while searching, and the coarse step.</summary>
    public const float SeedReach = 30f, SeedStep = 1f;

    /// <summary>--solve N --seed FILE: the designer's own script (a drawn path, say) is the start;
    /// each of its shots in turn is turned about its press (a tap about the gun) over the reach,
    /// the earlier ones kept as chosen, and the middle of the widest winning run is kept.</summary>
    public static int SolveFromSeed(int level, string seedPath, int? threads)
    {
        var catalogue = LoadCatalogue();
        if (catalogue == null) return 2;
        if (level >= catalogue.Levels.Count)
        {
            Console.Error.WriteLine($"carom: --solve: \"{level}\" is past the catalogue's last level ({catalogue.Levels.Count - 1})");
            return 2;
        }
        string text;
        try { text = File.ReadAllText(seedPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"carom: --from: \"{seedPath}\" cannot be read: {e.Message}");
            return 2;
        }
        List<ScriptedInput.Event> events;
        try { events = ScriptedInput.Parse(text, seedPath).Events.ToList(); }
        catch (InputScriptException e)
        {
            Console.Error.WriteLine($"carom: {e.Message}");
            return 2;
        }
        var name = SceneName(catalogue, level);
        var result = TurnSeed(level, events, threads ?? Environment.ProcessorCount, m => Console.Error.WriteLine($"solve: {m}"));
        if (result == null)
        {
            Console.Error.WriteLine($"solve: {name}: no turn of the seed's shots within {SeedReach:0} degrees wins");
            return 1;
        }
        var (script, notes) = result.Value;
        Console.Out.Write($"# {name}: found by --solve from the seed {Path.GetFileName(seedPath)}.\n");
        foreach (var n in notes) Console.Out.Write($"# {n}\n");
        Console.Out.Write(script);
        return 0;
    }

    /// <summary>The seed with each shot turned to the middle of its widest winning (or best) run;
    /// null when no turn wins. Notes say each shot's turn and window.</summary>
    public static (string Script, List<string> Notes)? TurnSeed(int level, List<ScriptedInput.Event> seed, int workers, Action<string>? progress = null)
    {
        var (shots, probe) = ShotsOf(level, seed);
        if (shots.Count == 0) return null;
        int frames = seed[^1].Frame + LevelReplay.TailFrames;
        var events = seed;
        var notes = new List<string>();
        int n = (int)(2 * SeedReach / SeedStep) + 1;
        bool won = false;
        for (int k = 0; k < shots.Count; k++)
        {
            var s = shots[k];
            var pivot = s.AboutGun ? probe.GunScreen : events[s.First].Position;
            var current = events;
            int Score(float degrees)
            {
                var o = LevelReplay.Play(level, Write(Turn(current, s, pivot, degrees, probe)), frames);
                return LevelSolver.Class(o);
            }
            var scores = new int[n];
            Parallel.For(0, n, new ParallelOptions { MaxDegreeOfParallelism = workers }, i => scores[i] = Score(-SeedReach + i * SeedStep));
            int best = scores.Max(), start = -1, len = 0;
            for (int i = 0; i < n; i++)
            {
                if (scores[i] != best || (i > 0 && scores[i - 1] == best)) continue;
                int l = 0;
                while (i + l < n && scores[i + l] == best) l++;
                if (l > len) { start = i; len = l; }
            }
            float lo = -SeedReach + start * SeedStep, hi = lo + (len - 1) * SeedStep;
            float Edge(float good, float bad)
            {
                while (MathF.Abs(good - bad) > 0.1f)
                {
                    float mid = (good + bad) / 2f;
                    if (Score(mid) == best) good = mid; else bad = mid;
                }
                return good;
            }
            if (start > 0) lo = Edge(lo, lo - SeedStep);
            if (start + len < n) hi = Edge(hi, hi + SeedStep);
            float turn = (lo + hi) / 2f;
            events = Turn(events, s, pivot, turn, probe);
            won = best >= 1000;
            string what = won ? "wins" : best < 0 ? "loses" : $"downs {best}";
            notes.Add(string.Create(CultureInfo.InvariantCulture, $"shot {k + 1} turned {turn:0.00} deg ({what} from {lo:0.00} to {hi:0.00}, {hi - lo:0.00} wide)"));
            progress?.Invoke($"level {level}: {notes[^1]}");
            if (won) break;
        }
        return won ? (Write(events), notes) : null;
    }

    public static int CheckLevels(int? threads, int? only = null)
    {
        var catalogue = LoadCatalogue();
        if (catalogue == null) return 2;
        if (only >= catalogue.Levels.Count)
        {
            Console.Error.WriteLine($"--level: no level {only} (the catalogue has 0 to {catalogue.Levels.Count - 1})");
            return 2;
        }
        int workers = threads ?? Environment.ProcessorCount;
        var scripts = FindScriptsFolder();
        int failed = 0;
        var watch = Stopwatch.StartNew();
        int first = only ?? 0, end = only is { } o ? o + 1 : catalogue.Levels.Count;
        for (int i = first; i < end; i++)
        {
            var name = SceneName(catalogue, i);
            var levelWatch = Stopwatch.StartNew();
            var path = scripts == null ? null : Path.Combine(scripts, name + ".txt");
            string verdict;
            if (path != null && File.Exists(path))
            {
                var text = File.ReadAllText(path);
                var windows = KeptScriptWindows(i, text, workers);
                if (windows == null)
                {
                    var solved = SolveWithin(i, workers);
                    verdict = solved ? "kept script does not win; the solver found another (update the script with --solve)" : "NOT WINNABLE: kept script does not win and the solver found nothing";
                    if (!solved) failed++;
                }
                else
                {
                    float narrowest = windows.Count == 0 ? 0 : windows.Min(w => w.Width);
                    string list = string.Join(", ", windows.Select(w => w.Width.ToString("0.0", CultureInfo.InvariantCulture) + w.Unit));
                    // Sniper scripts are nudged in pixels of view, by their own test.
                    var together = windows.Count > 1 && !text.Contains("sniper aim", StringComparison.Ordinal) ? TogetherLoses(i, text) : null;
                    verdict = windows.Count > 0 && narrowest < FragileBelow
                        ? $"wins; FRAGILE: narrowest shot {narrowest:0.0} wide ({list})"
                        : together != null
                            ? $"wins; FRAGILE: {together} ({list})"
                            : $"wins; shots {list} wide";
                }
            }
            else
            {
                bool solved = SolveWithin(i, workers);
                verdict = solved ? "no kept script; the solver wins it (keep one with --solve)" : "NOT WINNABLE: no kept script and the solver found nothing";
                if (!solved) failed++;
            }
            Console.Out.WriteLine($"{i,3} {name}: {verdict} ({levelWatch.Elapsed.TotalSeconds:0.0} s)");
        }
        string what = only != null
            ? (failed == 0 ? $"level {only} can be won" : $"level {only} could not be won")
            : (failed == 0 ? $"all {catalogue.Levels.Count} levels can be won" : $"{failed} level(s) could not be won");
        Console.Out.WriteLine($"winnable: {what} ({watch.Elapsed.TotalSeconds:0} s)");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>The level tests also turn every shot of a kept script together: says which way that
    /// loses, or null when both ways win.</summary>
    static string? TogetherLoses(int level, string text)
    {
        int frames = ScriptedInput.Parse(text, "kept script").LastFrame + LevelReplay.TailFrames;
        foreach (var degrees in new[] { -LevelSolver.Nudge, LevelSolver.Nudge })
            if (!LevelReplay.Play(level, TurnEveryShot(level, text, degrees), frames).Won)
                return string.Create(CultureInfo.InvariantCulture, $"every shot turned {degrees:+0.0;-0.0} deg together does not win");
        return null;
    }

    static bool SolveWithin(int level, int workers)
    {
        var task = Task.Run(() => new LevelSolver(level, workers).Solve());
        return task.Wait(LevelBudget) && task.Result.Won;
    }

    public sealed record Window(float Width, string Unit);

    /// <summary>
    /// Plays the kept script and, when it wins, turns each shot in turn both ways (the drag about its
    /// press; a tap, or a laser's held beam, about the gun) until it stops winning: the width of each
    /// shot's winning window, in degrees (a beam's in degrees of the beam itself).
    /// Null when the script does not win as it stands.
    /// </summary>
    public static List<Window>? KeptScriptWindows(int level, string text, int workers)
    {
        var events = ScriptedInput.Parse(text, "kept script").Events.ToList();
        int frames = events.Count == 0 ? 600 : events[^1].Frame + LevelReplay.TailFrames;
        if (!LevelReplay.Play(level, text, frames).Won) return null;
        var (shots, probe) = ShotsOf(level, events);
        if (shots.Count == 0) return new List<Window>();
        var result = new Window[shots.Count];
        Parallel.For(0, shots.Count * 2, new ParallelOptions { MaxDegreeOfParallelism = workers }, j =>
        {
            int k = j / 2;
            float sign = j % 2 == 0 ? 1f : -1f;
            var s = shots[k];
            var pivot = s.AboutGun ? probe.GunScreen : events[s.First].Position;
            bool Wins(float degrees)
            {
                var turned = Turn(events, s, pivot, sign * degrees, probe);
                var script = Write(turned);
                return LevelReplay.Play(level, script, frames).Won;
            }
            float good = 0f, bad = float.NaN;
            foreach (var d in new[] { 0.25f, 0.5f, 1f, 2f, 4f, 8f, 16f })
            {
                if (Wins(d)) good = d; else { bad = d; break; }
            }
            if (!float.IsNaN(bad))
                while (bad - good > 0.1f)
                {
                    float mid = (good + bad) / 2f;
                    if (Wins(mid)) good = mid; else bad = mid;
                }
            // A beam's window is told in degrees of the beam itself, which turns a little more or
            // less than the pointer does about the gun's screen point.
            float width = s.Shape == ShotShape.Beam ? BeamTurn(probe, events[s.First].Position, sign * good) : good;
            lock (result)
            {
                var w = result[k]?.Width ?? 0f;
                result[k] = new Window(w + width, s.Unit);
            }
        });
        return result.ToList();
    }

    /// <summary>How far (degrees) the beam turns when the held pointer is turned this far about the gun's screen point.</summary>
    static float BeamTurn(LevelProbe probe, Vector2 pointer, float degrees)
    {
        var turned = probe.GunScreen + Rotated(pointer - probe.GunScreen, degrees);
        float delta = probe.BeamDegrees(turned) - probe.BeamDegrees(pointer);
        delta = ((delta + 540f) % 360f) - 180f;
        return MathF.Abs(delta);
    }

    /// <summary>The script with every shot turned by the same angle (a drag about its press, a tap or
    /// a held beam about the gun): the check that a kept script is not won by one exact aim only.</summary>
    public static string TurnEveryShot(int level, string text, float degrees) => TurnEveryShot(text, degrees, LevelReplay.Probe(level));

    /// <summary>The same, with the level's probe at hand (a tap or a beam is turned about its gun),
    /// for the script's first shots up to the count.</summary>
    public static string TurnEveryShot(string text, float degrees, LevelProbe probe, int count = int.MaxValue)
    {
        var events = ScriptedInput.Parse(text, "kept script").Events.ToList();
        var shots = Shots(events, probe);
        if (shots.Count == 0) throw new ArgumentException("the script has no shot to turn", nameof(text));
        for (int k = 0; k < shots.Count && k < count; k++)
            events = Turn(events, shots[k], shots[k].AboutGun ? probe.GunScreen : events[shots[k].First].Position, degrees, probe);
        return Write(events);
    }

    /// <summary>How a shot of a script is turned: a drag about its press; a tap, or a held beam (the
    /// laser follows the pointer from the press on), as a whole about the gun.</summary>
    enum ShotShape { Drag, Tap, Beam }

    readonly record struct ShotSpan(int First, int Last, ShotShape Shape)
    {
        public bool AboutGun => Shape != ShotShape.Drag;
        public string Unit => Shape switch { ShotShape.Tap => " deg (tap)", ShotShape.Beam => " deg (beam)", _ => " deg" };
    }

    /// <summary>How many shots a script fires (presses with their releases).</summary>
    public static int ShotCount(string text) => Shots(ScriptedInput.Parse(text, "kept script").Events.ToList()).Count;

    /// <summary>The script with one shot turned by the given degrees, as the window check turns it: a
    /// drag about its press, a tap or a held beam about the gun's screen point (the level's probe says where).</summary>
    public static string TurnedShot(string text, int shot, float degrees, LevelProbe probe)
    {
        var events = ScriptedInput.Parse(text, "kept script").Events.ToList();
        var s = Shots(events, probe)[shot];
        return Write(Turn(events, s, s.AboutGun ? probe.GunScreen : events[s.First].Position, degrees));
    }

    /// <summary>The shots of a script: each press with the moves up to its release. A press released
    /// on the next frame where it was made is a tap; one held longer without moving is a held beam;
    /// on a laser level every press is a beam, a sweep of the pointer included.</summary>
    static List<ShotSpan> Shots(List<ScriptedInput.Event> events, LevelProbe? probe = null)
    {
        var list = new List<ShotSpan>();
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].Kind != ScriptedInput.Kind.Down) continue;
            int j = i;
            bool still = true;
            while (j + 1 < events.Count && events[j].Kind != ScriptedInput.Kind.Up)
            {
                j++;
                if (events[j].Position != events[i].Position) still = false;
            }
            var shape = probe?.Kind == AimKind.Laser ? ShotShape.Beam
                : still && j == i + 1 && events[j].Frame <= events[i].Frame + 1 ? ShotShape.Tap
                : still && j > i ? ShotShape.Beam
                : ShotShape.Drag;
            list.Add(new ShotSpan(i, j, shape));
            i = j;
        }
        return list;
    }

    /// <summary>The script's shots and the level's probe, which says where the gun is and whether the
    /// level is a laser's: a beam swept while held has a drag's shape but turns about the gun.</summary>
    static (List<ShotSpan> Shots, LevelProbe Probe) ShotsOf(int level, List<ScriptedInput.Event> events)
    {
        var probe = LevelReplay.Probe(level);
        return (Shots(events, probe), probe);
    }

    /// <summary>The shot turned about the pivot. A tap is turned about the gun and then put on the
    /// first thing in its new direction (when the level's probe says where that is), as a player
    /// taps the wall they mean, not the empty air beside a thin one.</summary>
    static List<ScriptedInput.Event> Turn(List<ScriptedInput.Event> events, ShotSpan s, Vector2 pivot, float degrees, LevelProbe? probe = null)
    {
        var copy = new List<ScriptedInput.Event>(events);
        for (int i = s.First; i <= s.Last; i++)
        {
            if (!s.AboutGun && i == s.First) continue;
            var turned = Rotated(copy[i].Position - pivot, degrees);
            if (s.Shape == ShotShape.Tap && probe?.TapReach != null)
            {
                float angle = MathF.Atan2(turned.Y, turned.X) * 180f / MathF.PI;
                turned = Vector2.Normalize(turned) * probe.TapDistance(angle, turned.Length());
            }
            copy[i] = copy[i] with { Position = pivot + turned };
        }
        return copy;
    }

    static Vector2 Rotated(Vector2 d, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), sn = MathF.Sin(r);
        return new Vector2(d.X * c - d.Y * sn, d.X * sn + d.Y * c);
    }

    static string Write(List<ScriptedInput.Event> events)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var e in events)
        {
            sb.Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
            switch (e.Kind)
            {
                case ScriptedInput.Kind.Tap: sb.Append("tap ").Append(e.Target); break;
                default:
                    sb.Append(e.Kind.ToString().ToLowerInvariant()).Append(' ')
                      .Append(e.Position.X.ToString("0.###", CultureInfo.InvariantCulture)).Append(' ')
                      .Append(e.Position.Y.ToString("0.###", CultureInfo.InvariantCulture));
                    break;
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    static LevelScriptableObject? LoadCatalogue()
    {
        try { return CatalogueFile.Load(CatalogueFile.DefaultPath); }
        catch (CatalogueException e)
        {
            Console.Error.WriteLine($"carom: {e.Message}");
            return null;
        }
    }

    static string SceneName(LevelScriptableObject catalogue, int index)
    {
        var scene = catalogue.Levels[index].SceneName;
        return scene.StartsWith(LevelLoader.ScenePrefix, StringComparison.Ordinal) ? scene[LevelLoader.ScenePrefix.Length..] : scene;
    }

    /// <summary>The kept scripts live with the level tests; a designer runs the check from the repository.</summary>
    static string? FindScriptsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Carom.Tests", "Levels", "scripts");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
