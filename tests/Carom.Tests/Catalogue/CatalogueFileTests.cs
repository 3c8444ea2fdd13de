/*
 * Checks the reading of the game's catalogue of levels and guns, and the messages a faulty one
 * gives. Two stages are covered: CatalogueFile.Parse and Load throw a CatalogueException for
 * mistakes in the text itself, while CatalogueNames.Check and CatalogueFile.CheckScenes take a
 * parsed catalogue and return a list of the names that lead nowhere. The Catalogue helper builds a
 * valid JSON text, and most faulty cases change one piece of it. Tests that need the game's
 * templates start a headless runtime and shut it down in a finally block.
 */
using Carom.Catalogue;

namespace Carom.Tests.Catalogue;

public sealed class CatalogueFileTests
{
    const string Pistol = """{ "GunName": "pistol", "GunPrefab": "Guns/pistol", "ShopSprite": "Shop/pistol" }""";

    /// <summary>
    /// The arguments are raw JSON: levels and guns bring their own brackets, and extra follows the
    /// last field, so it must begin with a comma. With no arguments the text is valid, so a case
    /// fails only for the piece it changes.
    /// </summary>
    static string Catalogue(string levels = """[ { "Scene": "Level01" } ]""", string guns = "[" + Pistol + "]", string extra = "") =>
        $$"""{ "UnlockFirstWeaponAt": 3, "UnlockWeaponFrequancy": 4, "Levels": {{levels}}, "Guns": {{guns}} {{extra}} }""";

    [Fact]
    public void ShippedCatalogue_Loads_WithThePistolFirst_AndTheOfferRhythm()
    {
        // Reads the catalogue at the default path, so the numbers below must change together with
        // it.
        var c = CatalogueFile.Load(CatalogueFile.DefaultPath);
        Assert.Equal(3, c.UnlockFirstWeaponAt);
        Assert.Equal(4, c.UnlockWeaponFrequancy);
        Assert.NotEmpty(c.Levels);
        Assert.All(c.Levels, l => Assert.Contains("/Levels/", l.SceneName));
        Assert.Equal("pistol", c.Guns[0].GunName);
        Assert.NotNull(c.Levels[0].HintUIName);
        var rt = new Carom.Engine.Core.Runtime(new Carom.Engine.Core.RuntimeOptions { Headless = true });
        try
        {
            // Every gun the game can build is offered, each once (the laser joins when its gun is made).
            var templates = Carom.Templates.GameTemplates.Of(rt);
            var names = c.Guns.Select(g => g.GunName).ToList();
            Assert.Equal(names.Count, names.Distinct().Count());
            var built = new[] { "pistol", "shotgun", "ak47", "axe", "mac10", "shuriken", "laser", "revolver", "bazooka" }
                .Where(g => templates.Has("Guns/" + g)).ToHashSet();
            // The first argument is the set that must be contained: each gun listed above that has
            // a template must be in the catalogue. The count below keeps this from passing on an
            // empty set.
            Assert.Superset(built, names.ToHashSet());
            Assert.True(built.Count >= 8, "the guns' templates are registered");
            // Every hint screen, gun template and shop picture it names is one the game builds.
            Assert.Empty(CatalogueNames.Check(c, rt));
        }
        finally { rt.Shutdown(); }
    }

    public static TheoryData<string, string, string> Broken() => new()
    {
        { "no pistol", Catalogue(guns: """[ { "GunName": "shotgun", "GunPrefab": "g", "ShopSprite": "s" } ]"""), "no gun named \"pistol\"" },
        { "duplicate gun", Catalogue(guns: "[" + Pistol + "," + Pistol + "]"), "gun 2: duplicate gun name \"pistol\"" },
        { "gun the unlock screen cannot show", Catalogue(guns: "[" + Pistol + """, { "GunName": "Shotgun", "GunPrefab": "g", "ShopSprite": "s" } ]"""), "gun 2: unknown gun name \"Shotgun\"" },
        { "no levels", Catalogue(levels: "[]"), "\"Levels\" must list at least one level" },
        { "level listed twice", Catalogue(levels: """[ { "Scene": "A" }, { "Scene": "A" } ]"""), "level 2: level \"A\" is listed twice" },
        { "level with a folder", Catalogue(levels: """[ { "Scene": "../x" } ]"""), "level 1: \"Scene\" must be a level file name" },
        { "level without scene", Catalogue(levels: """[ { "HintUI": "h" } ]"""), "level 1: \"Scene\" is missing" },
        { "gun without template", Catalogue(guns: """[ { "GunName": "pistol", "ShopSprite": "s" } ]"""), "gun 1: \"GunPrefab\" is missing" },
        { "misspelt field", Catalogue(extra: """, "UnlockWeaponFrequency": 4"""), "unknown field \"UnlockWeaponFrequency\"" },
        { "frequency zero", Catalogue().Replace("\"UnlockWeaponFrequancy\": 4", "\"UnlockWeaponFrequancy\": 0"), "\"UnlockWeaponFrequancy\" must be 1 or more" },
        { "number as text", Catalogue().Replace("\"UnlockFirstWeaponAt\": 3", "\"UnlockFirstWeaponAt\": \"3\""), "\"UnlockFirstWeaponAt\" must be a whole number" },
        { "not JSON", "{ \"Levels\": [", "not valid JSON" },
        { "not JSON from its first letter", "junk", "not valid JSON (line 1: 'j' is an invalid start of a value)" },
        { "not an object", "[1, 2]", "must hold one JSON object" },
        { "lone surrogate in a value", Catalogue(levels: """[ { "Scene": "Level01", "HintUI": "Hints/\ud800" } ]"""), "level 1: \"HintUI\": holds text that is not Unicode" },
        { "lone surrogate in a key", Catalogue(extra: """, "\udc00": 1"""), "holds text that is not Unicode" },
        { "key given twice", Catalogue(extra: """, "UnlockFirstWeaponAt": 0"""), "\"UnlockFirstWeaponAt\": given twice" },
        { "key given twice in a level", Catalogue(levels: """[ { "Scene": "Level01", "Scene": "Level02" } ]"""), "level 1: \"Scene\": given twice" },
        { "the catalogue as a level", Catalogue(levels: """[ { "Scene": "catalogue" } ]"""), "level 1: \"Scene\" names the catalogue itself" },
        { "a picture shared by two guns", Catalogue(guns: "[" + Pistol + """, { "GunName": "ak47", "GunPrefab": "Guns/ak47", "ShopSprite": "Shop/pistol" } ]"""), "gun 2: \"ShopSprite\" \"Shop/pistol\" is the pistol's picture too" },
        { "more levels than any game", Catalogue(levels: "[" + string.Join(",", Enumerable.Range(0, 1001).Select(i => $$"""{ "Scene": "L{{i}}" }""")) + "]"), "\"Levels\" lists more than 1000 levels" },
    };

