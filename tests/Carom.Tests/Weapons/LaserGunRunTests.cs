using System.Globalization;
using System.Text.Json;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Engine.Input;
using Carom.Models;
using Carom.Platform;

namespace Carom.Tests.Weapons;

/// <summary>
/// The catalogue laser gun in the real game: a record whose active gun is "laser" puts the emitter
/// in the shooter's hand (not the pistol it used to fall back to), and a held drag in an early
/// level fires a beam that wins it without counting a shot.
/// </summary>
public sealed class LaserGunRunTests : IDisposable
{
    readonly string storage = Directory.CreateTempSubdirectory("carom-laser-").FullName;

    // Level02: the enemy stands on a shelf up to the right, in plain sight of the shooter.
    const int Level02 = 1;
    const int DumpFrame = 214;

    [Fact]
    public void AShooterGivenTheLaser_HoldsTheEmitter_AndItsBeamWinsAnEarlyLevel()
    {
        var record = new GameData { ActiveGun = "laser" };
        record.EarnedGuns.Add("laser");
        record.UnlockedGuns.Add("laser");
        Assert.True(GameDataFile.Save(Path.Combine(storage, Controllers.GameDataController.SaveFileName), record));

        // Held for a second and a half toward the shelf, from the laser's own spot in the hand.
        var script = ScriptedInput.Parse(string.Join('\n',
            "210 down 252.0 392.0",
            "300 up 252.0 392.0"), "held beam");
        var dumpPath = Path.Combine(storage, "scene.json");
        const int frames = 720;
        var cl = CommandLine.Parse(new[] { "--headless", "--level", Level02.ToString(CultureInfo.InvariantCulture),
            "--frames", frames.ToString(CultureInfo.InvariantCulture), "--storage", storage });
        Assert.Equal(0, GameHost.Run(cl, new RuntimeOptions { Headless = true, Seed = 1, StoragePath = storage },
            new HostOptions { Frames = frames, DumpPath = dumpPath, DumpFrame = DumpFrame }, script));

        // Mid-hold: the shooter carries the laser's controller and its beam is in the scene.
        var names = new List<string>();
        var components = new List<string>();
        using (var dump = JsonDocument.Parse(File.ReadAllText(dumpPath))) Collect(dump.RootElement, names, components);
        Assert.Contains("LaserController", components);
        Assert.DoesNotContain("PistolController", components);
        Assert.Contains("LaserBeam", names);

        var saved = GameDataFile.Load(Path.Combine(storage, Controllers.GameDataController.SaveFileName)).Data;
        var log = File.ReadAllText(Path.Combine(storage, AnalyticsLog.FileName));
        Assert.True(saved.TotalLevel == 1, "the beam did not win Level02; analytics:\n" + log);
        Assert.Equal("laser", saved.ActiveGun);
    }

    static void Collect(JsonElement e, List<string> names, List<string> components)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == "name" && p.Value.ValueKind == JsonValueKind.String) names.Add(p.Value.GetString()!);
                else if (p.Name == "components" && p.Value.ValueKind == JsonValueKind.Array)
                    foreach (var c in p.Value.EnumerateArray()) components.Add(c.GetString() ?? "");
                else Collect(p.Value, names, components);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
            foreach (var x in e.EnumerateArray()) Collect(x, names, components);
    }

    public void Dispose()
    {
        try { Directory.Delete(storage, true); } catch (IOException) { }
    }
}
