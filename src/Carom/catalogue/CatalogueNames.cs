using Carom.Engine.Core;
using Carom.Engine.UI;
using Carom.Templates;
using Carom.Weapons;

namespace Carom.Catalogue;

/// <summary>What the game can build for the names a catalogue gives: its hint screens, guns and shop pictures.</summary>
public static class CatalogueNames
{
    /// <summary>Every name of the catalogue the game cannot build in this runtime, one message each.</summary>
    public static List<string> Check(LevelScriptableObject catalogue, Runtime runtime, string display = CatalogueFile.FileName)
    {
        var templates = GameTemplates.Of(runtime);
        var sprites = runtime.GetSystem<Sprites>();
        return CatalogueFile.CheckNames(catalogue, name => IsHintScreen(templates, name), name => IsGun(templates, name), sprites.Has, display);
    }

    /// <summary>A screen template: the level controller lays it out on the canvas.</summary>
    public static bool IsHintScreen(TemplateRegistry templates, string name) =>
        templates.Has(name) && templates.Get(name).GetComponent<RectTransform>() != null;

    /// <summary>A template that fires: it carries a drag-aimed gun, the laser gun or the level gun.</summary>
    public static bool IsGun(TemplateRegistry templates, string name)
    {
        if (!templates.Has(name)) return false;
        var t = templates.Get(name);
        return t.GetComponentInChildren<DragAimGun>(includeInactive: true) != null
            || t.GetComponentInChildren<LaserController>(includeInactive: true) != null
            || t.GetComponentInChildren<GunController>(includeInactive: true) != null;
    }
}
