/*
 * Plays the gun shop inside the main scene and checks tiles, coins, ad requests, analytics events
 * and the save file after each way of getting a gun. Each test starts a FlowHarness with a chosen
 * record and calls Open, which swaps in feedbacks that can be counted. Flashes and Unlocks then
 * read those counts, and Flashed finds the tile the roulette is on by its tint. A coin unlock
 * costs 2,000, so a record with 2,000 can just pay and one with 1,999 is refused.
 */
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.UI;
using Carom.Models;
using Carom.UI;

namespace Carom.Tests.Flow;

/// <summary>The gun shop: its tiles, the roulette, the coin and reward unlocks.</summary>
public sealed class GunShopTests
{
    /// <summary>
    /// A new record has only the pistol unlocked, so with this catalogue three guns are left for
    /// the roulette unless a test changes the record.
    /// </summary>
    static readonly string[] FourGuns = { "pistol", "shotgun", "ak47", "mac10" };

    /// <summary>The shop opened from the in-game menu, with feedbacks a test can count: a vibration
    /// for every flash of the roulette, a camera shake for every finished unlock.</summary>
    static GunShopController Open(FlowHarness h)
    {
        var shop = h.Lc.GunShopUI.GetComponent<GunShopController>()!;
        // Both feedbacks are replaced before the shop is opened, so no flash can go by uncounted.
        shop.WeaponRandomFeedback = Counter(shop, FeedbackStep.Vibrate(0.01f));
        shop.WeaponUnlockedFeedback = Counter(shop, FeedbackStep.Shake(0.01f, 0.01f));
        h.Tap("GunShopButton");
        Assert.True(shop.SceneObject.ActiveInHierarchy);
        return shop;
    }

    static Feedbacks Counter(GunShopController shop, FeedbackStep step)
    {
        var f = new SceneObject("Counter", shop.SceneObject.Transform).AddComponent<Feedbacks>();
        f.Add(step);
        return f;
    }

    /// <summary>
    /// The count belongs to the runtime's feedback system, not to the shop, and starts afresh with
    /// each harness.
    /// </summary>
    static int Flashes(FlowHarness h) => h.Rt.GetSystem<FeedbackSystem>().VibrationRequests;
    static int Unlocks(FlowHarness h) => h.Rt.GetSystem<FeedbackSystem>().ShakeRequests;

    /// <summary>
    /// Reads the file back from disk, so a check on it proves that the change was saved and not
    /// only made in memory.
    /// </summary>
    static GameData Saved(FlowHarness h) => GameDataFile.Load(GameDataController.Instance!.SavePath).Data;

    /// <summary>The locked tile the roulette points at (tinted with its colour).</summary>
    static KeyValuePair<string, SceneObject> Flashed(FlowHarness h, GunShopController shop) =>
        shop.Tiles.Single(t => !h.Data.UnlockedGuns.Contains(t.Key) && t.Value.GetComponent<Image>()!.Color == shop.RandomColor);

    [Fact]
    public void Tiles_FollowTheRecord_InCatalogueOrder()
    {
        using var h = new FlowHarness(guns: FourGuns, record: d =>
        {
            // One gun for each tile state: the pistol is owned, the shotgun is unlocked but not
            // earned, ak47 is active, and mac10 is in neither list and so locked.
            d.UnlockedGuns = new List<string> { "pistol", "shotgun", "ak47" };
            d.EarnedGuns = new List<string> { "pistol", "ak47" };
            d.ActiveGun = "ak47";
        });
        var shop = Open(h);
        var t = shop.Tiles;
        Assert.Equal(FourGuns, t.Keys);
        // Each tile is a copy of its state's template, under the templates' parent, in catalogue order.
        var grid = shop.LockedItem.Transform.Parent!;
        // The templates are children of the same grid but inactive, so the ActiveSelf filter
        // leaves only the tiles, whose order must match the catalogue.
        Assert.Equal(FourGuns.Select(g => t[g].Transform), grid.Children.Where(c => c.SceneObject.ActiveSelf));
        Assert.Equal("Tap to equip", Caption(t["pistol"]));
        Assert.Equal("Free: watch", Caption(t["shotgun"]));
        Assert.Equal("Equipped", Caption(t["ak47"]));
        Assert.Equal("Locked", t["mac10"].Transform.Find("Name")!.SceneObject.GetComponent<TextLabel>()!.Text);
        // A locked tile has no button to tap, and its lock picture and caption do not give away
        // which gun it is.
        Assert.Null(t["mac10"].GetComponent<Button>());
        Assert.Equal("lock", Picture(t["mac10"]).Sprite);
        Assert.Equal("Shop/shotgun", Picture(t["shotgun"]).Sprite);
        Assert.Equal("Assault Rifle", t["ak47"].Transform.Find("Name")!.SceneObject.GetComponent<TextLabel>()!.Text);
        Assert.True(shop.UnlockWithCoin.SceneObject.ActiveSelf);
        Assert.True(shop.UnlockWithReward.SceneObject.ActiveSelf);
        Assert.DoesNotContain(new[] { shop.LockedItem, shop.UnlockedItem, shop.SelectedItem, shop.UnlockWithRewardedItem, shop.UnlockWithCoinItem }, o => o.ActiveSelf);
        // The coin button carries its price.
        Assert.Equal("2,000", shop.UnlockWithCoin.SceneObject.Transform.Find("Price")!.SceneObject.GetComponent<TextLabel>()!.Text);

        // Closing destroys the tiles; the next opening builds them afresh.
        var first = t["pistol"];
        h.Tap("CloseButton");
        Assert.False(first.Exists());
        h.Tap("GunShopButton");
        Assert.True(shop.Tiles["pistol"].Exists());
        Assert.NotSame(first, shop.Tiles["pistol"]);
    }

