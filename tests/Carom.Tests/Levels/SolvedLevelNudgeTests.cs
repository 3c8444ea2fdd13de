using Carom.Engine.Input;
using Carom.Solver;

namespace Carom.Tests.Levels;

/// <summary>
/// A level whose kept script the solver found must not be won only by one exact aim: each of its
/// shots, turned half a degree either way (a drag about its press, a tap or a held beam about the
/// gun, as the solver's window check turns them), still wins. Sniper scripts are nudged by their
/// own test, by half a degree of view at the target's distance.
/// </summary>
public static class SolvedLevelNudges
{
    internal const int Parts = 2;

    public static TheoryData<int, int, float> Cases(int part)
    {
        var data = new TheoryData<int, int, float>();
        var levels = Carom.Catalogue.CatalogueFile.Load(Carom.Catalogue.CatalogueFile.DefaultPath).Levels;
        int n = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            var text = KeptScript(ShippedLevelTests.LevelName(i));
            if (text == null || !text.Contains("found by --solve", StringComparison.OrdinalIgnoreCase) || text.Contains("sniper aim", StringComparison.Ordinal)) continue;
            if (n++ % Parts != part) continue;
            int shots = SolverCommand.ShotCount(text);
            for (int k = 0; k < shots; k++)
            {
                data.Add(i, k, -0.5f);
                data.Add(i, k, 0.5f);
            }
        }
        return data;
    }

    static string? KeptScript(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Levels", "scripts", name + ".txt");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    internal static void IsWonTurned(int index, int shot, float degrees)
    {
        var name = ShippedLevelTests.LevelName(index);
        var text = KeptScript(name)!;
        var turned = SolverCommand.TurnedShot(text, shot, degrees, LevelReplay.Probe(index));
        var script = ScriptedInput.Parse(turned, name + " turned");
        var (record, log, _) = ShippedLevelTests.Play(index, script, script.LastFrame + Carom.Solver.LevelReplay.TailFrames);
        Assert.True(record.Data.TotalLevel == 1, $"{name} with shot {shot + 1} turned {degrees} degrees was not won; its analytics log:\n{log}");
    }
}

public sealed class SolvedLevelNudgesPart0
{
    [Theory, MemberData(nameof(SolvedLevelNudges.Cases), 0, MemberType = typeof(SolvedLevelNudges))]
    public void EverySolvedLevel_IsWon_WithEachShotTurnedHalfADegree(int index, int shot, float degrees) => SolvedLevelNudges.IsWonTurned(index, shot, degrees);
}

public sealed class SolvedLevelNudgesPart1
{
    [Theory, MemberData(nameof(SolvedLevelNudges.Cases), 1, MemberType = typeof(SolvedLevelNudges))]
    public void EverySolvedLevel_IsWon_WithEachShotTurnedHalfADegree(int index, int shot, float degrees) => SolvedLevelNudges.IsWonTurned(index, shot, degrees);
}
