using System.Text.Json;
using Carom.Engine.Core;

namespace Carom.Catalogue;

/// <summary>
/// Reads and checks levels/catalogue.json. The file is a designer's: every mistake is reported as
/// one line naming the file and what is wrong, and nothing half-read is ever handed to the game.
/// <code>
/// { "UnlockFirstWeaponAt": 3, "UnlockWeaponFrequancy": 4,
///   "Levels": [ { "Scene": "Level01", "HintUI": "Hints/DragToAim" }, { "Scene": "Level02" } ],
///   "Guns":   [ { "GunName": "pistol", "GunPrefab": "Guns/pistol", "ShopSprite": "Shop/pistol" } ] }
/// </code>
/// "Scene" is the level file's name without ".json"; the level is loaded as "Scenes/Levels/&lt;Scene&gt;".
/// </summary>
public static class CatalogueFile
{
    public const string FileName = "catalogue.json";

    /// <summary>The identifiers the gun unlocked screen can show; every gun but the pistol must be one.</summary>
    public static readonly IReadOnlyList<string> OfferableGuns =
        new[] { "shotgun", "ak47", "axe", "mac10", "shuriken", "laser", "revolver", "bazooka" };

    /// <summary>Far beyond any play order a designer writes (a shipped catalogue is 1.5 KB, 15 levels).</summary>
    public const int MaxFileBytes = 256 * 1024, MaxLevels = 1000;

    /// <summary>levels/catalogue.json next to the executable.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "levels", FileName);

    public static LevelScriptableObject Load(string path)
    {
        var display = Path.Combine(Path.GetFileName(Path.GetDirectoryName(path)) ?? "", Path.GetFileName(path));
        string text;
        try { text = BoundedFile.ReadAllText(path, MaxFileBytes); }
        catch (FileNotFoundException) { throw new CatalogueException($"{display}: the catalogue file is missing"); }
        catch (DirectoryNotFoundException) { throw new CatalogueException($"{display}: the catalogue file is missing"); }
        catch (IOException e) { throw new CatalogueException($"{display}: cannot be read: {e.Message}", e); }
        catch (UnauthorizedAccessException e) { throw new CatalogueException($"{display}: cannot be read: {e.Message}", e); }
        return Parse(text, display);
    }

