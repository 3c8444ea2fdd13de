using Carom.Engine.Input;
using Carom.Solver;
using Carom.Tests.Levels;

namespace Carom.Tests.Solver;

/// <summary>
/// The solver's replay of a script is the level tests' replay of it: the same set-up, the same
/// game frame for frame, and the same verdict. A window that --solve or --winnable reports is
/// then one the level tests see.
/// </summary>
public sealed class SolverReplayTests
{
    [Fact]
    public void TheSolversReplay_IsTheSameGame_AsTheLevelTestsReplay()
    {
        // The richest level, compared in the middle of its second shot's flight.
        int index = ShippedLevelTests.IndexOf("Level15");
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "scripts", ShippedLevelTests.LevelName(index) + ".txt"));
        var script = ScriptedInput.Parse(text);
        int frame = script.LastFrame + 90;
        var tests = ShippedLevelTests.Play(index, script, frame + 1, frame).dump;
        var solver = LevelReplay.SceneAt(index, text, frame);
        Assert.NotNull(tests);
        Assert.True(tests == solver, $"the solver's replay and the level tests' replay differ at frame {frame}");
    }

    [Fact]
    public void AWin_CountsForTheSolver_OnlyOnceTheGameHasSavedIt()
    {
        // The last enemy falls some seconds before the game turns the shooter aside and saves the
        // win: a replay cut off between the two has not won, for the solver as for the level tests.
        int index = ShippedLevelTests.IndexOf("Level02");
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "scripts", ShippedLevelTests.LevelName(index) + ".txt"));
        int full = ScriptedInput.Parse(text).LastFrame + LevelReplay.TailFrames;
        var whole = LevelReplay.Play(index, text, full);
        Assert.True(whole.Won, "the kept script should win");
        foreach (int frames in new[] { whole.Frames + 5, whole.Frames + 60, full })
        {
            bool solver = LevelReplay.Play(index, text, frames).Won;
            bool tests = ShippedLevelTests.Play(index, ScriptedInput.Parse(text), frames).record.Data.TotalLevel == 1;
            Assert.True(solver == tests, $"in {frames} frames (the last enemy down at {whole.Frames}) the solver says won: {solver}, the saved record: {tests}");
        }
    }

    [Theory]
    [InlineData("Level07")]
    [InlineData("Level08")]
    [InlineData("Level09")] // the last enemy falls before the script's last tap
    public void AShooterKnockedOverAfterTheWin_DoesNotUndoIt(string name)
    {
        // In these the last enemy falls with both shooters standing, and the flying pieces knock
        // a shooter over on the way to the save. The game counts the level won; so must the solver.
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Levels", "scripts", name + ".txt"));
        int index = ShippedLevelTests.IndexOf(name);
        int frames = ScriptedInput.Parse(text).LastFrame + LevelReplay.TailFrames;
        var o = LevelReplay.Play(index, text, frames);
        bool saved = ShippedLevelTests.Play(index, ScriptedInput.Parse(text), frames).record.Data.TotalLevel == 1;
        Assert.True(saved, $"{name}'s kept script should win");
        Assert.True(o.Won && !o.Lost, $"{name}: the solver says won {o.Won}, lost {o.Lost}");
    }
}
