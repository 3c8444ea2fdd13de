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
    const int TailFrames = 420;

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

    public static int CheckLevels(int? threads)
    {
        var catalogue = LoadCatalogue();
        if (catalogue == null) return 2;
        int workers = threads ?? Environment.ProcessorCount;
        var scripts = FindScriptsFolder();
        int failed = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < catalogue.Levels.Count; i++)
        {
            var name = SceneName(catalogue, i);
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
                    verdict = windows.Count > 0 && narrowest < FragileBelow
                        ? $"wins; FRAGILE: narrowest shot {narrowest:0.0} wide ({list})"
                        : $"wins; shots {list} wide";
                }
            }
            else
            {
                bool solved = SolveWithin(i, workers);
                verdict = solved ? "no kept script; the solver wins it (keep one with --solve)" : "NOT WINNABLE: no kept script and the solver found nothing";
                if (!solved) failed++;
            }
            Console.Out.WriteLine($"{i,3} {name}: {verdict}");
        }
        Console.Out.WriteLine(failed == 0
            ? $"winnable: all {catalogue.Levels.Count} levels can be won ({watch.Elapsed.TotalSeconds:0} s)"
            : $"winnable: {failed} level(s) could not be won ({watch.Elapsed.TotalSeconds:0} s)");
        return failed == 0 ? 0 : 1;
    }

    static bool SolveWithin(int level, int workers)
    {
        var task = Task.Run(() => new LevelSolver(level, workers).Solve());
        return task.Wait(LevelBudget) && task.Result.Won;
    }

    public sealed record Window(float Width, string Unit);

    /// <summary>
    /// Plays the kept script and, when it wins, turns each shot in turn both ways (the drag about its
    /// press, a tap about the gun) until it stops winning: the width of each shot's winning window.
    /// Null when the script does not win as it stands.
    /// </summary>
    public static List<Window>? KeptScriptWindows(int level, string text, int workers)
    {
        var events = ScriptedInput.Parse(text, "kept script").Events.ToList();
        int frames = events.Count == 0 ? 600 : events[^1].Frame + TailFrames;
        if (!LevelReplay.Play(level, text, frames).Won) return null;
        var shots = Shots(events);
        if (shots.Count == 0) return new List<Window>();
        var probe = shots.Any(s => s.Tap) ? LevelReplay.Probe(level) : null;
        var result = new Window[shots.Count];
        Parallel.For(0, shots.Count * 2, new ParallelOptions { MaxDegreeOfParallelism = workers }, j =>
        {
            int k = j / 2;
            float sign = j % 2 == 0 ? 1f : -1f;
            var s = shots[k];
            var pivot = s.Tap ? probe!.GunScreen : events[s.First].Position;
            bool Wins(float degrees)
            {
                var turned = Turn(events, s, pivot, sign * degrees);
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
            lock (result)
            {
                var w = result[k]?.Width ?? 0f;
                result[k] = new Window(w + good, s.Tap ? " deg (tap)" : " deg");
            }
        });
        return result.ToList();
    }

    readonly record struct ShotSpan(int First, int Last, bool Tap);

    /// <summary>How many shots a script fires (presses with their releases).</summary>
    public static int ShotCount(string text) => Shots(ScriptedInput.Parse(text, "kept script").Events.ToList()).Count;

    /// <summary>The script with one shot turned by the given degrees, as the window check turns it: a
    /// drag about its press, a tap or a held press on its aim point about the gun's screen point.</summary>
    public static string TurnedShot(string text, int shot, float degrees, Vector2 gunScreen)
    {
        var events = ScriptedInput.Parse(text, "kept script").Events.ToList();
        var s = Shots(events)[shot];
        return Write(Turn(events, s, s.Tap ? gunScreen : events[s.First].Position, degrees));
    }

    /// <summary>The shots of a script: each press with the moves up to its release. A press released
    /// on the next frame where it was made is a tap.</summary>
    static List<ShotSpan> Shots(List<ScriptedInput.Event> events)
    {
        var list = new List<ShotSpan>();
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].Kind != ScriptedInput.Kind.Down) continue;
            int j = i;
            while (j + 1 < events.Count && events[j].Kind != ScriptedInput.Kind.Up) j++;
            bool tap = j == i + 1 && events[j].Position == events[i].Position;
            list.Add(new ShotSpan(i, j, tap));
            i = j;
        }
        return list;
    }

    static List<ScriptedInput.Event> Turn(List<ScriptedInput.Event> events, ShotSpan s, Vector2 pivot, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), sn = MathF.Sin(r);
        var copy = new List<ScriptedInput.Event>(events);
        for (int i = s.First; i <= s.Last; i++)
        {
            if (!s.Tap && i == s.First) continue;
            var d = copy[i].Position - pivot;
            copy[i] = copy[i] with { Position = pivot + new Vector2(d.X * c - d.Y * sn, d.X * sn + d.Y * c) };
        }
        return copy;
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
