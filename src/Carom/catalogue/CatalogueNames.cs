using Carom.Engine.Core;
using Carom.Engine.UI;
using Carom.Templates;
using Carom.Weapons;

namespace Carom.Catalogue;

/// <summary>What the game can build for the names a catalogue gives: its hint screens, guns and shop pictures.</summary>
public static class CatalogueNames
{
    /// <summary>A screen template: the level controller lays it out on the canvas.</summary>
    public static bool IsHintScreen(string name) =>
        GameTemplates.Has(name) && GameTemplates.Get(name).GetComponent<RectTransform>() != null;

    /// <summary>A template that fires: it carries a drag-aimed gun or the tap and drawn-path gun.</summary>
    public static bool IsGun(string name)
    {
        if (!GameTemplates.Has(name)) return false;
        var t = GameTemplates.Get(name);
        return t.GetComponentInChildren<DragAimGun>(includeInactive: true) != null
            || t.GetComponentInChildren<GunController>(includeInactive: true) != null;
    }

    public static bool IsPicture(string name) => Sprites.Has(name) || WeaponTemplates.HasShopPicture(name);

    /// <summary>Every name of the catalogue the game cannot build, one message each.</summary>
    public static List<string> Check(LevelScriptableObject catalogue, string display = CatalogueFile.FileName) =>
        CatalogueFile.CheckNames(catalogue, IsHintScreen, IsGun, IsPicture, display);
}
