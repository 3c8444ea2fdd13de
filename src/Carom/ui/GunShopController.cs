using System.Collections;
using System.Numerics;
using Carom.Catalogue;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.UI;
using Carom.Models;
using Carom.Platform;

namespace Carom.UI;

/// <summary>
/// The gun shop, a screen of the main scene: one tile per catalogue gun (locked, revealed but not
/// owned, owned, or the active gun). The player makes an owned gun the active one, gets a revealed
/// gun for a rewarded advertisement, or unlocks a random locked gun for coins or an advertisement;
/// the random pick is shown as a roulette flashing across the locked tiles. A change of gun is saved
/// and the level reloaded, so the shooter takes the new gun up when the level scene loads again.
/// </summary>
public sealed class GunShopController : Behaviour
{
    const int Flashes = 30;
    const float FramesPerFlash = 5f;

    public Button UnlockWithCoin = null!;
    public Button UnlockWithReward = null!;
    public Button CloseButton = null!;
    public LevelController levelController = null!;
    public Feedbacks? FailFeedback;
    public SceneObject LockedItem = null!;
    public SceneObject UnlockedItem = null!;
    public SceneObject SelectedItem = null!;
    public SceneObject UnlockWithRewardedItem = null!;
    public SceneObject UnlockWithCoinItem = null!;
    public Feedbacks? WeaponUnlockedFeedback;
    public Feedbacks? WeaponRandomFeedback;
    Dictionary<string, SceneObject> Items = new(StringComparer.Ordinal);
    AdRequest rewardedAdRequestForGun = null!;
    AdRequest rewardedAdRequestForGunRandom = null!;
    string? selectedGunForUnlock;
    public Color RandomColor = Color.FromHex("#FFC83D");
    public Color DefaultColor = Color.White;
    public int CoinForUnlock = 2000;
    bool ReloadLevel;

    // ---- the screen around the tiles (all optional) ----

    /// <summary>Lays the tiles out in pages; told the tiles after every build.</summary>
    public ShopGrid? Grid;
    /// <summary>Shown for a moment when the coins do not suffice.</summary>
    public SceneObject? NotEnoughCoins;
    /// <summary>Names the gun a random unlock landed on, for a moment.</summary>
    public TextLabel? UnlockedBanner;

    const float MessageSeconds = 1.6f;

    // The tiles in catalogue order, for the grid.
    readonly List<SceneObject> ordered = new();
    TimedSequence? notEnoughCoinsShowing, bannerShowing;

    IAdKit Kit => AdKit.Of(Runtime);
    GameDataController Owner => GameDataController.Of(Runtime)!;
    GameData Record => Owner.GameData;
    LevelScriptableObject Catalogue => levelController.LevelAsset;

    /// <summary>The tiles shown, by gun name (tests and scripts look at them).</summary>
    public IReadOnlyDictionary<string, SceneObject> Tiles => Items;

    /// <summary>True while a random unlock has happened in this opening (closing then reloads the level).</summary>
    public bool ReloadsOnClose => ReloadLevel;

    protected override void Start()
    {
        CloseButton.OnClick.AddListener(HideUI);

        rewardedAdRequestForGun = new AdRequest { SendAnalytics = true };
        rewardedAdRequestForGun.RewardReceived += (_, _) => SingleGunRewarded();

        rewardedAdRequestForGunRandom = new AdRequest { SendAnalytics = true };
        rewardedAdRequestForGunRandom.RewardReceived += (_, _) => RandomRewarded();

        UnlockWithCoin.OnClick.AddListener(UnlockWithCoinClick);
        UnlockWithReward.OnClick.AddListener(UnlockWithRewardClick);
    }

    protected override void OnEnable()
    {
        UnlockWithReward.Interactable = true;
        UnlockWithCoin.Interactable = true;
        ReloadLevel = false;
        if (NotEnoughCoins.Exists()) NotEnoughCoins!.SetActive(false);
        if (UnlockedBanner.Exists()) UnlockedBanner!.SceneObject.SetActive(false);
        Grid?.ShowFirstPage();
        SetWeaponUI();
    }

    protected override void OnDisable() => ResetWeaponUI();

    // ---- the two unlock buttons ----

    void UnlockWithCoinClick()
    {
        if (Record.Money < CoinForUnlock)
        {
            FailFeedback?.Play();
            ShowFor(NotEnoughCoins, ref notEnoughCoinsShowing);
            return;
        }
        StartSequence(UnlockNewGun(true));
    }

