using Carom.Engine.Core;
using Carom.Scenes;

namespace Carom.Tests.Levels;

/// <summary>
/// The window's unseen warm-up play: it really blasts an enemy loose (or it warms nothing), it
/// cleans up after itself, and a game played beside it plays exactly as alone.
/// </summary>
public sealed class WarmUpPlayTests
{
    [Fact]
    public void AWarmUpPlay_BlastsAnEnemy_LeavesNoFolder_AndTheGameBesideItPlaysAsAlone()
    {
        int level = ShippedLevelTests.IndexOf("Level13");
        var script = ShippedLevelTests.LoadScript("Level13");
        int dumpFrame = script.LastFrame + 90;
        var alone = ShippedLevelTests.Play(level, script, dumpFrame + 1, dumpFrame);

        var storage = Directory.CreateTempSubdirectory("carom-test-window").FullName;
        var window = new Runtime(new RuntimeOptions { Headless = true, StoragePath = storage });
        GameStart.Of(window).StartAtLevel = level;
        var warm = WarmUpPlay.Start(window);
        var beside = ShippedLevelTests.Play(level, ShippedLevelTests.LoadScript("Level13"), dumpFrame + 1, dumpFrame);
        warm.Wait();
        warm.Dispose();
        window.Shutdown();
        Directory.Delete(storage, true);

        Assert.Null(warm.Failure);
        Assert.True(warm.AtomsBlasted > 50, $"the warm-up blast tore {warm.AtomsBlasted} atoms loose");
        Assert.False(Directory.Exists(warm.StorageFolder));
        Assert.NotNull(alone.dump);
        Assert.True(alone.dump == beside.dump, "the level played beside a warm-up differs from the level played alone");
        Assert.Equal(alone.log, beside.log);
    }
}
