namespace Carom.Tests.Levels;

// The test runner runs the classes side by side and the cases of one class in a row: each class
// below replays every eighth shipped level (ShippedLevelTests.Parts), and every eighth solved level
// with its shots turned, so eight play at once.

public sealed class ShippedLevelsPart0
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 0, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);

    [Theory, MemberData(nameof(ShippedLevelTests.SolvedLevels), 0, MemberType = typeof(ShippedLevelTests))]
    public void SolvedLevels_StillWin_WithEveryShotTurnedHalfADegree(string name, float degrees) => ShippedLevelTests.StillWinsTurned(name, degrees);
}

public sealed class ShippedLevelsPart1
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 1, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);

    [Theory, MemberData(nameof(ShippedLevelTests.SolvedLevels), 1, MemberType = typeof(ShippedLevelTests))]
    public void SolvedLevels_StillWin_WithEveryShotTurnedHalfADegree(string name, float degrees) => ShippedLevelTests.StillWinsTurned(name, degrees);
}

public sealed class ShippedLevelsPart2
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 2, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);

    [Theory, MemberData(nameof(ShippedLevelTests.SolvedLevels), 2, MemberType = typeof(ShippedLevelTests))]
    public void SolvedLevels_StillWin_WithEveryShotTurnedHalfADegree(string name, float degrees) => ShippedLevelTests.StillWinsTurned(name, degrees);
}

public sealed class ShippedLevelsPart3
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 3, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);

    [Theory, MemberData(nameof(ShippedLevelTests.SolvedLevels), 3, MemberType = typeof(ShippedLevelTests))]
    public void SolvedLevels_StillWin_WithEveryShotTurnedHalfADegree(string name, float degrees) => ShippedLevelTests.StillWinsTurned(name, degrees);
}

public sealed class ShippedLevelsPart4
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 4, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);

    [Theory, MemberData(nameof(ShippedLevelTests.SolvedLevels), 4, MemberType = typeof(ShippedLevelTests))]
    public void SolvedLevels_StillWin_WithEveryShotTurnedHalfADegree(string name, float degrees) => ShippedLevelTests.StillWinsTurned(name, degrees);
}

public sealed class ShippedLevelsPart5
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 5, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);

    [Theory, MemberData(nameof(ShippedLevelTests.SolvedLevels), 5, MemberType = typeof(ShippedLevelTests))]
    public void SolvedLevels_StillWin_WithEveryShotTurnedHalfADegree(string name, float degrees) => ShippedLevelTests.StillWinsTurned(name, degrees);
}

public sealed class ShippedLevelsPart6
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 6, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);

    [Theory, MemberData(nameof(ShippedLevelTests.SolvedLevels), 6, MemberType = typeof(ShippedLevelTests))]
    public void SolvedLevels_StillWin_WithEveryShotTurnedHalfADegree(string name, float degrees) => ShippedLevelTests.StillWinsTurned(name, degrees);
}

public sealed class ShippedLevelsPart7
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 7, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);

    [Theory, MemberData(nameof(ShippedLevelTests.SolvedLevels), 7, MemberType = typeof(ShippedLevelTests))]
    public void SolvedLevels_StillWin_WithEveryShotTurnedHalfADegree(string name, float degrees) => ShippedLevelTests.StillWinsTurned(name, degrees);
}
