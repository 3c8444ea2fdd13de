using Carom.Engine.Input;
using Carom.Solver;

namespace Carom.Tests.Solver;

/// <summary>
/// The designer's solver, on shipped levels small enough to search in a test: what it prints is a
/// script the game itself wins with, and the kept-script check measures real winning windows.
/// </summary>
public sealed class LevelSolverTests
{
    [Fact]
    public void Solve_FindsAWinningShot_AndItsScriptWinsWhenPlayedBack()
    {
        var solution = new LevelSolver(1, Environment.ProcessorCount).Solve();
        Assert.True(solution.Won);
        var shot = Assert.Single(solution.Shots);
        Assert.True(shot.Width >= 1f, $"window {shot.From} to {shot.To}");
        Assert.InRange(shot.Shot.A, shot.From, shot.To);

        var script = solution.Script("Level02");
        Assert.Contains("# shot at", script);
        var events = ScriptedInput.Parse(script).Events;
        Assert.Equal(new[] { ScriptedInput.Kind.Down, ScriptedInput.Kind.Move, ScriptedInput.Kind.Move, ScriptedInput.Kind.Up }, events.Select(e => e.Kind));
        Assert.True(LevelReplay.Play(1, script, events[^1].Frame + LevelReplay.TailFrames).Won);
    }

    [Fact]
    public void KeptScriptWindows_AreMeasured_AndABrokenScriptIsNoWin()
    {
        var kept = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "scripts", "Level01.txt"));
        var windows = SolverCommand.KeptScriptWindows(0, kept, Environment.ProcessorCount);
        var w = Assert.Single(windows!);
        Assert.True(w.Width >= 1f, $"Level01's shot wins over {w.Width} degrees");

        // The hint closed and no shot fired: the level is not won.
        var miss = "200 tap GotItButton\n";
        Assert.Null(SolverCommand.KeptScriptWindows(0, miss, Environment.ProcessorCount));
    }

    [Fact]
    public void ASeedThatMisses_IsTurnedUntilItWins()
    {
        // The designer's shot, turned well off: the seeded search brings it back into the window.
        var kept = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "scripts", "Level02.txt"));
        int end = ScriptedInput.Parse(kept).LastFrame + LevelReplay.TailFrames;
        var off = new[] { 20f, -20f, 25f, -25f }.Select(d => SolverCommand.TurnEveryShot(1, kept, d))
            .First(t => !LevelReplay.Play(1, t, end).Won);
        var seed = ScriptedInput.Parse(off).Events.ToList();

        var found = SolverCommand.TurnSeed(1, seed, Environment.ProcessorCount);
        Assert.NotNull(found);
        var note = Assert.Single(found.Value.Notes);
        Assert.Contains("wins from", note);
        Assert.True(LevelReplay.Play(1, found.Value.Script, end).Won);
    }

    [Fact]
    public void ASniperShot_IsAimedByItsDragAlone()
    {
        // The first sniper level's near guard, hit by the drag the solver found for him. The pointer
        // must rest on the press point before the press, or its jump there swings the aim away.
        int level = ShippedLevelIndex("Level21");
        var probe = LevelReplay.Probe(level);
        Assert.Equal(AimKind.Sniper, probe.Kind);
        var shot = new Shot(ShotScript.FirstShotFrame(probe), -176f, 48f);
        var script = new ShotScript(probe, new[] { shot }).Text();
        var outcome = LevelReplay.Play(level, script, shot.Frame + 400, settleFrames: 260);
        Assert.True(outcome.Dead >= 1, $"the drag downed {outcome.Dead} of {outcome.Total}:\n{script}");
    }

    static int ShippedLevelIndex(string name)
    {
        var levels = Carom.Catalogue.CatalogueFile.Load(Carom.Catalogue.CatalogueFile.DefaultPath).Levels;
        for (int i = 0; i < levels.Count; i++)
            if (levels[i].SceneName.EndsWith("/" + name, StringComparison.Ordinal)) return i;
        throw new InvalidOperationException(name + " is not in the catalogue");
    }
}
