/*
 * Compares two GameData records member by member for the save tests, failing at the first
 * difference.
 */
using Carom.Models;

namespace Carom.Tests.Save;

static class SaveAssert
{
    /// <summary>All eleven members, and both lists element by element (a broken stream can still "load").</summary>
    public static void Same(GameData expected, GameData actual)
    {
        Assert.Equal(expected.Level, actual.Level);
        Assert.Equal(expected.TotalLevel, actual.TotalLevel);
        Assert.Equal(expected.Money, actual.Money);
        Assert.Equal(expected.InAppReviewCompleted, actual.InAppReviewCompleted);
        Assert.Equal(expected.SoundOff, actual.SoundOff);
        Assert.Equal(expected.HapticOff, actual.HapticOff);
        Assert.Equal(expected.IsGDPRCountry, actual.IsGDPRCountry);
        Assert.Equal(expected.ActiveGun, actual.ActiveGun);
        Assert.Equal(expected.LastUnlockedLevel, actual.LastUnlockedLevel);
        // Copying to arrays compares contents and order, not capacity: a list made with room for
        // 300 but holding two guns equals a plain list of two. A null list stays null and so does
        // not match an empty one.
        Assert.Equal(expected.EarnedGuns?.ToArray(), actual.EarnedGuns?.ToArray());
        Assert.Equal(expected.UnlockedGuns?.ToArray(), actual.UnlockedGuns?.ToArray());
    }

    public static void IsNewRecord(GameData d) => Same(new GameData(), d);
}
