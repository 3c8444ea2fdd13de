using Carom.Engine.Core;
using Carom.Templates;

namespace Carom.Levels;

/// <summary>
/// The game's level scenes: "Scenes/Levels/NAME" opens levels/NAME.json through the engine's scene
/// file loader (see docs/levels.md), with the game's templates. A broken file never half-loads;
/// its mistake names the file, the object and the field.
/// </summary>
public static class LevelLoader
{
    public const string ScenePrefix = "Scenes/Levels/";

    /// <summary>Where the shipped level files are (copied next to the executable).</summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "levels");

    /// <summary>Lets the scene manager open "Scenes/Levels/NAME" from DIR/NAME.json, building from
    /// the templates given (the game's own by default).</summary>
    public static void Install(Runtime runtime, string? directory = null, TemplateRegistry? templates = null)
    {
        var dir = directory ?? DefaultDirectory;
        GameLayers.Define();   // level files name the game's layers
        var loader = new SceneFileLoader(templates ?? GameTemplates.Of(runtime));
        runtime.Scenes.AddResolver(path =>
        {
            if (!path.StartsWith(ScenePrefix, StringComparison.Ordinal)) return null;
            var name = path[ScenePrefix.Length..];
            if (name.Length == 0 || name.Contains('/') || name.Contains('\\') || name.Contains("..")) return null;
            var file = Path.Combine(dir, name + ".json");
            if (!File.Exists(file)) return null;
            return scene =>
            {
                try
                {
                    loader.Build(loader.Parse(File.ReadAllText(file), DisplayName(file)), scene);
                    // A sniper level the game cannot play is skipped like any broken file.
                    foreach (var root in scene.GetRootObjects())
                        foreach (var problem in SniperCheck.Problems(root, DisplayName(file))) throw problem;
                }
                catch (SceneFileException e)
                {
                    throw new SceneLoadException(e.Message, e);
                }
                catch (IOException e)
                {
                    throw new SceneLoadException($"{DisplayName(file)}: cannot be read: {e.Message}", e);
                }
            };
        });
    }

    static string DisplayName(string file) => Path.Combine("levels", Path.GetFileName(file));

    /// <summary>Checks every level file of a directory (the catalogue aside); returns one message per problem.</summary>
    public static List<string> CheckDirectory(string directory, TemplateRegistry? templates = null)
    {
        var problems = new List<string>();
        GameLayers.Define();
        if (!Directory.Exists(directory))
        {
            problems.Add($"{directory}: the levels folder does not exist");
            return problems;
        }
        var loader = new SceneFileLoader(templates ?? GameTemplates.Current);
        foreach (var file in Directory.GetFiles(directory, "*.json").Order(StringComparer.Ordinal))
        {
            if (Path.GetFileName(file) == "catalogue.json") continue;
            try
            {
                // References to the wrong kind of object are all collected, then every required
                // one (a trap's) left unset.
                var wrongKinds = new List<SceneFileException>();
                foreach (var root in loader.Check(File.ReadAllText(file), DisplayName(file), wrongKinds))
                {
                    RequiredReferences.Check(DisplayName(file), root, wrongKinds);
                    foreach (var problem in SniperCheck.Problems(root, DisplayName(file))) wrongKinds.Add(problem);
                }
                foreach (var e in wrongKinds) problems.Add(e.Message);
            }
            catch (SceneFileException e) { problems.Add(e.Message); }
            catch (IOException e) { problems.Add($"{DisplayName(file)}: cannot be read: {e.Message}"); }
        }
        return problems;
    }
}
