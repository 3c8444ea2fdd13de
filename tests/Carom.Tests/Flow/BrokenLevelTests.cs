namespace Carom.Tests.Flow;

/// <summary>A catalogue level whose scene cannot be opened: the line it leaves on standard error is read.</summary>
[Collection(ConsoleCapture.Name)]
public sealed class BrokenLevelTests
{
    [Fact]
    public void BrokenLevelScene_IsSkipped_ForTheNextCatalogueLevel()
    {
        var err = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            using var h = new FlowHarness(levels: new[] { "Scenes/Levels/Missing", FlowHarness.TwoShooters });
            Assert.Equal(FlowHarness.TwoShooters, h.LoadedLevel);
            Assert.Equal(1, h.Lc.ActiveLevelIndex);
            Assert.Contains("Scenes/Levels/Missing", captured.ToString());
        }
        finally { Console.SetError(err); }
    }
}
