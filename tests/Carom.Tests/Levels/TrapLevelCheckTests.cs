/*
 * Checks how LevelLoader.CheckDirectory reports trap switches and animation clips that are wired
 * wrongly, and that a sound set gives no problems. Each test passes JSON objects to Check, which
 * wraps them in a one-level file in a temporary folder and returns the loader's messages. The
 * well-wired test then parses and builds that same file in the headless runtime, to see that the
 * clip's values reach the Animator. The test runner makes a new instance for each case, so no case
 * sees another's folder or runtime.
 */
using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Levels;

namespace Carom.Tests.Levels;

/// <summary>What the level check says about trap wiring: every required reference left unset or
/// pointing at the wrong kind of object, all in one pass, with file, object and field.</summary>
public sealed class TrapLevelCheckTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions { Headless = true });
    readonly string dir = Directory.CreateTempSubdirectory("carom-trap-levels").FullName;

    public void Dispose()
    {
        rt.Shutdown();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Takes the children as comma-separated JSON objects without the enclosing brackets. A second
    /// call in one test would overwrite Traps.json, so the folder holds one level at a time.
    /// </summary>
    List<string> Check(string children)
    {
        File.WriteAllText(Path.Combine(dir, "Traps.json"), "{ \"root\": { \"name\": \"Traps\", \"children\": [" + children + "] } }");
        return LevelLoader.CheckDirectory(dir);
    }

    [Fact]
    public void EveryBrokenTrapReference_IsReportedWithFileObjectAndField()
    {
        // The wall and the magnet are sound and serve as targets. The first MagnetSwitch lists one
        // right and one wrong target, so only "wall" may be reported; an empty list and an
        // explicit null must both count as unset.
        var problems = Check("""
            { "id": "wall", "template": "Wall" },
            { "id": "magnet", "template": "Magnet" },
            { "template": "DropSwitch", "name": "DropSwitch" },
            { "template": "WreckSwitch", "name": "WreckSwitch", "fields": { "ObstacleWreckTrigger.ObstacleDropRigidbody": "@wall" } },
            { "template": "AnimatorSwitch", "name": "AnimatorSwitch" },
            { "template": "MagnetSwitch", "name": "MagnetSwitch", "fields": { "MagnetTrigger.Magnets": ["@magnet", "@wall"] } },
            { "template": "MagnetSwitch", "name": "EmptyMagnetSwitch", "fields": { "MagnetTrigger.Magnets": [] } },
            { "template": "VacuumSwitch", "name": "VacuumSwitch", "fields": { "VacoomTrigger.Vacoom": "@magnet" } },
            { "template": "TNT", "name": "Charge", "fields": { "ObstacleTNT.Effect": null } }
            """);

        // The temporary folder's path, where a message holds it, is replaced by "levels" below, so
        // the expected text does not depend on a random name.
        var f = Path.Combine("levels", "Traps.json");
        // The order is compared too: the three references to the wrong kind of object come first,
        // then the four unset ones, each group in file order.
        Assert.Equal(new[]
        {
            $"{f}: object \"WreckSwitch\": field \"ObstacleWreckTrigger.ObstacleDropRigidbody\": object \"wall\" has no Rigidbody",
            $"{f}: object \"MagnetSwitch\": field \"MagnetTrigger.Magnets\": object \"wall\" has no Magnet",
            $"{f}: object \"VacuumSwitch\": field \"VacoomTrigger.Vacoom\": object \"magnet\" has no Vacoom",
            $"{f}: object \"DropSwitch\": field \"ObstacleDropTrigger.ObstacleDropRigidbody\": required reference is not set",
            $"{f}: object \"AnimatorSwitch\": field \"ObstacleAnimatorTrigger.ObstacleDropAnimator\": required reference is not set",
            $"{f}: object \"EmptyMagnetSwitch\": field \"MagnetTrigger.Magnets\": required references: the list is empty",
            $"{f}: object \"Charge\": field \"ObstacleTNT.Effect\": required reference is not set",
        }, problems.Select(p => p.Replace(dir, "levels")));
    }

    [Fact]
    public void AWellWiredTrapSet_PassesTheCheck_AndAClipIsReadFromTheFile()
    {
        var problems = Check("""
            { "id": "weight", "template": "DropWeight" },
            { "id": "door", "template": "Trapdoor", "fields": { "Animator.Keys": { "Target": "Door", "Keys": [
                { "Time": 0, "Position": [0, 0, 0] }, { "Time": 0.5, "Position": [0, -1, 0], "Ease": "InQuad" } ] } } },
            { "template": "DropSwitch", "fields": { "ObstacleDropTrigger.ObstacleDropRigidbody": "@weight" } },
            { "template": "AnimatorSwitch", "fields": { "ObstacleAnimatorTrigger.ObstacleDropAnimator": "@door" } }
            """);
        Assert.Empty(problems);

        // The check returns only messages, so the file is parsed again and built into an empty
        // scene, where the finished components can be inspected.
        var loader = new SceneFileLoader(Carom.Templates.GameTemplates.Of(rt));
        var level = loader.Parse(File.ReadAllText(Path.Combine(dir, "Traps.json")), "Traps.json");
        var scene = rt.Scenes.CreateEmpty("Scenes/Levels/Traps");
        loader.Build(level, scene);
        // Takes the first Animator found, so another animated object added to this set could
        // change which clip is read.
        var clip = rt.FindFirst<Animator>()!.Keys!;
        Assert.Equal("Door", clip.Target);
        Assert.Equal(2, clip.Keys.Count);
        Assert.Equal(Carom.Engine.Kits.Ease.InQuad, clip.Keys[1].Ease);
    }

    /// <summary>
    /// Each case breaks one rule of a clip. Keys are numbered from 1 in the messages: times 0.5
    /// then 0.2 are reported against key 2.
    /// </summary>
    [Theory]
    [InlineData("{ \"Keys\": [] }", "\"Keys\" must be a non-empty array of keys")]
    [InlineData("{ \"Keys\": [ { \"Time\": 0 } ] }", "every key needs a Position or a Rotation")]
    [InlineData("{ \"Keys\": [ { \"Time\": 0.5, \"Rotation\": [0, 0, 0] }, { \"Time\": 0.2, \"Rotation\": [0, 0, 90] } ] }", "key 2's Time must come after key 1's")]
    [InlineData("{ \"Keys\": [ { \"Time\": 0, \"Rotation\": [0, 0, 0], \"Speed\": 2 } ] }", "unknown key field \"Speed\"")]
    [InlineData("{ \"Keys\": [ { \"Time\": 0, \"Rotation\": [0, 0, 0], \"Ease\": \"Wobbly\" } ] }", "expected one of Linear")]
    public void ABrokenClip_IsReported(string clip, string says)
    {
        var problems = Check("{ \"template\": \"Trapdoor\", \"fields\": { \"Animator.Keys\": " + clip + " } }");
        // One fault must give one message, with no follow-on problems from the same clip.
        Assert.Single(problems);
        Assert.Contains("field \"Animator.Keys\"", problems[0]);
        Assert.Contains(says, problems[0]);
    }
}
