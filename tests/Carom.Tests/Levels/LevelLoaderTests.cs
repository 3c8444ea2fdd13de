/*
 * Checks how LevelLoader turns a JSON file into a scene, and how it words its refusal when the
 * file is wrong. The constructor registers a "TestKnob" template whose Knob component has members
 * of many types, so small JSON snippets can exercise the conversion of field values. Tests write a
 * file into a temporary folder and then take one or both of two routes: CheckDirectory, which
 * returns the problems as text, or Install followed by LoadScene and a few frames, which builds
 * the scene or raises LoadFailed. The broken-file test takes both routes and expects the same
 * message from each.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Levels;
using Carom.Templates;

namespace Carom.Tests.Levels;

public sealed class LevelLoaderTests : IDisposable
{
    /// <summary>
    /// The member names are part of the expected error text, "expected one of Small, Large", so
    /// renaming one breaks a row of BrokenFiles.
    /// </summary>
    public enum KnobKind { Small, Large }

    /// <summary>
    /// Level files address these members as "Knob.Count" and so on, by component type and member
    /// name. Renaming the class or a member means changing the JSON and the messages below as well.
    /// </summary>
    public sealed class Knob : Behaviour
    {
        public int Count;
        public float Speed;
        public Vector3 Offset;
        public string Label = "";
        public Color Tint;
        public KnobKind Kind;
        public SceneObject? Target;
        public Knob? Partner;
        public List<Transform> Stops = new();
        /// <summary>
        /// A flags enum: the file lists names separated by commas, and the loader combines them.
        /// </summary>
        public Carom.Engine.Physics.RigidbodyConstraints Lock;
        public Material? Skin;
        float share;
        /// <summary>
        /// A property whose setter can throw, to show that a refusal by the component is reported
        /// and does not escape the loader. The exception's text comes back after "value refused:",
        /// as the row with a share of 2 expects.
        /// </summary>
        public float Share
        {
            get => share;
            set => share = value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(value), "a share runs from 0 to 1");
        }
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no runtime, template or level
    /// file carries over from one case to the next.
    /// </summary>
    readonly Runtime rt = new(new RuntimeOptions { Headless = true });
    readonly string dir = Directory.CreateTempSubdirectory("carom-levels").FullName;

    /// <summary>
    /// The template must be registered before a file that names it is checked or loaded, or the
    /// loader would report it as unknown. The factory builds the object with its Knob, which the
    /// "fields" of a file then override.
    /// </summary>
    public LevelLoaderTests()
    {
        GameTemplates.Of(rt).Register("TestKnob", () =>
        {
            var o = new SceneObject("TestKnob");
            o.AddComponent<Knob>();
            return o;
        });
    }

    public void Dispose()
    {
        rt.Shutdown();
        Directory.Delete(dir, true);
    }

    const string Good = """
        {
          "root": {
            "name": "Lvl",
            "children": [
              { "id": "a", "template": "TestKnob", "name": "First", "position": [1, 2, 0], "rotation": [0, 0, 90],
                "fields": { "Knob.Count": 3, "Knob.Speed": 2.5, "Knob.Offset": [1, 0, 0], "Knob.Label": "hi",
                            "Knob.Tint": "#FF0000", "Knob.Kind": "Large", "Knob.Target": "@b", "Knob.Partner": "@b",
                            "Knob.Stops": ["@a", "@b"], "Knob.Lock": "FreezePositionZ, FreezeRotation" } },
              { "id": "b", "template": "TestKnob", "name": "Second", "active": false, "scale": 2 }
            ]
          }
        }
        """;

    [Fact]
    public void GoodFile_BuildsTheTreeWithOverridesAndReferences()
    {
        File.WriteAllText(Path.Combine(dir, "L1.json"), Good);
        LevelLoader.Install(rt, dir);
        var op = rt.Scenes.LoadScene("Scenes/Levels/L1", LoadSceneMode.Additive);
        // The scene is built while frames run, so Scene and Error mean nothing until these have
        // passed.
        rt.Frame(1 / 60f); rt.Frame(1 / 60f);
        Assert.Null(op.Error);
        var root = op.Scene!.GetRootObjects()[0];
        Assert.Equal("Lvl", root.Name);
        var first = root.Transform.Find("First")!.SceneObject;
        var second = root.Transform.Find("Second")!.SceneObject;
        var k = first.GetComponent<Knob>()!;
        Assert.Equal(3, k.Count);
        Assert.Equal(2.5f, k.Speed);
        Assert.Equal(new Vector3(1, 0, 0), k.Offset);
        Assert.Equal("hi", k.Label);
        Assert.Equal(1f, k.Tint.R);
        Assert.Equal(KnobKind.Large, k.Kind);
        // Reference equality matters here: a copy with the same name would pass a looser check and
        // still be the wrong object.
        Assert.Same(second, k.Target);
        Assert.Same(second.GetComponent<Knob>(), k.Partner);
        Assert.Equal(new[] { first.Transform, second.Transform }, k.Stops);
        Assert.Equal(Carom.Engine.Physics.RigidbodyConstraints.FreezePositionZ | Carom.Engine.Physics.RigidbodyConstraints.FreezeRotation, k.Lock);
        Assert.Equal(new Vector3(1, 2, 0), first.Transform.LocalPosition);
        Assert.False(second.ActiveSelf);
        // The single number 2 is spread over the three axes.
        Assert.Equal(new Vector3(2, 2, 2), second.Transform.LocalScale);
        // The checker has to agree with the loader, so a file that just loaded must give no
        // problems.
        Assert.Empty(LevelLoader.CheckDirectory(dir));
    }

    /// <summary>
    /// Each row is a file and a piece of the message it must produce. A row may hold only one
    /// mistake, because the test demands exactly one problem. The world limits multiply down the
    /// tree: a scale of 90 inside a scale of 90 makes 8100, and a position of 100 under a scale of
    /// 50 lands 5000 metres out, though each number passes alone. 1e50 is too big for a float and
    /// counts as not finite, while 1e9 is finite and fails the range instead. The sniper rows set
    /// the field on the template's root, yet the message names its "Gun" object.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "{ not json", "levels/bad.json: is not valid JSON" },
        { """{ "root": { "children": [ { "template": "Nope", "name": "X" } ] } }""", "object \"X\": field \"template\": unknown template \"Nope\"" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Missing": 1 } } ] } }""", "object \"X\": field \"Knob.Missing\": unknown field Missing of Knob" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Gear.Count": 1 } } ] } }""", "object \"X\": field \"Gear.Count\": no component Gear on this object" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Count": "three" } } ] } }""", "object \"X\": field \"Knob.Count\": expected a whole number, got \"three\"" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Offset": [1, 2] } } ] } }""", "object \"X\": field \"Knob.Offset\": expected [x, y, z], got an array" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Target": "@ghost" } } ] } }""", "object \"X\": field \"Knob.Target\": reference to a missing id \"ghost\"" },
        { """{ "root": { "children": [ { "id": "a", "name": "X" }, { "id": "a", "name": "Y" } ] } }""", "object \"Y\": field \"id\": duplicate id \"a\"" },
        { """{ "root": { "children": [ { "name": "X", "positon": [0, 0, 0] } ] } }""", "object \"X\": field \"positon\": unknown key" },
        { """{ "root": { "name": "R", "position": [0, "up", 0] } }""", "object \"R\": field \"position\": expected [x, y, z]" },
        { """[1, 2]""", "levels/bad.json: must hold one JSON object" },
        { """{ "root": { "children": [ { "name": "X", "layer": "Wal" } ] } }""", "object \"X\": field \"layer\": unknown layer \"Wal\"" },
        { """{ "root": { "children": [ { "name": "X", "layer": "" } ] } }""", "object \"X\": field \"layer\": unknown layer \"\"" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Kind": 7 } } ] } }""", "object \"X\": field \"Knob.Kind\": expected one of Small, Large, got 7" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Lock": 4096 } } ] } }""", "object \"X\": field \"Knob.Lock\": expected one of" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Share": 2 } } ] } }""", "object \"X\": field \"Knob.Share\": value refused: a share runs from 0 to 1" },
        { """{ "root": { "children": [ { "name": "X", "scale": 1e50 } ] } }""", "object \"X\": field \"scale\": expected a finite number" },
        { """{ "root": { "children": [ { "id": "a", "id": "b", "name": "X" }, { "template": "TestKnob", "name": "Y", "fields": { "Knob.Target": "@a" } } ] } }""", "object \"X\": field \"id\": given twice" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Count": 1, "Knob.Count": 2 } } ] } }""", "object \"X\": field \"Knob.Count\": given twice" },
        // Text that parses but is not Unicode, in a value, a field's value and a key.
        { """{ "root": { "children": [ { "name": "X", "template": "\ud800" } ] } }""", "object \"X\": field \"template\": holds text that is not Unicode" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Label": ["a\udc00"] } } ] } }""", "object \"X\": field \"Knob.Label\": holds text that is not Unicode" },
        { """{ "root": { "children": [ { "name": "X", "fields": { "Knob\ud800.Count": 1 } } ] } }""", "object \"X\": field \"fields\": holds text that is not Unicode" },
        { """{ "comment": "\udfff", "root": { } }""", "levels/bad.json: field \"comment\": holds text that is not Unicode" },
        // A key once in every object, the file's own and a material's too.
        { """{ "root": { "name": "A" }, "root": { "name": "B" } }""", "levels/bad.json: field \"root\": given twice" },
        { """{ "comment": "a", "comment": "b", "root": { } }""", "levels/bad.json: field \"comment\": given twice" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Skin": { "Color": "#FFFFFF", "Color": "#000000" } } } ] } }""", "object \"X\": field \"Knob.Skin\": given twice" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Tint": "# 12345" } } ] } }""", "object \"X\": field \"Knob.Tint\": expected a colour" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Tint": "#12345 " } } ] } }""", "object \"X\": field \"Knob.Tint\": expected a colour" },
        // Finite but far beyond any room.
        { """{ "root": { "children": [ { "name": "X", "scale": 1e9 } ] } }""", "object \"X\": field \"scale\": must lie between" },
        { """{ "root": { "children": [ { "name": "X", "scale": [1, 1e15, 1] } ] } }""", "object \"X\": field \"scale\": must lie between" },
        { """{ "root": { "children": [ { "name": "X", "scale": [1, 0, 1] } ] } }""", "object \"X\": field \"scale\": must lie between" },
        { """{ "root": { "children": [ { "name": "X", "position": [0, 1e7, 0] } ] } }""", "object \"X\": field \"position\": must lie between" },
        { """{ "root": { "children": [ { "name": "X", "rotation": [0, 0, 1e20] } ] } }""", "object \"X\": field \"rotation\": must lie between" },
        { """{ "root": { "children": [ { "name": "X", "scale": 90, "children": [ { "name": "Y", "scale": 90 } ] } ] } }""", "object \"Y\": field \"scale\": makes it 8100 times its size in the world" },
        { """{ "root": { "children": [ { "name": "X", "scale": 50, "children": [ { "name": "Y", "position": [100, 0, 0] } ] } ] } }""", "object \"Y\": field \"position\": puts it 5000 metres out in the world" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Speed": 1e9 } } ] } }""", "object \"X\": field \"Knob.Speed\": numbers in fields must lie between -10000 and 10000, not 1E+09" },
        { """{ "root": { "children": [ { "template": "TestKnob", "name": "X", "fields": { "Knob.Offset": [0, -1e30, 0] } } ] } }""", "object \"X\": field \"Knob.Offset\": numbers in fields must lie between" },
        // A sniper whose gun lost its barrel or its round cannot be played.
        { """{ "root": { "children": [ { "template": "Sniper", "fields": { "FPSGunController.Barrel": null } } ] } }""", "object \"Gun\": field \"FPSGunController.Barrel\": the sniper's gun has no barrel" },
        { """{ "root": { "children": [ { "template": "Sniper", "fields": { "FPSGunController.Bullet": null } } ] } }""", "object \"Gun\": field \"FPSGunController.Bullet\": the sniper's gun has no round" },
    };

    /// <summary>
    /// The object count includes the root, so 2000 children make 2001, one over the limit. The root
    /// is no figure, so 31 enemies count as 31, and that file stays far below the object limit.
    /// </summary>
    [Theory]
    [InlineData(2000, "Decoration", "has 2001 objects; a scene file holds at most 2000")]
    [InlineData(31, "Enemy", "has 31 figures (enemies, shooters and atomic props); a level holds at most 30")]
    public void TooManyObjects_AreRefusedWithTheCount(int children, string template, string expected)
    {
        // With two dollar signs only doubled braces are filled in; the single ones are plain JSON.
        var list = string.Join(", ", Enumerable.Repeat($$"""{ "template": "{{template}}" }""", children));
        File.WriteAllText(Path.Combine(dir, "big.json"), $$"""{ "root": { "name": "Big", "children": [ {{list}} ] } }""");
        var only = Assert.Single(LevelLoader.CheckDirectory(dir));
        // The whole message is compared, so the problem must be charged to the root "Big" and not
        // to the child that went over.
        Assert.Equal("levels/big.json: object \"Big\": " + expected, only);
    }

    [Fact]
    public void FileLargerThanAnyLevel_IsRefusedUnread()
    {
        var path = Path.Combine(dir, "huge.json");
        // SetLength gives the file its size without any JSON being written. One byte over the
        // limit is the smallest size that must be refused.
        using (var f = File.Create(path)) f.SetLength(LevelLimits.MaxFileBytes + 1);
        var only = Assert.Single(LevelLoader.CheckDirectory(dir));
        // Its content is no JSON either, so a message about size rather than "is not valid JSON"
        // shows that the length is looked at first.
        Assert.StartsWith("levels/huge.json: cannot be read:", only);
        Assert.Contains($"more than the {LevelLimits.MaxFileBytes} bytes allowed", only);
    }

    [Fact]
    public void TheCatalogueIsNoLevelScene()
    {
        // The content is a good level, so only the file's name can be the reason for turning it
        // down.
        File.WriteAllText(Path.Combine(dir, "catalogue.json"), Good);
        LevelLoader.Install(rt, dir);
        Assert.False(rt.Scenes.CanLoad("Scenes/Levels/catalogue"));
    }

    /// <summary>
    /// Takes each broken file down both routes. The checker must report it once, and the running
    /// game must fail the load with the same text and keep the scenes it had.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFile_IsReportedWithFileObjectAndField_AndBuildsNothing(string json, string expected)
    {
        File.WriteAllText(Path.Combine(dir, "bad.json"), json);
        var problems = LevelLoader.CheckDirectory(dir);
        var only = Assert.Single(problems);
        Assert.Contains(expected, only);
        Assert.StartsWith("levels/bad.json", only);

        // Installing a folder that holds a bad file does not throw; the failure shows only when
        // that scene is loaded.
        LevelLoader.Install(rt, dir);
        string? failure = null;
        // Subscribed before the load starts, so the event cannot be missed.
        rt.Scenes.LoadFailed += (_, m) => failure = m;
        var before = rt.Scenes.Loaded.Count;
        var op = rt.Scenes.LoadScene("Scenes/Levels/bad", LoadSceneMode.Additive);
        rt.Frame(1 / 60f); rt.Frame(1 / 60f);
        // A failed load still finishes: the operation is done but has no scene, so code waiting on
        // IsDone is not left hanging.
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        Assert.Contains(expected, failure);
        // An unchanged count shows that no half-built scene was left among the loaded ones.
        Assert.Equal(before, rt.Scenes.Loaded.Count);
    }

    /// <summary>
    /// The three names climb out with "..", go down into a subfolder, and use another prefix in
    /// place of "Scenes/Levels/".
    /// </summary>
    [Theory]
    [InlineData("Scenes/Levels/../secret")]
    [InlineData("Scenes/Levels/sub/x")]
    [InlineData("Scenes/Other/L1")]
    public void SceneNames_CannotReachOutsideTheLevelsFolder(string path)
    {
        // With L1 present, "Scenes/Other/L1" ends in the name of a real file, so matching on the
        // last part alone would wrongly accept it.
        File.WriteAllText(Path.Combine(dir, "L1.json"), Good);
        LevelLoader.Install(rt, dir);
        Assert.True(rt.Scenes.CanLoad("Scenes/Levels/L1"));   // the folder's own level is found
        Assert.False(rt.Scenes.CanLoad(path));
    }
}
