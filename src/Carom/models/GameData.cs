namespace Carom.Models;

/// <summary>
/// The whole persistent state of the game: level counters, coins and the player's guns. One record
/// per run, owned by <c>GameDataController.Instance</c>; parts change it in place and call
/// <c>SaveGame</c> to keep the change. The auto-property backing fields are the member names of the
/// save stream ("&lt;Level&gt;k__BackingField" ...), so the declaration order here is the file's.
/// </summary>
[Serializable]
public class GameData
{
    public const string DefaultGun = "pistol";
    public const int StartingMoney = 100;

    public int Level { get; set; }
    public int TotalLevel { get; set; }
    public int Money { get; set; } = StartingMoney;
    public bool InAppReviewCompleted { get; set; }
    public bool SoundOff { get; set; }
    public bool HapticOff { get; set; }
    public bool IsGDPRCountry { get; set; }
    public string ActiveGun { get; set; } = DefaultGun;
    public int LastUnlockedLevel { get; set; }
    public List<string> EarnedGuns { get; set; } = new() { DefaultGun };
    public List<string> UnlockedGuns { get; set; } = new() { DefaultGun };

    /// <summary>Adds (or, with a negative amount, takes) coins; the sum sticks at the 32-bit limits
    /// instead of wrapping, so a long run of multiplied rewards can never turn the purse negative.</summary>
    public void AddMoney(int amount) => Money = SaturatingAdd(Money, amount);

    public static int SaturatingAdd(int a, int b)
    {
        long sum = (long)a + b;
        if (sum > int.MaxValue) return int.MaxValue;
        if (sum < int.MinValue) return int.MinValue;
        return (int)sum;
    }
}
