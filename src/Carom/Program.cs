/*
 * Entry point that turns the command line into one of several jobs: checking a screenshot,
 * printing the usage text, running the solver, or running the game through GameHost. Main tries
 * them in that order and returns at the first that applies, so an earlier one wins when several
 * are asked for. The result is the process exit code: 2 means a bad command line or input script,
 * and the solver and the host supply their own.
 */
using System.Runtime.CompilerServices;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Engine.Input;

namespace Carom;

public static class Program
{
    public static int Main(string[] args)
    {
        // The smoke test's helper: is this screenshot a picture? (Reads the file; opens no window.)
        if (args.Length == 2 && args[0] == "--check-png") return CheckPng(args[1]);
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
            // Help skips the path checks, so a bad path beside it still gets the usage text.
            if (!cl.Help) cl.CheckPaths();
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"carom: {e.Message}");
            return 2;
        }
        if (cl.Help)
        {
            Console.Out.Write(CommandLine.Usage);
            return 0;
        }

        if (cl.Solve is { } solve)
            return cl.SolveSeed != null ? Solver.SolverCommand.SolveFromSeed(solve, cl.SolveSeed, cl.Threads) : Solver.SolverCommand.Solve(solve, cl.Threads);
        // Needs both flags. CheckLevels without Winnable falls through to GameHost.Run, which
        // receives cl.
        if (cl.CheckLevels && cl.Winnable) return Solver.SolverCommand.CheckLevels(cl.Threads, cl.Level);

        ScriptedInput? script = null;
        if (cl.InputScript != null)
        {
            // Loaded before the host starts, so a bad script ends the run with code 2 and no game
            // begun.
            try { script = ScriptedInput.Load(cl.InputScript); }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine($"carom: {e.Message}");
                return 2;
            }
        }

        var options = new RuntimeOptions
        {
            Headless = cl.Headless,
            Seed = cl.Seed ?? 1,
            StoragePath = cl.Storage,
        };
        var host = new HostOptions
        {
            Frames = cl.Frames,
            ScreenshotPath = cl.ScreenshotPath,
            ScreenshotFrame = cl.ScreenshotFrame,
            DumpPath = cl.DumpPath,
            DumpFrame = cl.DumpFrame,
            FrameLogPath = cl.FrameLog,
            Smoothing = cl.Smoothing,
            Title = "Carom",
            IconPath = Path.Combine(AppContext.BaseDirectory, "icon", "carom.png"),
            Report = Report,
        };
        // Without a window option, HostOptions keeps its own width and height.
        if (cl.Window is { } size) (host.Width, host.Height) = size;
        return GameHost.Run(cl, options, host, script);
    }

    /// <summary>Every problem the game reports goes to standard error as one line.</summary>
    public static void Report(string message) => Console.Error.WriteLine($"carom: {message}");

    // Reads the PNG with the desktop backend's image loader: kept out of Main so that only this
    // command loads the backend.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int CheckPng(string path)
    {
        // The verdict picks both stream and exit code: standard output and 0 for a pass, standard
        // error and 1 otherwise.
        var r = Carom.Engine.Desktop.PngCheck.Check(path);
        (r.Ok ? Console.Out : Console.Error).WriteLine($"carom: {r.Message}");
        return r.Ok ? 0 : 1;
    }
}
