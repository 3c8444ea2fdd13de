using System.Globalization;
using System.Numerics;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.UI;
using Carom.UI;
using static Carom.UI.Widgets;

namespace Carom.Scenes;

/// <summary>
/// The gun shop screen of the main scene: the title and the coin total, a paged grid of gun
/// tiles (three by three), the two random-unlock buttons (the coin one shows its price) and Close.
/// The tile templates sit hidden in the grid; the shop copies one per gun each time it opens.
/// </summary>
internal static class GunShopScreen
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Vector2 TopRight = new(1f, 1f);

    // The card colours of the four tile states; the roulette flashes the locked cards gold.
    static readonly Color LockedCard = Color.FromHex("#1A2242");
    static readonly Color OwnedCard = Color.FromHex("#34447C");
    static readonly Color RewardCard = Color.FromHex("#2A5A9E");
    static readonly Color SelectedInner = Color.FromHex("#3D4F8E");

    const float PanelWidth = 500f, PanelHeight = 880f;
    static readonly Vector2 Cell = new(148f, 152f);
    static readonly Vector2 Gap = new(12f, 12f);

    public static GunShopController Build(LevelController lc, Transform canvas)
    {
        var screen = Stretch("GunShopUI", canvas);
        var panel = Modal(screen, new Vector2(PanelWidth, PanelHeight), intro: false).Transform;
        var shop = new GunShopController { levelController = lc, DefaultColor = LockedCard, RandomColor = Gold };

        Label("Title", panel, Top, new Vector2(0f, -48f), new Vector2(420f, 60f), "Gun Shop", 44f, Gold);
        var counter = ConceptScene.MoneyCounter(panel, Top, new Vector2(0f, -108f));

        // ---- the grid and its tile templates ----
        var gridObject = Rect("Grid", panel, Top, new Vector2(0f, -140f - 240f), new Vector2(3 * Cell.X + 2 * Gap.X, 480f));
        var grid = gridObject.AddComponent<ShopGrid>();
        grid.Cell = Cell;
        grid.Gap = Gap;
        var g = gridObject.Transform;
        shop.LockedItem = Tile("LockedItem", g, LockedCard, "lock", Muted, "Locked", null, Muted, button: false);
        shop.UnlockedItem = Tile("UnlockedItem", g, OwnedCard, null, Text, "", "Tap to equip", Muted);
        shop.SelectedItem = SelectedTile(g);
        shop.UnlockWithRewardedItem = Tile("UnlockWithRewardedItem", g, RewardCard, null, Text, "", "Free: watch", Text);
        Icon("VideoMark", shop.UnlockWithRewardedItem.Transform, TopRight, new Vector2(-22f, -18f), new Vector2(30f, 22f), "video", Text);
        // Kept for the shop's own bookkeeping: hidden at every build and never copied.
        shop.UnlockWithCoinItem = Tile("UnlockWithCoinItem", g, OwnedCard, "coin", Color.White, "", "", Muted);

        var pageRow = Rect("PageRow", panel, Top, new Vector2(0f, -642f), new Vector2(300f, 40f));
        grid.PageRow = pageRow;
        grid.Previous = Button("PreviousPage", pageRow.Transform, Centre, new Vector2(-100f, 0f), new Vector2(64f, 40f), "<", Grey, 26f);
        grid.Next = Button("NextPage", pageRow.Transform, Centre, new Vector2(100f, 0f), new Vector2(64f, 40f), ">", Grey, 26f);
        grid.PageLabel = Label("Page", pageRow.Transform, Centre, Vector2.Zero, new Vector2(100f, 40f), "1/1", 24f, Muted);
        pageRow.SetActive(false);
        shop.Grid = grid;

        // ---- messages ----
        var refusal = Label("NotEnoughCoins", panel, Top, new Vector2(0f, -676f), new Vector2(440f, 34f), "Not enough coins!", 28f, Red);
        refusal.Outline = true;
        refusal.ShadowColor = Ink;
        refusal.SceneObject.SetActive(false);
        shop.NotEnoughCoins = refusal.SceneObject;

        var banner = Rect("UnlockedBanner", panel, Top, new Vector2(0f, -676f), new Vector2(400f, 46f));
        Fill(banner, Gold, Circle);
        var bannerText = banner.AddComponent<TextLabel>();
        bannerText.FontSize = 28f;
        bannerText.Color = Ink;
        bannerText.Shadow = false;
        banner.SetActive(false);
        shop.UnlockedBanner = bannerText;

        // ---- the two random unlocks and Close ----
        var coin = Rect("UnlockWithCoin", panel, Top, new Vector2(-120f, -740f), new Vector2(226f, 88f));
        Fill(coin, Green, Round).Bevel = 6f;
        shop.UnlockWithCoin = coin.AddComponent<Button>();
        Label("Caption", coin.Transform, Centre, new Vector2(0f, 18f), new Vector2(210f, 30f), "Random gun", 24f, Text);
        Coin("PriceCoin", coin.Transform, Centre, new Vector2(-52f, -16f), 28f);
        var price = Label("Price", coin.Transform, Centre, new Vector2(16f, -16f), new Vector2(120f, 34f), "", 30f, Text);

        var reward = Rect("UnlockWithReward", panel, Top, new Vector2(120f, -740f), new Vector2(226f, 88f));
        Fill(reward, Blue, Round).Bevel = 6f;
        shop.UnlockWithReward = reward.AddComponent<Button>();
        Label("Caption", reward.Transform, Centre, new Vector2(0f, 18f), new Vector2(210f, 30f), "Random gun", 24f, Text);
        Icon("VideoMark", reward.Transform, Centre, new Vector2(-44f, -16f), new Vector2(36f, 26f), "video", Text);
        Label("Free", reward.Transform, Centre, new Vector2(20f, -16f), new Vector2(100f, 34f), "Free", 30f, Text);

        shop.CloseButton = Button("CloseButton", panel, Bottom, new Vector2(0f, 46f), new Vector2(220f, 64f), "Close", Grey, 30f);

        // ---- feedbacks: a refusal one hears and sees, a tick per flash, a celebration ----
        shop.FailFeedback = ConceptScene.Feedback(screen, "FailFeedback",
            FeedbackStep.PlaySound(GameSounds.Fail, 0.8f),
            FeedbackStep.ScalePunch(coin.Transform, new Vector3(0.12f, -0.08f, 0f), 0.35f, 8, 0.5f),
            FeedbackStep.ScalePunch(counter.Transform, new Vector3(0.2f, 0.2f, 0f), 0.35f, 6, 0.5f),
            FeedbackStep.Flash(Red.WithAlpha(0.18f), 0.2f));
        shop.WeaponRandomFeedback = ConceptScene.Feedback(screen, "WeaponRandomFeedback",
            FeedbackStep.PlaySound(GameSounds.Click, 0.7f, 1.3f, 0.08f));
        shop.WeaponUnlockedFeedback = ConceptScene.Feedback(screen, "WeaponUnlockedFeedback",
            FeedbackStep.PlaySound(GameSounds.Unlock),
            FeedbackStep.PlaySound(GameSounds.Win, 0.6f, delay: 0.15f),
            FeedbackStep.Flash(Gold.WithAlpha(0.4f), 0.4f));

        screen.AddComponent(shop);
        // After the shop: its opening builds the tiles first, so they fade in with the rest.
        screen.AddComponent<ScreenIntro>().Pop = panel.Parent;
        price.Text = shop.CoinForUnlock.ToString("N0", CultureInfo.InvariantCulture);
        screen.SetActive(false);
        lc.GunShopUI = screen;
        return shop;
    }

    /// <summary>A tile template: its card (the tile's own image), the gun's picture, its name and a caption.</summary>
    static SceneObject Tile(string name, Transform grid, Color card, string? sprite, Color pictureTint,
        string title, string? caption, Color captionColor, bool button = true, Color? inner = null)
    {
        var tile = Rect(name, grid, Top, new Vector2(0f, -Cell.Y * 0.5f), Cell);
        Fill(tile, card, Round);
        if (button) tile.AddComponent<Button>();
        // A framed card: the frame is the tile's own colour, its inside goes under everything else.
        if (inner is Color fill)
            Box("Inner", tile.Transform, Centre, Vector2.Zero, Cell - new Vector2(10f, 10f), fill, Round - 4f).GetComponent<Image>()!.RaycastTarget = false;
        var picture = Rect("Picture", tile.Transform, Top, new Vector2(0f, -56f), new Vector2(136f, 84f));
        var image = Fill(picture, pictureTint);
        image.Sprite = sprite;
        image.RaycastTarget = false;
        if (sprite == "lock") picture.GetComponent<RectTransform>()!.SizeDelta = new Vector2(64f, 64f);
        Label("Name", tile.Transform, Bottom, new Vector2(0f, 42f), new Vector2(140f, 28f), title, 21f, Text);
        if (caption != null) Label("Caption", tile.Transform, Bottom, new Vector2(0f, 16f), new Vector2(140f, 22f), caption, 16f, captionColor);
        tile.SetActive(false);
        return tile;
    }

    /// <summary>The active gun's tile: a gold frame, "Equipped" and a check mark.</summary>
    static SceneObject SelectedTile(Transform grid)
    {
        var tile = Tile("SelectedItem", grid, Gold, null, Text, "", null, Gold, inner: SelectedInner);
        Label("Caption", tile.Transform, Bottom, new Vector2(0f, 16f), new Vector2(140f, 22f), "Equipped", 17f, Gold);
        var badge = Box("Badge", tile.Transform, TopRight, new Vector2(-16f, -16f), new Vector2(34f, 34f), Gold, Circle);
        Icon("Check", badge.Transform, Centre, Vector2.Zero, new Vector2(26f, 26f), "check", Ink);
        return tile;
    }
}
