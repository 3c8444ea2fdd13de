using Carom.Catalogue;
using Carom.Engine.Core;
using Carom.Levels;

namespace Carom.Scenes;

/// <summary>
/// Registers every scene the game builds in code, and loads the catalogue, on a new runtime.
/// GameHost calls <see cref="RegisterAll"/> once before opening "Start"; each scene's owner adds
/// one line here.
/// </summary>
public static class GameScenes
{
    /// <summary>The catalogue loaded at start-up (null before <see cref="RegisterAll"/> or <see cref="LoadCatalogue"/>).</summary>
    public static LevelScriptableObject? Catalogue { get; private set; }

    /// <summary>
    /// Whether start-up also checks that every catalogue level can be opened. Off until the level
    /// files ship: the level loader's setup turns it on (or passes its own check to LoadCatalogue).
    /// </summary>
    public static bool CheckLevelScenes { get; set; }

    public static void RegisterAll(Runtime rt)
    {
        GameLayers.Setup();
        LevelLoader.Install(rt);
        // The level files ship with the game: a catalogue level without its file stops start-up.
        CheckLevelScenes = true;
        rt.Scenes.Register(Controllers.GameDataController.BootScene, BootScene.Build);
        rt.Scenes.Register(DemoScene.Name, DemoScene.Build);
        rt.Scenes.Register(UISampleScene.Name, UISampleScene.Build);
        rt.Scenes.Register(Controllers.GameDataController.MainScene, ConceptScene.Build);
    }

    /// <summary>
    /// Loads and checks levels/catalogue.json; throws <see cref="CatalogueException"/> with one line
    /// (or one line per missing level scene) naming the mistake.
    /// </summary>
    public static LevelScriptableObject LoadCatalogue(Runtime rt, string? path = null, Func<string, bool>? sceneExists = null)
    {
        var catalogue = CatalogueFile.Load(path ?? CatalogueFile.DefaultPath);
        sceneExists ??= CheckLevelScenes ? rt.Scenes.CanLoad : null;
        var problems = CatalogueNames.Check(catalogue);
        if (sceneExists != null) problems.AddRange(CatalogueFile.CheckScenes(catalogue, sceneExists));
        if (problems.Count > 0) throw new CatalogueException(problems);
        Catalogue = catalogue;
        return catalogue;
    }
}
