using System.Diagnostics;
using System.Globalization;
using Carom.Catalogue;
using Carom.Levels;

namespace Carom.Bench;

/// <summary>
/// A shipped level played with its kept script in a real window, in a fresh game process (under
/// xvfb-run when there is no display), with the game's frame log on. Prints, for the frames
/// before and after the first shot, p50/p95/max of each column of the log, the frames over 20 and
/// 33 ms after the loading screen, and the game process's processor time.
/// Usage: window [INDEX|NAME] [--idle] [--cold] [--smoothing auto|msaa|edge|off] [--runs N] [--exe PATH] [--log FILE]
///   INDEX as the game's --level, or the level's name (default Level15); --idle stands the level for as long without
///   shooting; --cold skips the game's warm-up play (--no-warm-up); --exe runs another build of the game (a published one); --log keeps the last log.
/// </summary>
public static class WindowBench
{
    const int SizeW = 540, SizeH = 960, FirstHitFrames = 60;

    public static int Run(string[] args)
    {
        int index = -1, runs = 1;
        string level = "Level15";
        bool idle = false, cold = false;
        string? smoothing = null;
        string? exe = null, keep = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--idle") idle = true;
            else if (args[i] == "--cold") cold = true;
            else if (args[i] == "--smoothing" && i + 1 < args.Length) smoothing = args[++i];
            else if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[++i], out int r) && r > 0) runs = r;
            else if (args[i] == "--exe" && i + 1 < args.Length) exe = Path.GetFullPath(args[++i]);
            else if (args[i] == "--log" && i + 1 < args.Length) keep = Path.GetFullPath(args[++i]);
            else if (int.TryParse(args[i], out int n) && n >= 0) index = n;
            else if (args[i].StartsWith("Level", StringComparison.Ordinal)) level = args[i];
            else { Console.Error.WriteLine($"window: unknown option \"{args[i]}\" (use INDEX or NAME, --idle, --cold, --smoothing S, --runs N, --exe PATH, --log FILE)"); return 2; }
        }
        exe ??= Path.Combine(AppContext.BaseDirectory, "carom.dll");
        if (!File.Exists(exe)) { Console.Error.WriteLine($"window: no game at \"{exe}\""); return 2; }
        var catalogue = CatalogueFile.Load(CatalogueFile.DefaultPath);
        if (index < 0) index = BenchLevels.IndexOf(catalogue, level);
        if (index < 0) { Console.Error.WriteLine($"window: no level named {level} in the catalogue"); return 2; }
        if (index >= catalogue.Levels.Count) { Console.Error.WriteLine($"window: no level {index} (0..{catalogue.Levels.Count - 1})"); return 2; }
        var name = catalogue.Levels[index].SceneName[LevelLoader.ScenePrefix.Length..];
        var scriptPath = LevelBench.FindScript(name);
        if (scriptPath == null) { Console.Error.WriteLine($"window: no input script for {name}"); return 2; }
        var script = Engine.Input.ScriptedInput.Load(scriptPath);
        int firstShot = 0;
        foreach (var e in script.Events) if (e.Kind == Engine.Input.ScriptedInput.Kind.Up) { firstShot = e.Frame; break; }
        int frames = script.LastFrame + 420; // as the level tests: the last shot's flight, the win and the save

        for (int run = 0; run < runs; run++)
        {
            var dir = Directory.CreateTempSubdirectory("carom-bench-window-").FullName;
            try
            {
                var log = Path.Combine(dir, "frames.txt");
                var gameArgs = new List<string> { "--storage", Path.Combine(dir, "storage"), "--window", $"{SizeW}x{SizeH}",
                    "--level", index.ToString(CultureInfo.InvariantCulture), "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-log", log };
                if (!idle) { gameArgs.Add("--input"); gameArgs.Add(scriptPath); }
                if (cold) gameArgs.Add("--no-warm-up");
                if (smoothing != null) { gameArgs.Add("--smoothing"); gameArgs.Add(smoothing); }
                var wall = Stopwatch.StartNew();
                int code = RunGame(exe, gameArgs);
                // On a machine shared by several virtual screens, xvfb-run now and then hands out a
                // display that is gone before the window opens (GLFW fails, raylib crashes): again.
                for (int retry = 0; retry < 3 && code != 0 && FramesLogged(log) == 0; retry++)
                {
                    Console.WriteLine($"window: the game exited with {code} before its first frame (no display?); again");
                    wall.Restart();
                    code = RunGame(exe, gameArgs);
                }
                wall.Stop();
                if (code != 0 || !File.Exists(log)) { Console.Error.WriteLine($"window: the game exited with {code}"); return 1; }
                if (keep != null) File.Copy(log, keep, true);
                var parsed = FrameLogFile.Read(log);
                Console.WriteLine($"window: {name} (--level {index}) {(idle ? "standing idle" : "played with its script")}{(cold ? ", no warm-up play" : "")}{(smoothing != null ? $", smoothing {smoothing}" : "")}, run {run + 1} of {runs}: {parsed.Frames.Count} frames in {wall.Elapsed.TotalSeconds:F1} s wall; {Path.GetFileName(exe)}; load {Load()}");
                Print(parsed, idle ? int.MaxValue : firstShot);
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        return 0;
    }

    static int FramesLogged(string log) => File.Exists(log) ? FrameLogFile.Read(log).Frames.Count : 0;

    static string Load() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    static int RunGame(string exe, List<string> gameArgs)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true };
        bool dll = exe.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            psi.FileName = "xvfb-run";
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x2000x24" }) psi.ArgumentList.Add(a);
            if (dll) psi.ArgumentList.Add("dotnet");
            psi.ArgumentList.Add(exe);
        }
        else if (dll) { psi.FileName = "dotnet"; psi.ArgumentList.Add(exe); }
        else psi.FileName = exe;
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    static void Print(FrameLogFile log, int firstShot)
    {
        var f = log.Frames;
        // The loading screen ends with the last scene load before the shot (the level's own).
        int loaded = 0;
        foreach (var (frame, _) in log.Loads) if (frame < firstShot) loaded = frame;
        int shotAt = f.FindIndex(x => x.Frame >= firstShot);
        if (shotAt < 0) shotAt = f.Count;
        int afterLoad = f.FindIndex(x => x.Frame > loaded);
        if (afterLoad < 0) afterLoad = f.Count;
        Section($"loading screen (frames up to {loaded}, the level's load)", f, 0, afterLoad);
        Section("before the first shot", f, afterLoad, shotAt);
        if (shotAt < f.Count) Section($"after the first shot (frame {firstShot} on)", f, shotAt, f.Count);
        int over20 = 0, over33 = 0;
        double worst = 0; int worstFrame = 0;
        for (int i = afterLoad; i < f.Count; i++)
        {
            if (f[i].Total > 20) over20++;
            if (f[i].Total > 33) over33++;
            if (f[i].Total > worst) { worst = f[i].Total; worstFrame = f[i].Frame; }
        }
        Console.WriteLine($"  after the loading screen: {over20} frames over 20 ms, {over33} over 33 ms (worst {worst:F1} ms at frame {worstFrame})");
        var slow = new List<string>();
        for (int i = afterLoad; i < f.Count; i++)
            if (f[i].Total > 20) slow.Add(string.Create(CultureInfo.InvariantCulture, $"{f[i].Frame}: {f[i].Total:F0} (physics {f[i].Physics:F0}/{f[i].Steps}, drawing {f[i].Drawing:F0}, display {f[i].Display:F0}{(f[i].Gc > 0 ? $", collection {f[i].Gc:F0}" : "")})"));
        if (slow.Count > 0) Console.WriteLine($"  frames over 20 ms: {string.Join("; ", slow.Take(40))}{(slow.Count > 40 ? "; ..." : "")}");
        if (shotAt < f.Count)
        {
            // The bullet meets its first enemy within a second of the release in every kept script.
            int end = Math.Min(f.Count, shotAt + FirstHitFrames), slowest = shotAt, hit20 = 0;
            for (int i = shotAt; i < end; i++)
            {
                if (f[i].Total > f[slowest].Total) slowest = i;
                if (f[i].Total > 20) hit20++;
            }
            var s = f[slowest];
            Console.WriteLine($"  first hit ({FirstHitFrames} frames from the release): slowest {s.Total:F1} ms at frame {s.Frame} (physics {s.Physics:F1} in {s.Steps} steps, behaviours {s.Behaviours:F1}, drawing {s.Drawing:F1}, display {s.Display:F1}, collection {s.Gc:F1}); {hit20} over 20 ms");
        }
        Console.WriteLine($"  game process: {log.End}");
    }

    static void Section(string what, List<FrameLogFile.Line> f, int from, int to)
    {
        if (to <= from) return;
        Console.WriteLine($"  {what}: {to - from} frames");
        Column("frame", f, from, to, x => x.Total);
        Column("physics", f, from, to, x => x.Physics);
        Column("steps", f, from, to, x => x.Steps);
        Column("behaviours", f, from, to, x => x.Behaviours);
        Column("drawing", f, from, to, x => x.Drawing);
        Column("display", f, from, to, x => x.Display);
        Column("gc pause", f, from, to, x => x.Gc);
    }

    static void Column(string name, List<FrameLogFile.Line> f, int from, int to, Func<FrameLogFile.Line, double> pick)
    {
        var v = new List<double>(to - from);
        for (int i = from; i < to; i++) v.Add(pick(f[i]));
        v.Sort();
        Console.WriteLine($"    {name,-11} p50 {v[v.Count / 2],8:F2}  p95 {v[(int)(v.Count * 0.95)],8:F2}  max {v[^1],8:F2}");
    }
}