    void UnlockWithRewardClick()
    {
        var request = rewardedAdRequestForGunRandom;
        request.Level = levelController.ActiveLevelIndex;
        request.SetParameter("rv_type", "claim_gun_shop_reward");
        request.SetParameter("gun_type", "random");
        request.SetParameter("interstitial_before_level_complete", levelController.Ads.playerConfig.beforeLevelComplete);
        Kit.ShowRewarded(request, -1);
    }

    void RandomRewarded()
    {
        // The kit answers on a later frame; a shop closed by then has no tiles to run a roulette on,
        // and closing ends a roulette unpaid anyway.
        if (SceneObject.ActiveInHierarchy) StartSequence(UnlockNewGun(false));
        levelController.Ads.RewardReceived();
    }

    void SingleGunRewarded()
    {
        var gun = Catalogue.FindGun(selectedGunForUnlock);
        if (gun != null)
        {
            var data = Record;
            data.ActiveGun = gun.GunName;
            if (!data.EarnedGuns.Contains(gun.GunName))
            {
                data.EarnedGuns.Add(gun.GunName);
                Owner.SaveGame();
            }
        }
        levelController.ReLoadLevel();
        SceneObject.SetActive(false);
        levelController.Menu.InGameMenu.SetActive(true);
        levelController.Ads.RewardReceived();
    }

    // ---- the tiles ----

    enum TileState { Locked, Revealed, Selected, Owned }

    static TileState StateOf(string gunName, GameData data)
    {
        if (!data.UnlockedGuns.Contains(gunName)) return TileState.Locked;
        if (!data.EarnedGuns.Contains(gunName)) return TileState.Revealed;
        return gunName == data.ActiveGun ? TileState.Selected : TileState.Owned;
    }

    void SetWeaponUI()
    {
        Items = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        ordered.Clear();
        LockedItem.SetActive(false);
        UnlockedItem.SetActive(false);
        SelectedItem.SetActive(false);
        UnlockWithRewardedItem.SetActive(false);
        UnlockWithCoinItem.SetActive(false);

        var data = Record;
        int locked = 0;
        foreach (var gun in Catalogue.Guns)
        {
            var state = StateOf(gun.GunName, data);
            var template = state switch
            {
                TileState.Locked => LockedItem,
                TileState.Revealed => UnlockWithRewardedItem,
                TileState.Selected => SelectedItem,
                _ => UnlockedItem,
            };
            var tile = Instantiate(template, template.Transform.Parent);
            tile.Name = "Tile_" + gun.GunName;
            if (state == TileState.Locked) locked++;
            else
            {
                PictureOf(tile).Sprite = gun.ShopSprite;
                var name = tile.Transform.Find("Name")?.SceneObject.GetComponent<TextLabel>();
                if (name != null) name.Text = GunTitles.Of(gun.GunName) ?? gun.GunName;
            }
            tile.SetActive(true);
            if (state != TileState.Locked)
            {
                var button = tile.GetComponent<Button>()!;
                string gunName = gun.GunName;
                button.OnClick.AddListener(state switch
                {
                    TileState.Revealed => () => RevealedTileClick(gunName),
                    TileState.Selected => HideUI,
                    _ => () => OwnedTileClick(gunName),
                });
            }
            Items[gun.GunName] = tile;
            ordered.Add(tile);
        }

        bool any = locked > 0;
        UnlockWithReward.SceneObject.SetActive(any);
        UnlockWithCoin.SceneObject.SetActive(any);
        Grid?.Arrange(ordered);
    }

    /// <summary>The tile's picture: its child "Picture" where it has one, else its own image.</summary>
    static Image PictureOf(SceneObject tile) =>
        tile.Transform.Find("Picture")?.SceneObject.GetComponent<Image>() ?? tile.GetComponent<Image>()!;

    /// <summary>The tile's own image, the one the roulette tints.</summary>
    static Image TintOf(SceneObject tile) => tile.GetComponent<Image>()!;

    void ResetWeaponUI()
    {
        foreach (var tile in Items.Values) Destroy(tile);
    }

    void OwnedTileClick(string gunName)
    {
        Record.ActiveGun = gunName;
        Owner.SaveGame();
        SceneObject.SetActive(false);
        levelController.Menu.InGameMenu.SetActive(true);
        levelController.ReLoadLevel();
    }

    void RevealedTileClick(string gunName)
    {
        selectedGunForUnlock = gunName;
        var request = rewardedAdRequestForGun;
        request.Level = levelController.ActiveLevelIndex;
        request.SetParameter("rv_type", "claim_gun_shop");
        request.SetParameter("gun_type", gunName);
        request.SetParameter("interstitial_before_level_complete", levelController.Ads.playerConfig.beforeLevelComplete);
        Kit.ShowRewarded(request, -1);
    }