    static string Caption(SceneObject tile) => tile.Transform.Find("Caption")!.SceneObject.GetComponent<TextLabel>()!.Text;
    static Image Picture(SceneObject tile) => tile.Transform.Find("Picture")!.SceneObject.GetComponent<Image>()!;

    [Fact]
    public void NoLockedGun_HidesBothUnlockButtons()
    {
        // Both lists are one List object here, which has no effect as this test unlocks nothing.
        using var h = new FlowHarness(guns: FourGuns, record: d => d.UnlockedGuns = d.EarnedGuns = FourGuns.ToList());
        var shop = Open(h);
        Assert.False(shop.UnlockWithCoin.SceneObject.ActiveSelf);
        Assert.False(shop.UnlockWithReward.SceneObject.ActiveSelf);
        Assert.Equal(4, shop.Tiles.Count);
    }

    [Fact]
    public void CoinUnlock_ThirtyFlashesFiveFramesApart_TheLastFlashedGunIsUnlocked_CoinsTakenOnlyAtTheEnd()
    {
        // Exactly the price, so the purchase must go through and leave 0.
        using var h = new FlowHarness(guns: FourGuns, record: d => d.Money = 2000);
        var shop = Open(h);
        // Loading the level has already logged a start, so reloads are measured against this
        // count.
        int levelsStarted = h.Kit.Of("level_started").Count;
        shop.UnlockWithCoin.Click();
        Assert.False(shop.UnlockWithCoin.Interactable);
        Assert.False(shop.UnlockWithReward.Interactable);
        Assert.True(shop.CloseButton.Interactable);

        // The first flash happens inside the click, before any step, so the current frame is its
        // frame and a tinted tile can already be found.
        var flashFrames = new List<int> { h.Rt.Clock.FrameCount };
        string? lastFlashed = Flashed(h, shop).Key;
        while (Unlocks(h) == 0)
        {
            // Checked before each step until the unlock, so coins taken or an event logged at any
            // earlier flash would fail here.
            Assert.Equal(2000, h.Data.Money);
            Assert.Empty(h.Kit.Of("gun_unlock_with_coin"));
            int before = Flashes(h);
            h.Step(1);
            // Stops a roulette that keeps flashing: the test fails once more than 31 flashes are
            // noted.
            Assert.True(flashFrames.Count <= 31, "the roulette never ends");
            // The step that completes the unlock is left out, because Flashed accepts only locked
            // guns and its Single would throw once the gun is unlocked.
            if (Flashes(h) > before && Unlocks(h) == 0)
            {
                flashFrames.Add(h.Rt.Clock.FrameCount);
                lastFlashed = Flashed(h, shop).Key;
            }
        }
        Assert.Equal(30, Flashes(h));
        // Pairs each flash with the next: 30 flashes give 29 gaps of 5 frames, 145 frames from
        // first to last.
        Assert.All(flashFrames.Zip(flashFrames.Skip(1), (a, b) => b - a), gap => Assert.Equal(5, gap));
        Assert.Equal(30, flashFrames.Count);

        var data = h.Data;
        Assert.Equal(lastFlashed, data.ActiveGun);
        Assert.Contains(lastFlashed, data.EarnedGuns);
        Assert.Contains(lastFlashed, data.UnlockedGuns);
        Assert.Equal(0, data.Money);
        var e = Assert.Single(h.Kit.Of("gun_unlock_with_coin"));
        Assert.Equal(lastFlashed, e["gun_type"]);
        Assert.Equal(h.Lc.ActiveLevelIndex, e["level"]);
        Assert.Equal(0, e["interstitial_before_level_complete"]);
        SaveAssertSameGuns(data, Saved(h));
        Assert.Equal(0, Saved(h).Money);

        // The shop stays open with the new gun as the selected tile; closing reloads the level.
        Assert.True(shop.SceneObject.ActiveInHierarchy);
        Assert.Equal("Equipped", Caption(shop.Tiles[lastFlashed!]));
        Assert.True(shop.UnlockWithCoin.Interactable);
        // The unlock alone starts no level; the count goes up by one only after the shop is
        // closed.
        Assert.Equal(levelsStarted, h.Kit.Of("level_started").Count);
        h.Tap("CloseButton");
        Assert.True(h.Lc.Menu.InGameMenu.ActiveSelf);
        h.Seconds(1f);
        Assert.Equal(levelsStarted + 1, h.Kit.Of("level_started").Count);
    }

