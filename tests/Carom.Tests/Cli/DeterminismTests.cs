namespace Carom.Tests.Cli;

/// <summary>The same seed and input script give the same game, frame for frame.</summary>
public sealed class DeterminismTests
{
    static string Run(string dir, string tag, string script)
    {
        var storage = Path.Combine(dir, "st-" + tag);
        var dump = Path.Combine(dir, $"dump-{tag}.json");
        int code = Program.Main(new[] { "--headless", "--frames", "260", "--seed", "3", "--storage", storage,
            "--input", script, "--ads", "fail", "--dump-scene", dump + "@250" });
        Assert.Equal(0, code);
        return File.ReadAllText(dump);
    }

    [Fact]
    public void TwoHeadlessRuns_WithOneSeedAndScript_EndInTheSameState()
    {
        var dir = Directory.CreateTempSubdirectory("carom-det").FullName;
        var script = Path.Combine(dir, "drag.txt");
        // A drag and release once the first level is up, then a second one.
        File.WriteAllText(script, "170 down 200 300\n180 move 320 420\n190 up 320 420\n220 down 260 300\n230 up 380 520\n");
        var a = Run(dir, "a", script);
        var b = Run(dir, "b", script);
        Assert.True(a.Length > 1000, "the dump should describe a real scene");
        Assert.Equal(a, b);
        Directory.Delete(dir, true);
    }
}
