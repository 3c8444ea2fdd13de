using Carom.Catalogue;
using Carom.Engine.Core;
using Carom.Levels;

namespace Carom.Scenes;

/// <summary>
/// Registers every scene the game builds in code, and loads the catalogue, on a new runtime.
/// GameHost calls <see cref="RegisterAll"/> once before opening "Start"; each scene's owner adds
/// one line here. What is loaded is kept by the runtime (<see cref="GameStart"/>).
/// </summary>
public static class GameScenes
{
    public static void RegisterAll(Runtime rt)
    {
        GameLayers.Setup(rt);
        rt.GetSystem<Engine.UI.UiSystem>().ClickSound = GameSounds.Click;
        UI.GamePictures.Register(rt.GetSystem<Engine.UI.Sprites>());
        LevelLoader.Install(rt);
        // The level files ship with the game: a catalogue level without its file stops start-up.
        GameStart.Of(rt).CheckLevelScenes = true;
        rt.Scenes.Register(Controllers.GameDataController.BootScene, BootScene.Build);
        rt.Scenes.Register(DemoScene.Name, DemoScene.Build);
        rt.Scenes.Register(UISampleScene.Name, UISampleScene.Build);
        rt.Scenes.Register(AlreadyRunningScene.Name, AlreadyRunningScene.Build);
        rt.Scenes.Register(Controllers.GameDataController.MainScene, ConceptScene.Build);
    }

    /// <summary>
    /// Loads and checks levels/catalogue.json; throws <see cref="CatalogueException"/> with one line
    /// (or one line per missing level scene) naming the mistake.
    /// </summary>
    public static LevelScriptableObject LoadCatalogue(Runtime rt, string? path = null, Func<string, bool>? sceneExists = null)
    {
        var catalogue = CatalogueFile.Load(path ?? CatalogueFile.DefaultPath);
        var start = GameStart.Of(rt);
        sceneExists ??= start.CheckLevelScenes ? rt.Scenes.CanLoad : null;
        var problems = CatalogueNames.Check(catalogue, rt);
        if (sceneExists != null) problems.AddRange(CatalogueFile.CheckScenes(catalogue, sceneExists));
        if (problems.Count > 0) throw new CatalogueException(problems);
        start.Catalogue = catalogue;
        return catalogue;
    }
}