    /// <summary>
    /// Compares the lists in order as well as content. Money is not covered, so callers check it on
    /// its own.
    /// </summary>
    static void SaveAssertSameGuns(GameData expected, GameData saved)
    {
        Assert.Equal(expected.ActiveGun, saved.ActiveGun);
        Assert.Equal(expected.EarnedGuns, saved.EarnedGuns);
        Assert.Equal(expected.UnlockedGuns, saved.UnlockedGuns);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OneLockedGun_UnlocksAtOnce_WithoutFlashes(bool withCoin)
    {
        // Three of the four guns are unlocked, which leaves mac10 as the only possible result and
        // makes the outcome certain.
        using var h = new FlowHarness(guns: FourGuns, record: d =>
        {
            d.Money = 5000;
            d.UnlockedGuns = new List<string> { "pistol", "shotgun", "ak47" };
            d.EarnedGuns = new List<string> { "pistol", "shotgun", "ak47" };
        });
        var shop = Open(h);
        (withCoin ? shop.UnlockWithCoin : shop.UnlockWithReward).Click();
        Assert.Equal(0, Flashes(h));
        // No frame has been stepped since the click, so the whole unlock, including the ad's
        // reward in the second case, ran inside it.
        Assert.Equal(1, Unlocks(h));
        Assert.Equal("mac10", h.Data.ActiveGun);
        Assert.Equal(FourGuns, h.Data.UnlockedGuns);
        // Only the coin button charges: 5,000 less 2,000 is 3,000, while the reward button leaves
        // 5,000.
        Assert.Equal(withCoin ? 3000 : 5000, h.Data.Money);
        Assert.Equal(withCoin ? 1 : 0, h.Kit.Of("gun_unlock_with_coin").Count);
        // Nothing is locked any more: the unlock buttons go.
        Assert.False(shop.UnlockWithCoin.SceneObject.ActiveSelf);
        Assert.False(shop.UnlockWithReward.SceneObject.ActiveSelf);
    }

    [Fact]
    public void RouletteLandingOnAGunOwnedButNeverUnlocked_CostsNothing_AndUnlocksIt()
    {
        using var h = new FlowHarness(guns: FourGuns, record: d =>
        {
            d.Money = 5000;
            d.UnlockedGuns = new List<string> { "pistol", "shotgun", "ak47" };
            // mac10 is earned but missing from UnlockedGuns, so it is the one locked gun and the
            // roulette settles on it at once. As it is already owned, the 5,000 coins stay whole
            // and no purchase is logged, yet it becomes unlocked, active and saved.
            d.EarnedGuns = new List<string> { "pistol", "mac10" };
        });
        var shop = Open(h);
        shop.UnlockWithCoin.Click();
        Assert.Equal(5000, h.Data.Money);
        Assert.Empty(h.Kit.Of("gun_unlock_with_coin"));
        var saved = Saved(h);
        Assert.Equal("mac10", saved.ActiveGun);
        Assert.Contains("mac10", saved.UnlockedGuns);
        Assert.Equal("Equipped", Caption(shop.Tiles["mac10"]));
    }

    [Fact]
    public void OneCoinShort_PlaysTheRefusal_AndChangesNothing()
    {
        using var h = new FlowHarness(guns: FourGuns, record: d => d.Money = 1999);
        var shop = Open(h);
        shop.UnlockWithCoin.Click();
        Assert.True(shop.FailFeedback!.IsPlaying);
        Assert.True(shop.NotEnoughCoins!.ActiveSelf);
        Assert.True(shop.UnlockWithCoin.Interactable);
        // Two seconds let the message hide itself, and are also long enough for a roulette started
        // by mistake to show flashes.
        h.Seconds(2f);
        Assert.False(shop.NotEnoughCoins.ActiveSelf);
        Assert.Equal(0, Flashes(h));
        Assert.Equal(0, Unlocks(h));
        Assert.Equal(1999, h.Data.Money);
        Assert.Equal(new[] { "pistol" }, h.Data.UnlockedGuns);
    }

    [Fact]
    public void RewardUnlock_AsksWithItsParameters_TakesNoCoins_LogsNoCoinEvent()
    {
        using var h = new FlowHarness(guns: FourGuns, record: d => d.Money = 5000);
        var shop = Open(h);
        // Set to zero first, so the 30 seconds read below can only come from the reward having
        // restarted the timer.
        h.Lc.Ads.rvInterstitialTimer = 0f;
        shop.UnlockWithReward.Click();
        // The fake kit pays inside the click, so the request is recorded and the roulette is
        // running before the next frame.
        var (request, p) = Assert.Single(h.Kit.RewardedShows);
        Assert.Equal(h.Lc.ActiveLevelIndex, request.Level);
        Assert.Equal("claim_gun_shop_reward", p["rv_type"]);
        Assert.Equal("random", p["gun_type"]);
        Assert.Equal(0, p["interstitial_before_level_complete"]);
        Assert.Equal(30f, h.Lc.Ads.rvInterstitialTimer, 1);
        // 180 frames, more than the 145 between the first flash and the thirtieth.
        h.Seconds(3f);
        Assert.Equal(30, Flashes(h));
        Assert.Equal(1, Unlocks(h));
        Assert.Equal(5000, h.Data.Money);
        Assert.Empty(h.Kit.Of("gun_unlock_with_coin"));
        // The pistol of the new record plus the one gun just won.
        Assert.Equal(2, h.Data.EarnedGuns.Count);
    }

    [Fact]
    public void ClosingMidRoulette_PaysNothing_UnlocksNothing_AndDoesNotReload()
    {
        using var h = new FlowHarness(guns: FourGuns, record: d => d.Money = 5000);
        var shop = Open(h);
        int levelsStarted = h.Kit.Of("level_started").Count;
        shop.UnlockWithCoin.Click();
        // At one flash every 5 frames, 40 frames reach about nine of the 30, so the shop closes
        // well before the end.
        h.Step(40);
        h.Tap("CloseButton");
        // Long enough for the roulette to have finished if closing had not stopped it; the range
        // below therefore shows that it stopped part way.
        h.Seconds(3f);
        Assert.InRange(Flashes(h), 2, 29);
        Assert.Equal(0, Unlocks(h));
        Assert.Equal(5000, h.Data.Money);
        Assert.Equal(new[] { "pistol" }, h.Data.UnlockedGuns);
        Assert.Equal("pistol", h.Data.ActiveGun);
        Assert.Empty(h.Kit.Of("gun_unlock_with_coin"));
        Assert.Equal(levelsStarted, h.Kit.Of("level_started").Count);
        Assert.False(shop.ReloadsOnClose);
        // The next opening can unlock again.
        h.Tap("GunShopButton");
        Assert.True(shop.UnlockWithCoin.Interactable);
        Assert.True(shop.UnlockWithReward.Interactable);
    }

    [Fact]
    public void OwnedTile_EquipsAndReloadsAtOnce_SelectedTileOnlyCloses()
    {
        using var h = new FlowHarness(guns: FourGuns, record: d => d.UnlockedGuns = d.EarnedGuns = new List<string> { "pistol", "shotgun" });
        var shop = Open(h);
        int levelsStarted = h.Kit.Of("level_started").Count;

        // The pistol is the active gun, so its tap only closes the shop: no level starts and the
        // shooter can aim again.
        h.Tap("Tile_pistol");
        Assert.False(shop.SceneObject.ActiveInHierarchy);
        h.Seconds(1f);
        Assert.Equal(levelsStarted, h.Kit.Of("level_started").Count);
        Assert.True(h.Shooters[0].AimActive);

        h.Tap("GunShopButton");
        // The shotgun is owned but not active, so this tap equips it, saves the choice and reloads
        // the level with no ad or payment.
        h.Tap("Tile_shotgun");
        Assert.False(shop.SceneObject.ActiveInHierarchy);
        Assert.True(h.Lc.Menu.InGameMenu.ActiveSelf);
        Assert.Equal("shotgun", h.Data.ActiveGun);
        Assert.Equal("shotgun", Saved(h).ActiveGun);
        h.Seconds(1f);
        Assert.Equal(levelsStarted + 1, h.Kit.Of("level_started").Count);
    }

    [Fact]
    public void RevealedTile_AfterItsReward_IsOwnedActiveAndSaved_AndTheLevelReloads()
    {
        // Holding the request leaves a gap between asking and paying, in which the unchanged state
        // can be checked.
        var kit = new FakeAdKit { Rewarded = FakeAdKit.Answer.Hold };
        // Adds ak47 to the unlocked guns only, not the earned ones, so its tile offers the gun for
        // an ad.
        using var h = new FlowHarness(kit: kit, guns: FourGuns, record: d => d.UnlockedGuns.Add("ak47"));
        var shop = Open(h);
        int levelsStarted = h.Kit.Of("level_started").Count;
        h.Tap("Tile_ak47");
        var (request, p) = Assert.Single(kit.RewardedShows);
        Assert.Equal("claim_gun_shop", p["rv_type"]);
        Assert.Equal("ak47", p["gun_type"]);
        Assert.Equal(h.Lc.ActiveLevelIndex, request.Level);
        // Without the reward nothing changes and the shop stays open.
        Assert.True(shop.SceneObject.ActiveInHierarchy);
        Assert.Equal("pistol", h.Data.ActiveGun);

        h.Lc.Ads.rvInterstitialTimer = 0f;
        // Raises the reward without a close, so the gun must be granted, saved and the shop closed
        // on the reward callback alone.
        kit.Held!.RaiseRewardReceived("ad", new Carom.Platform.AdReward("reward", 1));
        Assert.False(shop.SceneObject.ActiveInHierarchy);
        Assert.True(h.Lc.Menu.InGameMenu.ActiveSelf);
        Assert.Equal(30f, h.Lc.Ads.rvInterstitialTimer, 1);
        var saved = Saved(h);
        Assert.Equal("ak47", saved.ActiveGun);
        Assert.Equal(new[] { "pistol", "ak47" }, saved.EarnedGuns);
        h.Seconds(1f);
        Assert.Equal(levelsStarted + 1, h.Kit.Of("level_started").Count);
    }

    [Fact]
    public void ManyGuns_PageTheGrid_AndTheRouletteTurnsToTheFlashedTile()
    {
        // Eleven guns at nine tiles a page make two pages, the second holding the last two.
        var guns = new[] { "pistol", "shotgun", "ak47", "mac10", "revolver", "axe", "shuriken", "bazooka", "laser", "g10", "g11" };
        using var h = new FlowHarness(guns: guns, record: d => d.Money = 2000);
        var shop = Open(h);
        var grid = shop.Grid!;
        Assert.Equal(2, grid.PageCount);
        Assert.Equal(9, shop.Tiles.Values.Count(t => t.ActiveSelf));
        Assert.True(grid.PageRow!.ActiveSelf);
        h.Tap("NextPage");
        Assert.Equal(new[] { "g10", "g11" }, shop.Tiles.Where(t => t.Value.ActiveSelf).Select(t => t.Key));

        // Clicked while the second page is showing, so a flash on one of the first nine guns must
        // turn the grid back.
        shop.UnlockWithCoin.Click();
        for (int i = 0; i < 40; i++)
        {
            // A tile on a hidden page is inactive, so checking the flashed tile on each frame
            // proves that the grid turns in the same frame as the flash. Forty checks cover eight
            // flashes, at 0, 5 and so on up to 35 frames.
            var flashed = Flashed(h, shop).Value;
            Assert.True(flashed.ActiveSelf);
            h.Step(1);
            // Once a gun is unlocked no locked tile is tinted, and Flashed would throw on the next
            // pass.
            if (Unlocks(h) > 0) break;
        }
    }
}