    /// <summary>
    /// These catalogues are well formed, so Parse accepts them; the wrong name only shows against
    /// what the runtime can build.
    /// </summary>
    [Theory]
    [InlineData("""{ "Scene": "Level01", "HintUI": "Hints/Nothing" }""", Pistol, "level 1: \"HintUI\": no hint screen named \"Hints/Nothing\"")]
    [InlineData("""{ "Scene": "Level01", "HintUI": "Wall" }""", Pistol, "level 1: \"HintUI\": no hint screen named \"Wall\"")]
    [InlineData("""{ "Scene": "Level01" }""", """{ "GunName": "pistol", "GunPrefab": "Guns/pistl", "ShopSprite": "Shop/pistol" }""", "gun 1 (pistol): \"GunPrefab\": no gun template named \"Guns/pistl\"")]
    [InlineData("""{ "Scene": "Level01" }""", """{ "GunName": "pistol", "GunPrefab": "Bullets/Bullet", "ShopSprite": "Shop/pistol" }""", "gun 1 (pistol): \"GunPrefab\": no gun template named \"Bullets/Bullet\"")]
    [InlineData("""{ "Scene": "Level01" }""", """{ "GunName": "pistol", "GunPrefab": "Guns/pistol", "ShopSprite": "circle" }""", "gun 1 (pistol): \"ShopSprite\": \"circle\" is the name of one of the game's own pictures")]
    public void NamesTheGameCannotBuild_AreEachReported(string level, string gun, string expected)
    {
        var c = CatalogueFile.Parse(Catalogue(levels: "[" + level + "]", guns: "[" + gun + "]"), "levels/catalogue.json");
        var rt = new Carom.Engine.Core.Runtime(new Carom.Engine.Core.RuntimeOptions { Headless = true });
        try
        {
            // Single matters as much as the text: the good names around the wrong one must not be
            // reported.
            var only = Assert.Single(CatalogueNames.Check(c, rt, "levels/catalogue.json"));
            Assert.Equal("levels/catalogue.json: " + expected, only);
        }
        finally { rt.Shutdown(); }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenCatalogue_GetsOneLineNamingTheFileAndTheMistake(string name, string json, string expected)
    {
        // The path is there to be quoted at the head of the message; the JSON itself comes in as
        // text.
        var e = Assert.Throws<CatalogueException>(() => CatalogueFile.Parse(json, "levels/catalogue.json"));
        Assert.StartsWith("levels/catalogue.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The name only labels the row in the test list; the discard marks it as used.
        _ = name;
    }

    [Fact]
    public void MissingCatalogueFile_IsOneClearLine()
    {
        // A new GUID in the folder name makes sure no such file exists. The path in the message
        // varies with it, so only the end is compared.
        var e = Assert.Throws<CatalogueException>(() => CatalogueFile.Load(Path.Combine(Path.GetTempPath(), "nowhere-" + Guid.NewGuid(), "catalogue.json")));
        Assert.EndsWith("catalogue.json: the catalogue file is missing", e.Message);
    }

    [Fact]
    public void SceneCheck_NamesEveryLevelWhoseSceneCannotOpen()
    {
        var c = CatalogueFile.Parse(Catalogue(levels: """[ { "Scene": "Here" }, { "Scene": "Gone" } ]"""));
        // The callback gets the full scene name, Scenes/Levels/ plus the catalogue's entry, and
        // says whether it can open. Only level 2 gets false.
        var problems = CatalogueFile.CheckScenes(c, scene => scene == "Scenes/Levels/Here");
        var p = Assert.Single(problems);
        Assert.Contains("level 2: no level scene \"Scenes/Levels/Gone\" (expected levels/Gone.json)", p);
    }

    [Fact]
    public void GunLookup_IsExactAndCaseSensitive_AndFindsNothingForAGunTheCatalogueLacks()
    {
        var c = CatalogueFile.Parse(Catalogue(guns: "[" + Pistol + """, { "GunName": "laser", "GunPrefab": "Guns/laser", "ShopSprite": "Shop/laser" } ]"""));
        Assert.Equal("Guns/laser", c.FindGun("laser")!.GunPrefabName);
        // Laser differs from the listed laser by case alone; a miss, like a null name, gives null
        // and not an exception.
        Assert.Null(c.FindGun("Laser"));
        Assert.Null(c.FindGun("rocket"));
        Assert.Null(c.FindGun(null));
        Assert.True(c.HasGun("pistol"));
    }
}
