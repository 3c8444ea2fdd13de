using Carom.Engine.Input;
using Carom.Solver;
using Carom.Tests.Levels;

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
        int level = ShippedLevelTests.IndexOf("Level02");
        var solution = new LevelSolver(level, Environment.ProcessorCount).Solve();
        Assert.True(solution.Won);
        var shot = Assert.Single(solution.Shots);
        Assert.True(shot.Width >= 1f, $"window {shot.From} to {shot.To}");
        Assert.InRange(shot.Shot.A, shot.From, shot.To);

        var script = solution.Script("Level02");
        Assert.Contains("# shot at", script);
        var events = ScriptedInput.Parse(script).Events;
        Assert.Equal(new[] { ScriptedInput.Kind.Down, ScriptedInput.Kind.Move, ScriptedInput.Kind.Move, ScriptedInput.Kind.Up }, events.Select(e => e.Kind));
        Assert.True(LevelReplay.Play(level, script, events[^1].Frame + LevelReplay.TailFrames).Won);
    }

    [Fact]
    public void KeptScriptWindows_AreMeasured_AndABrokenScriptIsNoWin()
    {
        var kept = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "scripts", "Level01.txt"));
        int level = ShippedLevelTests.IndexOf("Level01");
        var windows = SolverCommand.KeptScriptWindows(level, kept, Environment.ProcessorCount);
        var w = Assert.Single(windows!);
        Assert.True(w.Width >= 1f, $"Level01's shot wins over {w.Width} degrees");

        // The hint closed and no shot fired: the level is not won.
        var miss = "200 tap GotItButton\n";
        Assert.Null(SolverCommand.KeptScriptWindows(level, miss, Environment.ProcessorCount));
    }

    [Fact]
    public void ASeedThatMisses_IsTurnedUntilItWins()
    {
        // The designer's shot, turned well off: the seeded search brings it back into the window.
        var kept = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "scripts", "Level02.txt"));
        int level = ShippedLevelTests.IndexOf("Level02");
        int end = ScriptedInput.Parse(kept).LastFrame + LevelReplay.TailFrames;
        var off = new[] { 20f, -20f, 25f, -25f }.Select(d => SolverCommand.TurnEveryShot(level, kept, d))
            .First(t => !LevelReplay.Play(level, t, end).Won);
        var seed = ScriptedInput.Parse(off).Events.ToList();

        var found = SolverCommand.TurnSeed(level, seed, Environment.ProcessorCount);
        Assert.NotNull(found);
        var note = Assert.Single(found.Value.Notes);
        Assert.Contains("wins from", note);
        Assert.True(LevelReplay.Play(level, found.Value.Script, end).Won);
    }

    [Fact]
    public void ASniperShot_IsAimedByItsDragAlone()
    {
        // The first sniper level's near guard, hit by the drag the solver found for him. The pointer
        // must rest on the press point before the press, or its jump there swings the aim away.
        int level = ShippedLevelTests.IndexOf("Level21");
        var probe = LevelReplay.Probe(level);
        Assert.Equal(AimKind.Sniper, probe.Kind);
        var shot = new Shot(ShotScript.FirstShotFrame(probe), -176f, 48f);
        var script = new ShotScript(probe, new[] { shot }).Text();
        var outcome = LevelReplay.Play(level, script, shot.Frame + 400, settleFrames: 260);
        Assert.True(outcome.Dead >= 1, $"the drag downed {outcome.Dead} of {outcome.Total}:\n{script}");
    }

    [Fact]
    public void ALaserShot_IsMeasuredAsABeam_TurnedWholeAboutTheGun()
    {
        // The kept held beam wins over a window of degrees of the beam, and says so.
        int level = ShippedLevelTests.IndexOf("Level24");
        var kept = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "scripts", "Level24.txt"));
        var w = Assert.Single(SolverCommand.KeptScriptWindows(level, kept, Environment.ProcessorCount)!);
        Assert.Equal(" deg (beam)", w.Unit);
        Assert.True(w.Width >= 1f, $"Level24's beam wins over {w.Width} degrees");

        // A beam swept while held turns as a whole about the gun, its press too: the beam follows
        // the pointer from the press on, so a press left in place would be the old aim.
        var sweep = "210 down 173 448\n250 move 190 440\n300 up 190 440\n";
        var gun = LevelReplay.Probe(level).GunScreen;
        var before = ScriptedInput.Parse(sweep).Events;
        var after = ScriptedInput.Parse(SolverCommand.TurnEveryShot(level, sweep, 10f)).Events;
        for (int i = 0; i < before.Count; i++)
        {
            Assert.True(System.Numerics.Vector2.Distance(before[i].Position, after[i].Position) > 5f, $"event {i} was not turned");
            Assert.Equal(System.Numerics.Vector2.Distance(before[i].Position, gun), System.Numerics.Vector2.Distance(after[i].Position, gun), 1f);
        }
    }
}
