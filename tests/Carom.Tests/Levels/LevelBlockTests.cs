/*
 * Loads one small level through LevelLoader and reads back the material each block ended up with.
 * Load writes the JSON to a temporary folder, installs that folder into a headless Runtime and
 * returns the scene's root; MaterialOf then finds a block by name. The last test skips the
 * runtime's scenes and asks CheckDirectory for the problem text instead.
 */
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Levels;
using Carom.Templates;

namespace Carom.Tests.Levels;

/// <summary>Colours in level files: a block's own colour, the level's colour for its kind, a
/// replaced material; none of them may tint the template or another block.</summary>
public sealed class LevelBlockTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions { Headless = true });
    readonly string dir = Directory.CreateTempSubdirectory("carom-blocks").FullName;

    public void Dispose()
    {
        rt.Shutdown();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The level paints walls blue, so "Plain" turns blue while "Own" stays red. No platform colour
    /// is given, so "Untouched" shows the template's.
    /// </summary>
    const string File1 = """
        { "root": { "name": "L", "children": [
            { "template": "LevelLook", "fields": { "LevelLook.WallColor": "#0000FF" } },
            { "template": "Wall", "name": "Plain" },
            { "template": "Wall", "name": "Own", "fields": { "LevelBlock.Color": "#FF0000" } },
            { "template": "Killer", "name": "Red", "fields": { "LevelBlock.Color": "#00FF00" } },
            { "template": "Platform", "name": "Untouched" },
            { "template": "Decoration", "name": "Glass", "fields": { "MeshRenderer.Material": { "Color": "#FFFFFF", "Unlit": true } } }
        ] } }
        """;

    /// <summary>
    /// LoadScene hands back an operation, not a finished scene, so frames must run before Error and
    /// Scene are read.
    /// </summary>
    SceneObject Load(string json)
    {
        File.WriteAllText(Path.Combine(dir, "L.json"), json);
        LevelLoader.Install(rt, dir);
        var op = rt.Scenes.LoadScene("Scenes/Levels/L", LoadSceneMode.Additive);
        rt.Frame(1 / 60f); rt.Frame(1 / 60f);
        Assert.Null(op.Error);
        return op.Scene!.GetRootObjects()[0];
    }

    static Material MaterialOf(SceneObject root, string name) => root.Transform.Find(name)!.SceneObject.GetComponent<MeshRenderer>()!.Material;

    [Fact]
    public void Blocks_TakeTheirOwnColour_ElseTheLevelsColourForTheirKind_ElseTheTemplates()
    {
        // Taken before the load, so the last assert can tell whether painting a block reached the
        // shared template.
        var wallTemplate = GameTemplates.Get("Wall").GetComponent<MeshRenderer>()!.Material;
        var before = wallTemplate.Color;
        var root = Load(File1);

        Assert.Equal(Color.FromHex("#0000FF"), MaterialOf(root, "Plain").Color);
        Assert.Equal(Color.FromHex("#FF0000"), MaterialOf(root, "Own").Color);
        Assert.Equal(LevelTemplates.PlatformColor, MaterialOf(root, "Untouched").Color);
        // A killer keeps its glow in its new colour.
        var red = MaterialOf(root, "Red");
        Assert.Equal(Color.FromHex("#00FF00"), red.Color);
        // The override is pure green, so a glow that follows it has some green and no red at all.
        Assert.True(red.Emission.G > 0f && red.Emission.R == 0f);
        var glass = MaterialOf(root, "Glass");
        Assert.True(glass.Unlit);
        Assert.Equal(Color.White, glass.Color);

        // Two walls sharing one material would both show whichever colour was set last.
        Assert.NotSame(MaterialOf(root, "Plain"), MaterialOf(root, "Own"));
        Assert.Equal(before, wallTemplate.Color);
    }

    [Fact]
    public void AnUnknownMaterialKey_IsReportedWithFileObjectAndField()
    {
        File.WriteAllText(Path.Combine(dir, "bad.json"),
            """{ "root": { "children": [ { "template": "Wall", "name": "W", "fields": { "MeshRenderer.Material": { "Colour": "#FFFFFF" } } } ] } }""");
        // Single also proves that one wrong key yields one report, not a chain of them.
        var problem = Assert.Single(LevelLoader.CheckDirectory(dir));
        Assert.Contains("levels/bad.json", problem);
        Assert.Contains("object \"W\"", problem);
        Assert.Contains("MeshRenderer.Material", problem);
        Assert.Contains("Colour", problem);
    }
}
