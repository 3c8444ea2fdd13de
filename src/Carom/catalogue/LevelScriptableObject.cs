namespace Carom.Catalogue;

/// <summary>
/// The level catalogue: the level scenes in play order with their hint screens, every gun of the
/// game and when guns are offered. Authored in levels/catalogue.json (see <see cref="CatalogueFile"/>),
/// read-only at run time; the main scene's level controller holds it as its LevelAsset.
/// </summary>
public sealed class LevelScriptableObject
{
    public LevelScriptableObject(int unlockFirstWeaponAt, int unlockWeaponFrequancy, IReadOnlyList<Level> levels, IReadOnlyList<Gun> guns)
    {
        UnlockFirstWeaponAt = unlockFirstWeaponAt;
        UnlockWeaponFrequancy = unlockWeaponFrequancy;
        Levels = levels;
        Guns = guns;
    }

    /// <summary>Won levels (TotalLevel) at which the first gun offer can come.</summary>
    public int UnlockFirstWeaponAt { get; }

    /// <summary>Won levels between one answered gun offer and the next.</summary>
    public int UnlockWeaponFrequancy { get; }

    /// <summary>The levels in play order; the record's Level indexes it.</summary>
    public IReadOnlyList<Level> Levels { get; }

    /// <summary>Every gun of the game; GunName values are distinct and one is "pistol".</summary>
    public IReadOnlyList<Gun> Guns { get; }

    /// <summary>The first gun whose identifier equals <paramref name="gunName"/> exactly, or null.</summary>
    public Gun? FindGun(string? gunName)
    {
        if (gunName == null) return null;
        for (int i = 0; i < Guns.Count; i++)
            if (string.Equals(Guns[i].GunName, gunName, StringComparison.Ordinal)) return Guns[i];
        return null;
    }

    public bool HasGun(string? gunName) => FindGun(gunName) != null;
}