    /// <summary>Parses and checks the file's text; <paramref name="display"/> names the file in messages.</summary>
    public static LevelScriptableObject Parse(string json, string display = FileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new CatalogueException($"{display}: not valid JSON (line {e.LineNumber + 1}: {ParserSentence(e.Message)})", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (JsonCheck.Find(root) is { } bad) throw Fail(display, $"{Where(bad.Path)}: {bad.What}");
            if (root.ValueKind != JsonValueKind.Object) throw Fail(display, "the file must hold one JSON object");
            Known(root, display, "the catalogue", "UnlockFirstWeaponAt", "UnlockWeaponFrequancy", "Levels", "Guns");

            int firstAt = Int(root, "UnlockFirstWeaponAt", display, "the catalogue");
            int every = Int(root, "UnlockWeaponFrequancy", display, "the catalogue");
            if (firstAt < 0) throw Fail(display, $"\"UnlockFirstWeaponAt\" must be 0 or more, not {firstAt}");
            if (every < 1) throw Fail(display, $"\"UnlockWeaponFrequancy\" must be 1 or more, not {every}");

            var levels = new List<Level>();
            var seenScenes = new HashSet<string>(StringComparer.Ordinal);
            int i = 0;
            foreach (var e in Array(root, "Levels", display))
            {
                string where = $"level {i + 1}";
                if (e.ValueKind != JsonValueKind.Object) throw Fail(display, $"{where} must be an object");
                Known(e, display, where, "Scene", "HintUI");
                var scene = Str(e, "Scene", display, where)!;
                if (scene.Contains('/') || scene.Contains('\\') || scene.Contains("..") || scene.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                    throw Fail(display, $"{where}: \"Scene\" must be a level file name without folder or \".json\", not \"{scene}\"");
                if (scene == Path.GetFileNameWithoutExtension(FileName)) throw Fail(display, $"{where}: \"Scene\" names the catalogue itself, not a level");
                if (!seenScenes.Add(scene)) throw Fail(display, $"{where}: level \"{scene}\" is listed twice");
                if (i == MaxLevels) throw Fail(display, $"\"Levels\" lists more than {MaxLevels} levels");
                var hint = Str(e, "HintUI", display, where, optional: true);
                levels.Add(new Level(Level.ScenePrefix + scene, hint));
                i++;
            }
            if (levels.Count == 0) throw Fail(display, "\"Levels\" must list at least one level");

            var guns = new List<Gun>();
            var seenGuns = new HashSet<string>(StringComparer.Ordinal);
            i = 0;
            foreach (var e in Array(root, "Guns", display))
            {
                string where = $"gun {i + 1}";
                if (e.ValueKind != JsonValueKind.Object) throw Fail(display, $"{where} must be an object");
                Known(e, display, where, "GunName", "GunPrefab", "ShopSprite");
                var name = Str(e, "GunName", display, where)!;
                if (!seenGuns.Add(name)) throw Fail(display, $"{where}: duplicate gun name \"{name}\"");
                if (name != Models.GameData.DefaultGun && !OfferableGuns.Contains(name))
                    throw Fail(display, $"{where}: unknown gun name \"{name}\" (the unlock screen knows {string.Join(", ", OfferableGuns)})");
                var sprite = Str(e, "ShopSprite", display, where)!;
                // Each gun's picture is registered under its sprite name: a shared one shows one gun for both.
                foreach (var other in guns)
                    if (other.ShopSprite == sprite) throw Fail(display, $"{where}: \"ShopSprite\" \"{sprite}\" is the {other.GunName}'s picture too");
                guns.Add(new Gun(name, Str(e, "GunPrefab", display, where)!, sprite));
                i++;
            }
            if (!seenGuns.Contains(Models.GameData.DefaultGun))
                throw Fail(display, $"no gun named \"{Models.GameData.DefaultGun}\": a new game starts with it");

            return new LevelScriptableObject(firstAt, every, levels, guns);
        }
    }

    /// <summary>One message per level whose scene cannot be opened (empty when all can).</summary>
    public static List<string> CheckScenes(LevelScriptableObject catalogue, Func<string, bool> sceneExists, string display = FileName)
    {
        var problems = new List<string>();
        for (int i = 0; i < catalogue.Levels.Count; i++)
        {
            var scene = catalogue.Levels[i].SceneName;
            if (!sceneExists(scene))
                problems.Add($"{display}: level {i + 1}: no level scene \"{scene}\" (expected levels/{scene[Level.ScenePrefix.Length..]}.json)");
        }
        return problems;
    }

    /// <summary>
    /// One message per name the game cannot build: a hint screen that is not a screen template, a
    /// gun template that is not a gun, a shop picture named like one the game already has (the
    /// gun's picture, drawn from its model, would replace the coin or the lock everywhere). The
    /// predicates come from the game.
    /// </summary>
    public static List<string> CheckNames(LevelScriptableObject catalogue, Func<string, bool> isHintScreen, Func<string, bool> isGun, Func<string, bool> isTakenPicture, string display = FileName)
    {
        var problems = new List<string>();
        for (int i = 0; i < catalogue.Levels.Count; i++)
            if (catalogue.Levels[i].HintUIName is { } hint && !isHintScreen(hint))
                problems.Add($"{display}: level {i + 1}: \"HintUI\": no hint screen named \"{hint}\"");
        for (int i = 0; i < catalogue.Guns.Count; i++)
        {
            var gun = catalogue.Guns[i];
            if (!isGun(gun.GunPrefabName))
                problems.Add($"{display}: gun {i + 1} ({gun.GunName}): \"GunPrefab\": no gun template named \"{gun.GunPrefabName}\"");
            if (isTakenPicture(gun.ShopSprite))
                problems.Add($"{display}: gun {i + 1} ({gun.GunName}): \"ShopSprite\": \"{gun.ShopSprite}\" is the name of one of the game's own pictures");
        }
        return problems;
    }

    /// <summary>A place in the file as its messages name it: "level 3: \"Scene\"", "gun 2", or the key.</summary>
    static string Where(IReadOnlyList<string> path)
    {
        if (path.Count >= 2 && path[0] is "Levels" or "Guns" && int.TryParse(path[1].Trim('[', ']'), out int k))
        {
            var s = (path[0] == "Levels" ? "level " : "gun ") + (k + 1);
            return path.Count > 2 ? $"{s}: \"{path[2]}\"" : s;
        }
        return path.Count == 0 ? "the file" : $"\"{path[0]}\"";
    }

    static CatalogueException Fail(string display, string what) => new($"{display}: {what}");

    // The parser's own sentence, without the zero-based "LineNumber: 0 | BytePositionInLine: 0."
    // it appends (which contradicted the line named beside it).
    static string ParserSentence(string s)
    {
        s = FirstLine(s);
        int i = s.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (i > 0 ? s[..i] : s).TrimEnd('.', ' ');
    }

    static string FirstLine(string s)
    {
        int nl = s.IndexOf('\n');
        return nl < 0 ? s : s[..nl].TrimEnd();
    }

    static void Known(JsonElement obj, string display, string where, params string[] names)
    {
        foreach (var p in obj.EnumerateObject())
            if (System.Array.IndexOf(names, p.Name) < 0)
                throw Fail(display, $"{where}: unknown field \"{p.Name}\" (known: {string.Join(", ", names)})");
    }

    static int Int(JsonElement obj, string name, string display, string where)
    {
        if (!obj.TryGetProperty(name, out var v)) throw Fail(display, $"{where}: \"{name}\" is missing");
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n))
            throw Fail(display, $"{where}: \"{name}\" must be a whole number");
        return n;
    }

    static string? Str(JsonElement obj, string name, string display, string where, bool optional = false)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            if (optional) return null;
            throw Fail(display, $"{where}: \"{name}\" is missing");
        }
        if (v.ValueKind != JsonValueKind.String) throw Fail(display, $"{where}: \"{name}\" must be a string");
        var s = v.GetString()!;
        if (s.Trim().Length == 0) throw Fail(display, $"{where}: \"{name}\" must not be empty");
        return s;
    }

    static JsonElement.ArrayEnumerator Array(JsonElement obj, string name, string display)
    {
        if (!obj.TryGetProperty(name, out var v)) throw Fail(display, $"\"{name}\" is missing");
        if (v.ValueKind != JsonValueKind.Array) throw Fail(display, $"\"{name}\" must be a list");
        return v.EnumerateArray();
    }
}
