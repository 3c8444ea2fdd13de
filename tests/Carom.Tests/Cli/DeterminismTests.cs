using System.Diagnostics;

namespace Carom.Tests.Cli;

/// <summary>The same seed and input script give the same game, frame for frame, in this process or another.</summary>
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

    [Fact]
    public void AHeadlessRun_InAnotherProcess_EndsInTheSameState()
    {
        // Level52's magnet gathers the atoms under it with a box query of the physics tree, whose
        // order of answer once differed from one process to the next: two shots, the second of them
        // setting the magnet off at frame 339, and the scene is compared once it has pulled.
        var dir = Directory.CreateTempSubdirectory("carom-det").FullName;
        try
        {
            var levels = Carom.Catalogue.CatalogueFile.Load(Carom.Catalogue.CatalogueFile.DefaultPath).Levels;
            int level = levels.ToList().FindIndex(l => l.SceneName.EndsWith("/Level52", StringComparison.Ordinal));
            Assert.True(level >= 0, "Level52 is not in the catalogue");
            var script = Path.Combine(dir, "shots.txt");
            File.WriteAllText(script, "153 down 127.9 392.0\n163 move 180.25 387.97\n171 move 232.59 383.94\n173 up 232.59 383.94\n" +
                                      "243 down 127.9 392.0\n253 move 137.02 443.70\n261 move 146.13 495.40\n263 up 146.13 495.40\n");
            string[] Args(string tag) => new[] { "--headless", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "361",
                "--storage", Path.Combine(dir, "st-" + tag), "--input", script, "--dump-scene", Path.Combine(dir, tag + ".json") + "@360" };

            Assert.Equal(0, Program.Main(Args("here")));
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { UseShellExecute = false, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "carom.dll"));
            foreach (var a in Args("there")) psi.ArgumentList.Add(a);
            using (var p = Process.Start(psi)!)
            {
                var err = p.StandardError.ReadToEnd();
                Assert.True(p.WaitForExit(120_000), "the other process did not finish");
                Assert.True(p.ExitCode == 0, $"the other process exited {p.ExitCode}: {err}");
            }
            var here = File.ReadAllText(Path.Combine(dir, "here.json"));
            Assert.True(here == File.ReadAllText(Path.Combine(dir, "there.json")), "the scene at frame 360 differs between this process and another one");
        }
        finally { Directory.Delete(dir, true); }
    }
}
