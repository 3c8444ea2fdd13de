/*
 * Turns the argument list into one settings object, or throws an exception whose message is a
 * single line for the user. Parse walks the arguments once from left to right, converting each
 * value with the small helpers at the bottom, and only then checks that the options fit together.
 * It looks at no files; CheckPaths does that as a separate call on the parsed result, and may
 * briefly create a file to find out whether it can. The setters are private, so the values stay
 * fixed once Parse returns.
 */
using System.Globalization;
using Carom.Engine.Hosting;

namespace Carom;

/// <summary>A command-line mistake: one plain line for standard error, exit code 2.</summary>
public sealed class CommandLineException : Exception
{
    /// <summary>
    /// Messages quote raw arguments and system error text, so the one-line rule is applied here,
    /// once, instead of at each throw.
    /// </summary>
    public CommandLineException(string message) : base(Carom.Engine.Core.MessageText.OneLine(message)) { }
}

/// <summary>The executable's options (see README).</summary>
public sealed class CommandLine
{
    public string? Storage { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// 0 means the option was not given, since the parser refuses any value below 1.
    /// </summary>
    public int Frames { get; private set; }
    /// <summary>
    /// Null means not given, which keeps it apart from a given seed of 0; negative seeds are
    /// accepted too.
    /// </summary>
    public int? Seed { get; private set; }
    public string? InputScript { get; private set; }
    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Stays -1 until a path is given; the two are set together, and a given frame is 1 or more.
    /// </summary>
    public int ScreenshotFrame { get; private set; } = -1;
    public string? DumpPath { get; private set; }
    public int DumpFrame { get; private set; } = -1;
    public string? FrameLog { get; private set; }
    /// <summary>The window skips its unseen warm-up play (to measure what it buys).</summary>
    public bool NoWarmUp { get; private set; }
    /// <summary>How the window smooths jagged edges (auto: the edge pass on a graphics card, none on a software renderer).</summary>
    public EdgeSmoothing Smoothing { get; private set; } = EdgeSmoothing.Auto;
    /// <summary>
    /// Parsing only guarantees 0 or more. The upper end depends on the catalogue, so GameHost.Run
    /// checks it once that is loaded.
    /// </summary>
    public int? Level { get; private set; }
    /// <summary>
    /// Null or one of three exact words. GameHost.Run treats whatever is neither "reward" nor
    /// "close" as a failure, so a new word needs a case there as well.
    /// </summary>
    public string? Ads { get; private set; }
    public bool CheckLevels { get; private set; }
    public int? Solve { get; private set; }
    public bool Winnable { get; private set; }
    public int? Threads { get; private set; }
    /// <summary>--solve from the designer's own script (a drawn path) instead of from nothing.</summary>
    public string? SolveSeed { get; private set; }
    public bool Help { get; private set; }
    /// <summary>The designer's live loop: reopen the level whenever its file or the catalogue changes.</summary>
    public bool Watch { get; private set; }
    /// <summary>The window's size in pixels (a layout check at other shapes than 540 x 960).</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>
    /// Kept by hand beside the switch in Parse: a new option needs an entry in both.
    /// </summary>
    public const string Usage =
        "usage: carom [options]\n" +
        "  --storage DIR           private storage folder (default $XDG_DATA_HOME/carom or ~/.local/share/carom)\n" +
        "  --headless              no window; fixed 1/60 s frames; requires --frames\n" +
        "  --frames N              stop after N frames and exit 0\n" +
        "  --seed N                seed of the random source (headless default 1)\n" +
        "  --input FILE            scripted pointer input, windowed or headless\n" +
        "  --screenshot FILE@N     windowed: save a PNG of frame N\n" +
        "  --dump-scene FILE@N     write a JSON description of every active scene object at frame N\n" +
        "  --frame-log FILE        windowed: one line per frame of where its time went (see README)\n" +
        "  --no-warm-up            windowed: skip the unseen warm-up play during the loading screen\n" +
        "  --smoothing auto|msaa|edge|off  windowed: how jagged edges are smoothed (default auto)\n" +
        "  --level N               start this run at catalogue index N\n" +
        "  --watch                 with --level, windowed: reopen the level whenever its file or the catalogue changes\n" +
        "  --ads reward|close|fail how the local advertisement kit answers in scripted runs\n" +
        "  --check-levels          check every level file and catalogue entry, then exit\n" +
        "  --winnable              with --check-levels: also prove every level winnable (kept script or solver);\n" +
        "                          with --level N only that level\n" +
        "  --solve N               search level N (catalogue index) for a winning input script; print it\n" +
        "  --from FILE             with --solve: start from this script (a drawn path), turning each shot to win\n" +
        "  --threads N             solver trials run side by side (default: every core)\n" +
        "  --window WxH            window size in pixels (default 540x960)\n" +
        "  --help                  show this text\n" +
        "  --check-png FILE        (tools) exit 0 when a PNG shows a picture, 1 when it is blank\n";

    /// <summary>
    /// Options may come in any order, and a repeated one overwrites its earlier value. Asking for
    /// help only sets a flag: the rest of the line is still parsed and checked, so a mistake
    /// elsewhere throws even then.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            // Takes the next argument and moves the loop's own index past it, so a case must call
            // this exactly once per value. With "--frames 60 --headless" the index goes from 0 to
            // 1 here, and the loop then steps to 2. An argument starting with two dashes counts as
            // a missing value, while a single dash passes, so "--seed -5" works.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{flag} needs a value");
                return args[++i];
            }
            switch (flag)
            {
                case "--storage":
                    c.Storage = Value();
                    // An empty name would put the save in whatever folder the game was started from.
                    if (c.Storage.Trim().Length == 0) throw new CommandLineException("--storage needs a folder name, not an empty one");
                    break;
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = PositiveInt(flag, Value()); break;
                case "--seed": c.Seed = Int(flag, Value()); break;
                case "--input": c.InputScript = Value(); break;
                case "--screenshot": (c.ScreenshotPath, c.ScreenshotFrame) = FileAt(flag, Value()); break;
                case "--dump-scene": (c.DumpPath, c.DumpFrame) = FileAt(flag, Value()); break;
                case "--frame-log": c.FrameLog = Value(); break;
                case "--no-warm-up": c.NoWarmUp = true; break;
                case "--smoothing":
                    var smoothing = Value();
                    // Matching is exact and case-sensitive, so "MSAA" is refused.
                    c.Smoothing = smoothing switch
                    {
                        "auto" => EdgeSmoothing.Auto,
                        "msaa" => EdgeSmoothing.Multisample,
                        "edge" => EdgeSmoothing.EdgePass,
                        "off" => EdgeSmoothing.Off,
                        _ => throw new CommandLineException($"--smoothing: \"{smoothing}\" is not one of auto, msaa, edge, off"),
                    };
                    break;
                case "--level":
                    // Int and not PositiveInt, because 0 is the first catalogue index.
                    int level = Int(flag, Value());
                    if (level < 0) throw new CommandLineException($"--level: \"{level}\" must be 0 or more");
                    c.Level = level;
                    break;
                case "--ads":
                    var ads = Value();
                    if (ads is not ("reward" or "close" or "fail"))
                        throw new CommandLineException($"--ads: \"{ads}\" is not one of reward, close, fail");
                    c.Ads = ads;
                    break;
                case "--watch": c.Watch = true; break;
                case "--check-levels": c.CheckLevels = true; break;
                case "--winnable": c.Winnable = true; break;
                case "--solve":
                    int solve = Int(flag, Value());
                    if (solve < 0) throw new CommandLineException($"--solve: \"{solve}\" must be 0 or more");
                    c.Solve = solve;
                    break;
                case "--from": c.SolveSeed = Value(); break;
                case "--threads": c.Threads = PositiveInt(flag, Value()); break;
                case "--window": c.Window = Size(flag, Value()); break;
                case "--help": case "-h": c.Help = true; break;
                // Read before parsing when it stands alone (Program.Main); with other flags it was "unknown".
                case "--check-png": throw new CommandLineException("--check-png FILE goes alone, with no other option");
                default: throw new CommandLineException($"unknown option \"{flag}\" (see --help)");
            }
        }
        // These checks wait until the loop is done, so that "--from FILE --solve 3" is as good as
        // the other way round.
        if (c.SolveSeed != null && c.Solve == null) throw new CommandLineException("--from goes with --solve N");
        if (c.Winnable && !c.CheckLevels) throw new CommandLineException("--winnable goes with --check-levels");
        if (c.Watch && c.Level == null) throw new CommandLineException("--watch needs --level N (the level to reopen)");
        if (c.Watch && c.Headless) throw new CommandLineException("--watch needs a window; it cannot be used with --headless");
        // Catches only a missing frame count, as a given one is already at least 1.
        if (c.Headless && c.Frames <= 0) throw new CommandLineException("--headless requires --frames N");
        if (c.Headless && c.ScreenshotPath != null) throw new CommandLineException("--screenshot needs a window; it cannot be used with --headless");
        if (c.Headless && c.FrameLog != null) throw new CommandLineException("--frame-log needs a window; it cannot be used with --headless");
        return c;
    }

    /// <summary>
    /// Checks what the run will write before anything is: the storage folder is a folder, and the
    /// scene dump and the screenshot can be made where they are asked for. A probe file made here
    /// is removed again, so a refused run leaves nothing behind.
    /// </summary>
    public void CheckPaths()
    {
        // A folder that does not exist yet passes; only a file of that name is refused.
        if (Storage != null && File.Exists(Storage)) throw new CommandLineException($"--storage: \"{Storage}\" is a file, not a folder");
        if (DumpPath != null) CheckWritable("--dump-scene", DumpPath);
        if (ScreenshotPath != null) CheckWritable("--screenshot", ScreenshotPath);
    }

    /// <summary>
    /// Throws when the path is malformed, names a folder, runs through a file, or cannot be opened
    /// for writing.
    /// </summary>
    static void CheckWritable(string flag, string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new CommandLineException($"{flag}: \"{path}\" is not a file name");
        }
        if (Directory.Exists(full)) throw new CommandLineException($"{flag}: \"{path}\" is a folder; give a file name");
        var dir = Path.GetDirectoryName(full);
        // The writer makes missing folders; the nearest one that exists must be a folder.
        var existing = dir;
        // Climbs to the nearest existing folder. For /tmp/a/b/shot.png with only /tmp present, it
        // tries /tmp/a/b, then /tmp/a, and stops at /tmp. Meeting a file on the way means the
        // missing folders could not be made.
        while (!string.IsNullOrEmpty(existing) && !Directory.Exists(existing))
        {
            if (File.Exists(existing)) throw new CommandLineException($"{flag}: \"{existing}\" is a file, so \"{path}\" cannot be made");
            existing = Path.GetDirectoryName(existing);
        }
        // With folders still missing there is nowhere to put a probe file, and making them would
        // leave traces, so the check ends here.
        if (existing != dir) return;
        // Must be read before the open below, which creates a missing file; otherwise a user's
        // existing file would be deleted as if it were the probe.
        bool existed = File.Exists(full);
        try
        {
            // OpenOrCreate leaves the contents of an existing file alone, where Create would empty
            // it. The handle is closed before the delete that follows.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"{flag}: \"{path}\" cannot be written ({e.Message.TrimEnd('.')})");
        }
    }

    /// <summary>
    /// A number too large for an int fails to parse and gets the same message as plain text. The
    /// invariant culture keeps the result independent of the machine's language settings.
    /// </summary>
    static int Int(string flag, string v)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            throw new CommandLineException($"{flag}: \"{v}\" is not a whole number");
        return n;
    }

    static int PositiveInt(string flag, string v)
    {
        int n = Int(flag, v);
        if (n <= 0) throw new CommandLineException($"{flag}: \"{v}\" must be 1 or more");
        return n;
    }

    /// <summary>
    /// Splits at the first lower-case x: "800x600" gives 800 and 600, while "800x600x2" fails
    /// because "600x2" is no number. Both limits, 100 and 8192, are themselves allowed.
    /// </summary>
    static (int, int) Size(string flag, string v)
    {
        int x = v.IndexOf('x');
        if (x <= 0 || x == v.Length - 1) throw new CommandLineException($"{flag}: \"{v}\" is not WIDTHxHEIGHT");
        int w = PositiveInt(flag, v[..x]), h = PositiveInt(flag, v[(x + 1)..]);
        if (w < 100 || h < 100 || w > 8192 || h > 8192) throw new CommandLineException($"{flag}: \"{v}\" must be 100 to 8192 pixels each way");
        return (w, h);
    }

    static (string, int) FileAt(string flag, string v)
    {
        int at = v.LastIndexOf('@');
        if (at <= 0 || at == v.Length - 1) throw new CommandLineException($"{flag}: \"{v}\" is not FILE@FRAME");
        return (v[..at], PositiveInt(flag, v[(at + 1)..]));
    }
}
