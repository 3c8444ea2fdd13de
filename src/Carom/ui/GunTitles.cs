namespace Carom.UI;

/// <summary>The names a player reads for the gun identifiers (the shop's tiles, the unlock screen).</summary>
public static class GunTitles
{
    /// <summary>The title of a gun identifier, matched exactly; null for an identifier the game has no title for.</summary>
    public static string? Of(string? gunName) => gunName switch
    {
        "pistol" => "Pistol",
        "ak47" => "Assault Rifle",
        "bazooka" => "Bazooka",
        "laser" => "Laser Gun",
        "axe" => "Axe",
        "mac10" => "Mac10",
        "revolver" => "Revolver",
        "shotgun" => "Shotgun",
        "shuriken" => "Shuriken",
        _ => null,
    };
}