    void HideUI()
    {
        levelController.Menu.InGameMenu.SetActive(true);
        levelController.StartSequence(levelController.WaitAndSetAimEnabled(true));
        SceneObject.SetActive(false);
        if (ReloadLevel) levelController.ReLoadLevel();
    }

    // ---- the roulette ----

    IEnumerator UnlockNewGun(bool unlockWithCoin)
    {
        UnlockWithReward.Interactable = false;
        UnlockWithCoin.Interactable = false;

        var data = Record;
        var candidates = new List<(UInt128 key, string gun, SceneObject tile)>();
        var random = Runtime.Random;
        foreach (var (gun, tile) in Items)
        {
            if (data.UnlockedGuns.Contains(gun)) continue;
            candidates.Add((RandomKey(random), gun, tile));
        }
        candidates.Sort((a, b) => a.key.CompareTo(b.key));

        if (candidates.Count == 1) selectedGunForUnlock = candidates[0].gun;
        else if (candidates.Count > 1)
        {
            int counter = Flashes;
            while (counter > 0)
            {
                foreach (var c in candidates) TintOf(c.tile).Color = DefaultColor;
                var pointed = candidates[counter % candidates.Count];
                TintOf(pointed.tile).Color = RandomColor;
                Grid?.Reveal(pointed.tile);
                selectedGunForUnlock = pointed.gun;
                counter--;
                WeaponRandomFeedback?.Play();
                yield return Wait.Seconds(Time.DeltaTime * FramesPerFlash);
            }
        }
        // With no candidate at all (the buttons are hidden then) nothing is picked: the finish
        // only plays the feedback and rebuilds the tiles.

        var won = candidates.Count > 0 ? Catalogue.FindGun(selectedGunForUnlock) : null;
        if (won != null)
        {
            data.ActiveGun = won.GunName;
            if (!data.EarnedGuns.Contains(won.GunName))
            {
                if (unlockWithCoin)
                {
                    Kit.CustomEvent("gun_unlock_with_coin", new Dictionary<string, object>
                    {
                        ["gun_type"] = won.GunName,
                        ["level"] = levelController.ActiveLevelIndex,
                        ["interstitial_before_level_complete"] = levelController.Ads.playerConfig.beforeLevelComplete,
                    });
                    data.AddMoney(-CoinForUnlock);
                }
                data.EarnedGuns.Add(won.GunName);
                if (!data.UnlockedGuns.Contains(won.GunName)) data.UnlockedGuns.Add(won.GunName);
                data.ActiveGun = won.GunName;
                Owner.SaveGame();
            }
            else if (!data.UnlockedGuns.Contains(won.GunName))
            {
                // A stored record that owns a gun it never unlocked: it costs nothing, but it is
                // unlocked now, or its tile would stay locked and every roulette could land on it.
                data.UnlockedGuns.Add(won.GunName);
                Owner.SaveGame();
            }
        }
        WeaponUnlockedFeedback?.Play();
        ReloadLevel = true;
        ResetWeaponUI();
        SetWeaponUI();
        UnlockWithReward.Interactable = true;
        UnlockWithCoin.Interactable = true;
        if (won != null) Celebrate(won.GunName);
    }

    /// <summary>A fresh 128-bit sort key from the run's seeded random source, so a scripted run
    /// replays the same roulette.</summary>
    static UInt128 RandomKey(GameRandom random)
    {
        ulong Word() => (ulong)(uint)random.Range(int.MinValue, int.MaxValue) << 32 | (uint)random.Range(int.MinValue, int.MaxValue);
        return new UInt128(Word(), Word());
    }

    /// <summary>The landed gun's tile pops and a banner names it.</summary>
    void Celebrate(string gunName)
    {
        if (Items.TryGetValue(gunName, out var tile))
        {
            Grid?.Reveal(tile);
            Tween.PunchScale(tile.Transform, new Vector3(0.25f, 0.25f, 0f), 0.6f, 6, 0.6f);
        }
        if (UnlockedBanner.Exists())
        {
            UnlockedBanner!.Text = (GunTitles.Of(gunName) ?? gunName) + " unlocked!";
            ShowFor(UnlockedBanner.SceneObject, ref bannerShowing);
            Tween.PunchScale(UnlockedBanner.Transform, new Vector3(0.3f, 0.3f, 0f), 0.5f, 5, 0.5f);
        }
    }

    void ShowFor(SceneObject? message, ref TimedSequence? showing)
    {
        if (!message.Exists()) return;
        showing?.Stop();
        message!.SetActive(true);
        showing = StartSequence(HideLater(message));
    }

    static IEnumerator HideLater(SceneObject message)
    {
        yield return Wait.Seconds(MessageSeconds);
        if (message.Exists()) message.SetActive(false);
    }
}
