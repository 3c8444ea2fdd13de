using Carom.Catalogue;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Scenes;

namespace Carom.Levels;

/// <summary>
/// The designer's live loop (--level N --watch): the level's file and the catalogue are looked at a
/// few times a second, and once a change has settled the level is checked and opened again from the
/// start. A file with a mistake is not opened: its problems (file, object, field) stay on screen in
/// a <see cref="LevelProblemPanel"/> until the next save fixes them, and the window stays open.
/// Polling on the game thread keeps it simple and deterministic; a stat of two files costs nothing.
/// </summary>
public sealed class LevelWatch : IFrameSystem
{
    /// <summary>Seconds between looks at the files.</summary>
    public const float PollInterval = 0.3f;

    Runtime runtime = null!;
    float sinceLastPoll;
    Stamp seen;
    bool changed, started;

    public int Order => FrameOrder.Game;

    /// <summary>The folder the level files and the catalogue are read from.</summary>
    public string LevelsDirectory { get; private set; } = LevelLoader.DefaultDirectory;
    /// <summary>The catalogue index being designed.</summary>
    public int Level { get; private set; }
    /// <summary>What stops the level from opening, one line each; empty when it opened.</summary>
    public IReadOnlyList<string> Problems { get; private set; } = Array.Empty<string>();
    /// <summary>How many times the level has been opened (the first time included).</summary>
    public int Opens { get; private set; }
    /// <summary>The level file being watched (null while the catalogue cannot say which).</summary>
    public string? LevelFile { get; private set; }

    public LevelProblemPanel Panel { get; } = new();

    string CataloguePath => Path.Combine(LevelsDirectory, CatalogueFile.FileName);

    public void Attach(Runtime rt) => runtime = rt;

    /// <summary>Starts watching and opens the level (or shows why it cannot be opened).</summary>
    public void Start(string levelsDirectory, int level)
    {
        LevelsDirectory = levelsDirectory;
        Level = level;
        runtime.GetSystem<ScreenLayers>().Add(LevelProblemPanel.Order, Panel.Draw);
        started = true;
        Reopen();
        seen = Look();
    }

    public void LateFrame(float dt)
    {
        if (!started) return;
        sinceLastPoll += dt;
        if (sinceLastPoll < PollInterval) return;
        sinceLastPoll = 0f;
        Poll();
    }

    /// <summary>One look at the files: a change is acted on at the first look that finds it
    /// settled, so an editor's save in several writes reopens the level once.</summary>
    public void Poll()
    {
        var now = Look();
        if (now != seen)
        {
            seen = now;
            changed = true;
            return;
        }
        if (!changed) return;
        changed = false;
        Reopen();
        seen = Look(); // the catalogue may now name another file
    }

    /// <summary>Checks the catalogue and the level file; opens the level when both are sound.</summary>
    public void Reopen()
    {
        var problems = new List<string>();
        LevelScriptableObject? catalogue = null;
        LevelFile = null;
        try { catalogue = CatalogueFile.Load(CataloguePath); }
        catch (CatalogueException e) { problems.Add(e.Message); }
        if (catalogue != null)
        {
            if (Level >= catalogue.Levels.Count)
                problems.Add($"{Path.Combine(Path.GetFileName(LevelsDirectory), CatalogueFile.FileName)}: there is no level {Level} (the catalogue lists {catalogue.Levels.Count}, from 0)");
            else
            {
                var scene = catalogue.Levels[Level].SceneName;
                var name = scene.StartsWith(LevelLoader.ScenePrefix, StringComparison.Ordinal) ? scene[LevelLoader.ScenePrefix.Length..] : scene;
                LevelFile = Path.Combine(LevelsDirectory, name + ".json");
                var display = Path.Combine("levels", name + ".json");
                if (!File.Exists(LevelFile)) problems.Add($"{display}: the level file is missing");
                else
                    foreach (var p in LevelLoader.CheckDirectory(LevelsDirectory))
                        if (p.StartsWith(display, StringComparison.Ordinal)) problems.Add(p);
            }
        }
        if (problems.Count == 0)
        {
            try { GameScenes.LoadCatalogue(runtime, CataloguePath); }
            catch (CatalogueException e) { problems.Add(e.Message); }
        }
        Problems = problems;
        Panel.Show(problems);
        if (problems.Count > 0) return;
        Opens++;
        GameStart.Of(runtime).StartAtLevel = Level;
        // The first open goes through the boot scene like any run; later ones open the main scene
        // again, which starts over at the level with the record the boot has already read.
        runtime.Scenes.LoadScene(Opens == 1 ? GameDataController.BootScene : GameDataController.MainScene);
    }

    readonly record struct Stamp(DateTime Catalogue, long CatalogueLength, DateTime Level, long LevelLength);

    Stamp Look()
    {
        static (DateTime, long) Of(string? path)
        {
            if (path == null) return (default, -1);
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (default, -1);
        }
        var (ct, cl) = Of(CataloguePath);
        var (lt, ll) = Of(LevelFile);
        return new Stamp(ct, cl, lt, ll);
    }

    /// <summary>The level files a designer edits: the repository's src/Carom/levels when the game
    /// runs from inside it (so a save in the editor is seen at once), else the copy beside the game.</summary>
    public static string FindSourceLevels()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Carom", "levels");
            if (File.Exists(Path.Combine(candidate, CatalogueFile.FileName))) return candidate;
        }
        return LevelLoader.DefaultDirectory;
    }
}
