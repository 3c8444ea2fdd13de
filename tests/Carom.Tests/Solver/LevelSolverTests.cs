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
        Assert.True(LevelReplay.Play(1, script, events[^1].Frame + 420).Won);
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
}
