/*
 * Replays the shipped levels as theory cases, split by catalogue index so that the shares can run
 * in parallel. Each class passes its own part number to ShippedLevelTests.CatalogueIndexes and
 * hands the indexes it gets back to ShippedLevelTests.IsWonByItsScript, which plays the level and
 * makes the assertions. The part numbers must be 0 to 7 with none repeated: a repeated number
 * would replay one share twice and leave another unplayed.
 */
namespace Carom.Tests.Levels;

// The test runner runs the classes side by side and the cases of one class in a row: each class
// below replays every eighth shipped level (ShippedLevelTests.Parts), so eight play at once.

public sealed class ShippedLevelsPart0
{
    /// <summary>
    /// The 0 is passed to CatalogueIndexes as its part, which gives indexes 0, 8, 16 and so on,
    /// stopping below the catalogue's level count.
    /// </summary>
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 0, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);
}

public sealed class ShippedLevelsPart1
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 1, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);
}

public sealed class ShippedLevelsPart2
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 2, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);
}

public sealed class ShippedLevelsPart3
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 3, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);
}

public sealed class ShippedLevelsPart4
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 4, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);
}

public sealed class ShippedLevelsPart5
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 5, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);
}

public sealed class ShippedLevelsPart6
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 6, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);
}

/// <summary>
/// Takes indexes 7, 15, 23 and so on, the last remainder of a division by eight.
/// EveryPartOfTheReplays_HasItsClass counts the types whose names start with ShippedLevelsPart, so
/// a change to Parts needs classes added or removed here.
/// </summary>
public sealed class ShippedLevelsPart7
{
    [Theory, MemberData(nameof(ShippedLevelTests.CatalogueIndexes), 7, MemberType = typeof(ShippedLevelTests))]
    public void EveryLevel_IsWonByItsScript(int index) => ShippedLevelTests.IsWonByItsScript(index);
}
