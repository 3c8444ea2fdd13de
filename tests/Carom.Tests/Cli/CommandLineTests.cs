/*
 * Tests the command line at two levels. CommandLine.Parse is called directly for the wording of
 * each error and the values it reads, and Program.Main is run in full to see that a mistake ends
 * with exit code 2, one line on the error stream and nothing written to disk. A last test compares
 * the flags in the built-in help with those in the README, so a new flag has to be added to both.
 */
using Carom.Engine.Hosting;

namespace Carom.Tests.Cli;

/// <summary>
/// Console.Error belongs to the whole process. xUnit does not run tests of one collection side by
/// side, so others in this collection cannot swap or write to it meanwhile.
/// </summary>
[Collection(ConsoleCapture.Name)]
public sealed class CommandLineTests
{
    /// <summary>
    /// The rows also fix how a value is told from a flag: "--headless" after "--frames" counts as a
    /// missing value, while "-1" after "--level" is read as a number and fails its range. In the
    /// same way "540x" fails on its shape, but "wide x960" has two halves and fails on the number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option \"--bogus\"")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "--frames: \"ten\" is not a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames: \"0\" must be 1 or more")]
    [InlineData(new[] { "--headless" }, "--headless requires --frames N")]
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot: \"a.png\" is not FILE@FRAME")]
    [InlineData(new[] { "--dump-scene", "d.json@x" }, "--dump-scene: \"x\" is not a whole number")]
    [InlineData(new[] { "--ads", "maybe" }, "--ads: \"maybe\" is not one of reward, close, fail")]
    [InlineData(new[] { "--smoothing", "fxaa" }, "--smoothing: \"fxaa\" is not one of auto, msaa, edge, off")]
    [InlineData(new[] { "--level", "-1" }, "--level: \"-1\" must be 0 or more")]
    [InlineData(new[] { "--storage", "/tmp/x", "--check-png", "a.png" }, "--check-png FILE goes alone, with no other option")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "a.png@3" }, "--screenshot needs a window")]
    [InlineData(new[] { "--headless", "--frames", "5", "--frame-log", "f.txt" }, "--frame-log needs a window")]
    [InlineData(new[] { "--frame-log" }, "--frame-log needs a value")]
    [InlineData(new[] { "--window", "540" }, "--window: \"540\" is not WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "540x" }, "--window: \"540x\" is not WIDTHxHEIGHT")]
    [InlineData(new[] { "--window", "wide x960" }, "is not a whole number")]
    [InlineData(new[] { "--window", "50x960" }, "--window: \"50x960\" must be 100 to 8192 pixels each way")]
    [InlineData(new[] { "--watch" }, "--watch needs --level N")]
    [InlineData(new[] { "--level", "3", "--watch", "--headless", "--frames", "5" }, "--watch needs a window")]
    [InlineData(new[] { "--from", "path.txt" }, "--from goes with --solve N")]
    public void BadFlags_GetOnePlainMessage(string[] args, string expected)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(expected, e.Message);
        // Program.Main is expected to print one line, so a message must not contain a line break.
        Assert.DoesNotContain("\n", e.Message);
    }

    [Fact]
    public void GoodFlags_AreRead()
    {
        // "out/d.json@12" is split at the @ into a path and frame 12, and "960x720" at the x into
        // a width and a height.
        var c = CommandLine.Parse(new[] { "--headless", "--frames", "30", "--seed", "7", "--dump-scene", "out/d.json@12", "--level", "2", "--ads", "reward", "--storage", "/tmp/x", "--window", "960x720", "--no-warm-up" });
        Assert.True(c.Headless);
        Assert.Equal(30, c.Frames);
        Assert.Equal(7, c.Seed);
        Assert.Equal(("out/d.json", 12), (c.DumpPath, c.DumpFrame));
        Assert.Equal(2, c.Level);
        Assert.Equal("reward", c.Ads);
        Assert.Equal("/tmp/x", c.Storage);
        Assert.Equal((960, 720), c.Window);
        Assert.True(c.NoWarmUp);
        Assert.Equal("f.txt", CommandLine.Parse(new[] { "--frame-log", "f.txt" }).FrameLog);
        // The long command above has no --smoothing, so this reads the default.
        Assert.Equal(EdgeSmoothing.Auto, c.Smoothing);
        Assert.Equal(EdgeSmoothing.Off, CommandLine.Parse(new[] { "--smoothing", "off" }).Smoothing);
        Assert.Equal(EdgeSmoothing.Multisample, CommandLine.Parse(new[] { "--smoothing", "msaa" }).Smoothing);
    }

    /// <summary>
    /// The words in braces are filled in by the test, in the expected text as well, because the
    /// temporary folder has a new name on each run.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option")]
    [InlineData("--input {script}", "line 1")]
    [InlineData("--dump-scene {dir}@5", "--dump-scene: \"{dir}\" is a folder; give a file name")]
    [InlineData("--dump-scene /proc/carom-dump.json@5", "--dump-scene: \"/proc/carom-dump.json\" cannot be written")]
    [InlineData("--dump-scene {script}/d.json@5", "is a file, so")]
    [InlineData("--storage {empty}", "--storage needs a folder name, not an empty one")]
    [InlineData("--storage {script}", "--storage: \"{script}\" is a file, not a folder")]
    [InlineData("--level 999", "--level: \"999\" is past the catalogue's last level (")]
    public void Mistakes_ExitWith2_AndWriteNothingToStorage(string flags, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("carom-cli").FullName;
        var storage = Path.Combine(dir, "storage");
        var script = Path.Combine(dir, "bad.txt");
        // The script is bad on its first line, which the --input row expects to be named. Other
        // rows use the same file where a folder is needed.
        File.WriteAllText(script, "5 down 1\n");
        // The row's flags are added after these, so a row with its own --storage overrides the one
        // given here.
        var args = new List<string> { "--headless", "--frames", "10", "--storage", storage };
        string Fill(string t) => t.Replace("{script}", script).Replace("{dir}", dir).Replace("{empty}", "");
        // Split keeps empty pieces, so the {empty} row still passes a second, empty argument. Each
        // space starts a new argument, so the filled-in paths must not contain any.
        args.AddRange(Fill(flags).Split(' '));
        expected = Fill(expected);
        var cwdSave = Path.Combine(Environment.CurrentDirectory, "GameData.save");
        // A save may already lie in the working folder, so the test compares before and after
        // instead of demanding that there is none.
        bool cwdHadSave = File.Exists(cwdSave);
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int code;
        // The old error stream is put back even if Main throws, or later tests would write into
        // this one's buffer.
        try { code = Program.Main(args.ToArray()); }
        finally { Console.SetError(old); }
        Assert.Equal(2, code);
        var line = Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("carom: ", line);
        Assert.Contains(expected, line);
        // The test only makes up this path and never creates the folder, so finding it would mean
        // that the run did.
        Assert.False(Directory.Exists(storage));
        // Only the script may be left, which also catches a dump file or a trial file left by
        // checking whether a path can be written.
        Assert.Equal(new[] { "bad.txt" }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        Assert.Equal(cwdHadSave, File.Exists(cwdSave));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void HelpAndReadme_NameTheSameFlags()
    {
        // Climbs from the test's output folder until a folder holds README.md, so the tests must
        // run from somewhere below it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent!;
        var readme = File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        int start = readme.IndexOf("## Command line", StringComparison.Ordinal);
        int open = readme.IndexOf("```", start, StringComparison.Ordinal);
        // The block runs from the first fence after the heading to the next one. Searching from
        // open + 3 skips the opening fence, which would otherwise be found again and give an empty
        // block.
        var block = readme[open..readme.IndexOf("```", open + 3, StringComparison.Ordinal)];
        // Only a flag that starts a line counts, after any spaces, so flags mentioned inside a
        // description are left out. The set drops repeats.
        static SortedSet<string> Flags(string text) => new(System.Text.RegularExpressions.Regex
            .Matches(text, @"^\s*(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline).Select(m => m.Groups[1].Value));
        var help = Flags(CommandLine.Usage);
        var written = Flags(block);
        // Comparing text with an empty string, and not two sets, makes a failure name each flag
        // and the side it is on, such as "README only: --seed".
        Assert.Equal("", string.Join(" ", help.Except(written).Select(f => "--help only: " + f).Concat(written.Except(help).Select(f => "README only: " + f))));
    }
}
