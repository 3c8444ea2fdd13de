using System.Text.Json;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Engine.Input;
using Carom.Models;
using Carom.Platform;

namespace Carom.Tests.Flow;

/// <summary>The gun shop as a player uses it: the game's own executable run headless with a script
/// of taps by button name.</summary>
public sealed class GunShopRunTests
{
    // The boot scene opens the main scene after 2 s and the level is playing by frame 200; the
    // roulette takes 30 flashes of five frames; the reload after Close about half a second.
    const string Script = """
        200 tap GunShopButton
        215 tap UnlockWithCoin
        420 tap CloseButton
        """;
    const int DumpFrame = 520;

    [Fact]
    public void FiveThousandCoins_BuyARandomGun_AndTheNextLevelsShooterHoldsIt()
    {
        var storage = Directory.CreateTempSubdirectory("carom-shop-").FullName;
        try
        {
            var save = Path.Combine(storage, GameDataController.SaveFileName);
            // Level 2 (no hint screen) of a player who has won one level.
            Assert.True(GameDataFile.Save(save, new GameData { Money = 5000, Level = 1, TotalLevel = 1 }));

            var cl = CommandLine.Parse(new[] { "--headless", "--frames", "540", "--storage", storage });
            var dump = Path.Combine(storage, "scene.json");
            var host = new HostOptions { Frames = cl.Frames, DumpPath = dump, DumpFrame = DumpFrame };
            Assert.Equal(0, GameHost.Run(cl, new RuntimeOptions { Headless = true, Seed = 1, StoragePath = storage }, host,
                ScriptedInput.Parse(Script)));

            var record = GameDataFile.Load(save).Data;
            Assert.Equal(3000, record.Money);
            var bought = Assert.Single(record.EarnedGuns, g => g != GameData.DefaultGun);
            Assert.Equal(bought, record.ActiveGun);
            Assert.Contains(bought, record.UnlockedGuns);
            Assert.Contains("\"gun_unlock_with_coin\"", File.ReadAllText(Path.Combine(storage, AnalyticsLog.FileName)));

            // The reloaded level's shooter holds a copy of the bought gun's template, and no pistol.
            using var objects = JsonDocument.Parse(File.ReadAllText(dump));
            var guns = objects.RootElement.EnumerateArray()
                .Where(o => o.GetProperty("scene").GetString()!.Contains("/Levels/", StringComparison.Ordinal))
                .Where(o => o.GetProperty("components").EnumerateArray().Any(c => c.GetString() is "PistolController" or "ShotgunController"))
                .Select(o => o.GetProperty("name").GetString())
                .ToList();
            Assert.Equal(new[] { bought }, guns);
        }
        finally
        {
            try { Directory.Delete(storage, true); } catch (IOException) { }
        }
    }
}
