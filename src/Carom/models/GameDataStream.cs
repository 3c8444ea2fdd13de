using System.Formats.Nrbf;
using Carom.Engine.Serialization;

namespace Carom.Models;

/// <summary>
/// The save file's bytes: the record as one MS-NRBF stream with the class name "Models.GameData"
/// and the auto-property backing-field names as members, which is what the platform's binary
/// formatter writes for this class, so saves move freely between our reader and that formatter.
/// Reading copies the values member by member; nothing in the stream decides what type is made.
/// </summary>
public static class GameDataStream
{
    public const string ClassName = "Models.GameData";

    /// <summary>Written as the library name, as the formatter would; readers bind by class name.</summary>
    public static readonly string LibraryName = typeof(GameData).Assembly.FullName ?? "carom";

    /// <summary>More gun identifiers than any catalogue has; a longer list is a damaged file.</summary>
    public const int MaxListLength = 4096;

    static string Field(string property) => "<" + property + ">k__BackingField";

    static readonly string FLevel = Field(nameof(GameData.Level)), FTotalLevel = Field(nameof(GameData.TotalLevel)),
        FMoney = Field(nameof(GameData.Money)), FInAppReview = Field(nameof(GameData.InAppReviewCompleted)),
        FSoundOff = Field(nameof(GameData.SoundOff)), FHapticOff = Field(nameof(GameData.HapticOff)),
        FGdpr = Field(nameof(GameData.IsGDPRCountry)), FActiveGun = Field(nameof(GameData.ActiveGun)),
        FLastUnlocked = Field(nameof(GameData.LastUnlockedLevel)), FEarned = Field(nameof(GameData.EarnedGuns)),
        FUnlocked = Field(nameof(GameData.UnlockedGuns));

    public static byte[] Write(GameData data)
    {
        var w = new NrbfClassWriter(ClassName, LibraryName)
            .Int32(FLevel, data.Level)
            .Int32(FTotalLevel, data.TotalLevel)
            .Int32(FMoney, data.Money)
            .Boolean(FInAppReview, data.InAppReviewCompleted)
            .Boolean(FSoundOff, data.SoundOff)
            .Boolean(FHapticOff, data.HapticOff)
            .Boolean(FGdpr, data.IsGDPRCountry)
            .String(FActiveGun, data.ActiveGun)
            .Int32(FLastUnlocked, data.LastUnlockedLevel);
        AddList(w, FEarned, data.EarnedGuns);
        AddList(w, FUnlocked, data.UnlockedGuns);
        return w.ToArray();
    }

    static void AddList(NrbfClassWriter w, string name, List<string>? list)
    {
        // The item array is the list's capacity long, as the formatter writes it; the change counter
        // is not ours to read, and no reader relies on it, so the count stands in for it.
        if (list == null) w.StringList(name, null, 0, 0);
        else w.StringList(name, list, list.Capacity, list.Count);
    }

    /// <summary>
    /// The record held by <paramref name="bytes"/>, exactly as stored: lists and the active gun may
    /// come back null or empty (the loader repairs those). Throws <see cref="NrbfFormatException"/>
    /// when the bytes are not this record.
    /// </summary>
    public static GameData Read(byte[] bytes) => NrbfSafeReader.Read(bytes, ClassName, Map);

    static GameData Map(ClassRecord r) => new()
    {
        Level = NrbfSafeReader.GetInt32(r, FLevel),
        TotalLevel = NrbfSafeReader.GetInt32(r, FTotalLevel),
        Money = NrbfSafeReader.GetInt32(r, FMoney),
        InAppReviewCompleted = NrbfSafeReader.GetBoolean(r, FInAppReview),
        SoundOff = NrbfSafeReader.GetBoolean(r, FSoundOff),
        HapticOff = NrbfSafeReader.GetBoolean(r, FHapticOff),
        IsGDPRCountry = NrbfSafeReader.GetBoolean(r, FGdpr),
        ActiveGun = NrbfSafeReader.GetString(r, FActiveGun)!,
        LastUnlockedLevel = NrbfSafeReader.GetInt32(r, FLastUnlocked),
        EarnedGuns = Identifiers(r, FEarned)!,
        UnlockedGuns = Identifiers(r, FUnlocked)!,
    };

    static List<string>? Identifiers(ClassRecord r, string member)
    {
        var items = NrbfSafeReader.GetStringList(r, member, MaxListLength);
        if (items == null) return null;
        // A null slot inside the counted part names no gun; it is dropped rather than carried around.
        var ids = new List<string>(items.Count);
        foreach (var s in items) if (s != null) ids.Add(s);
        return ids;
    }
}
