namespace Carom.Tests.Levels;

/// <summary>
/// Two games in one process at once, each on its own thread: nothing a game keeps is shared, so
/// each plays its level exactly as it does alone.
/// </summary>
public sealed class SideBySideTests
{
    /// <summary>The scene in the middle of the last shot's flight, when every figure and bullet is in
    /// motion, and the analytics log up to then.</summary>
    static (string? dump, string log) Replay(string name)
    {
        int index = ShippedLevelTests.IndexOf(name);
        var script = ShippedLevelTests.LoadScript(name);
        int dumpFrame = script.LastFrame + 90;
        var (_, log, dump) = ShippedLevelTests.Play(index, script, dumpFrame + 1, dumpFrame);
        return (dump, log);
    }

    [Fact]
    public void TwoLevels_PlayedAtOnceOnTwoThreads_EachPlayAsWhenPlayedAlone()
    {
        // Two different levels with long ricochets: four enemies and two shots; three taps.
        string[] levels = { "Level15", "Level09" };
        var alone = new (string? dump, string log)[levels.Length];
        for (int k = 0; k < levels.Length; k++) alone[k] = Replay(levels[k]);

        var together = new (string? dump, string log)[levels.Length];
        var failures = new Exception?[levels.Length];
        using var start = new Barrier(levels.Length);
        var threads = new Thread[levels.Length];
        for (int k = 0; k < levels.Length; k++)
        {
            int slot = k;
            threads[k] = new Thread(() =>
            {
                try
                {
                    start.SignalAndWait();
                    together[slot] = Replay(levels[slot]);
                }
                catch (Exception e) { failures[slot] = e; }
            });
            threads[k].Start();
        }
        foreach (var t in threads) t.Join();

        for (int k = 0; k < levels.Length; k++)
        {
            var name = levels[k];
            Assert.True(failures[k] == null, $"{name} beside the other: {failures[k]}");
            Assert.NotNull(alone[k].dump);
            Assert.True(alone[k].dump == together[k].dump, $"{name}: the scene played beside the other level differs from the scene played alone");
            Assert.Equal(alone[k].log, together[k].log);
        }
    }
}
