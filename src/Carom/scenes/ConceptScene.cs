using System.Numerics;
using Carom.Catalogue;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.UI;
using Carom.Templates;
using Carom.UI;
using static Carom.UI.Widgets;

namespace Carom.Scenes;

/// <summary>
/// The main scene "Scenes/Concept": the cameras, the level controller and every screen (in-game
/// menu, level completed, level failed, skip panel, gun shop, gun unlocked, transition). Level
/// scenes are loaded next to it by the level controller.
/// </summary>
public static class ConceptScene
{
    public const string Path = "Scenes/Concept";
    /// <summary>The air strike's shell (a weapon template).</summary>
    public const string AirStrikeShell = "Bullets/AirStrikeShell";

    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Vector2 TopRight = new(1f, 1f);
    static readonly Vector2 BottomLeft = new(0f, 0f);
    static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>The scene of the running game, with the catalogue its runtime loaded at start-up.</summary>
    public static void Build(Scene scene) =>
        Build(scene, GameStart.Of(scene.Runtime).Catalogue ?? throw new SceneLoadException("the level catalogue is not loaded"));

    /// <summary>Builds the scene with the given catalogue (tests pass their own).</summary>
    public static void Build(Scene scene, LevelScriptableObject catalogue)
    {
        // ---- cameras ----
        var cameraObject = new SceneObject("Main Camera", scene);
        cameraObject.Transform.Position = new Vector3(0f, 2f, -16f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = Color.FromHex("#2B3A67");
        camera.BackgroundBottom = Color.FromHex("#141A2E");

        var mainRigObject = new SceneObject("MainCam", scene);
        mainRigObject.Transform.Position = new Vector3(0f, 2f, -16f);
        var mainRig = mainRigObject.AddComponent<CameraRig>();
        mainRig.Priority = 10;
        mainRig.FieldOfView = 50f;
        mainRig.FitAspect = Canvas.ReferenceWidth / Canvas.ReferenceHeight;

        // ---- the controller and its feedbacks ----
        var controllerObject = new SceneObject("LevelController", scene);
        var lc = new LevelController
        {
            LevelAsset = catalogue,
            MainCam = mainRig,
            ActivateFriendlyFire = 3,
            AirStrikeBullet = GameTemplates.Has(AirStrikeShell) ? GameTemplates.Get(AirStrikeShell) : null,
        };
        lc.StartAtLevel = GameStart.Of(scene.Runtime).StartAtLevel ?? -1;
        var completedFeedbacks = Feedback(controllerObject, "LevelCompletedFeedbacks",
            FeedbackStep.PlaySound(GameSounds.Win), FeedbackStep.Flash(Gold.WithAlpha(0.35f), 0.35f));
        var failedFeedbacks = Feedback(controllerObject, "LevelFailedFeedbacks",
            FeedbackStep.PlaySound(GameSounds.Fail), FeedbackStep.Shake(0.12f, 0.3f));
        lc.TakeOutWeaponFeedbacks = Feedback(controllerObject, "TakeOutWeaponFeedbacks", FeedbackStep.PlaySound(GameSounds.Whoosh));
        lc.MilitaryFeedbacks = Feedback(controllerObject, "MilitaryFeedbacks",
            FeedbackStep.PlaySound(GameSounds.Whoosh), FeedbackStep.PlaySound(GameSounds.Explosion, delay: 0.6f), FeedbackStep.Shake(0.25f, 0.5f, delay: 0.6f));

        GunPictures.Register(scene.Runtime, catalogue);

        // ---- the canvas and its screens, back to front ----
        var canvasObject = new SceneObject("Canvas", scene);
        canvasObject.Layer = Layers.UI;
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<RectTransform>();
        lc.Canvas = canvasObject;
        var canvas = canvasObject.Transform;

        lc.Menu = BuildInGameMenu(canvas);
        lc.Completed = BuildLevelCompleted(canvas, completedFeedbacks);
        lc.Failed = BuildLevelFailed(canvas, failedFeedbacks);
        lc.Skip = BuildSkipPanel(canvas);
        lc.GunShopUI = GunShopScreen.Build(lc, canvas).SceneObject;
        lc.UnlockedUIController = BuildUnlocked(canvas, catalogue);
        lc.TranstitionUIController = BuildTransition(canvas);

        controllerObject.AddComponent(lc);
    }

    internal static Feedbacks Feedback(SceneObject owner, string name, params FeedbackStep[] steps)
    {
        var o = new SceneObject(name, owner.Transform);
        var f = o.AddComponent<Feedbacks>();
        foreach (var step in steps) f.Add(step);
        return f;
    }

    // ---- in-game menu: mission, bullets, skip, gun shop, coins ----

    static InGameMenuScreen BuildInGameMenu(Transform canvas)
    {
        var menu = Stretch("InGameMenu", canvas);
        var ui = new InGameMenuScreen { InGameMenu = menu };

        // The top bar: coins on the left, the mission in the middle, skip on the right. The middle
        // label is only as wide as the gap between the two, and long texts shrink to fit it.
        HudShade(menu.Transform);
        ui.LevelInfo = Label("LevelInfo", menu.Transform, Top, new Vector2(0f, -66f), new Vector2(210f, 50f), "Mission 1", 34f, Text);
        // The level's sky can be pale: a dark rim keeps the mission readable on any of them.
        ui.LevelInfo.Outline = true;
        ui.LevelInfo.ShadowColor = Ink.WithAlpha(0.85f);

        var container = Rect("BulletContainer", menu.Transform, Top, new Vector2(0f, -125f), new Vector2(360f, 44f));
        ui.BulletContainer = container;
        ui.BulletFull = BulletIcon("BulletFull", container.Transform, Gold);
        ui.BulletEmpty = BulletIcon("BulletEmpty", container.Transform, Grey.WithAlpha(0.6f), spent: true);
        ui.BeamIcon = BeamIcon("BeamIcon", container.Transform);

        ui.SkipButton = Button("SkipButton", menu.Transform, TopRight, new Vector2(-72f, -66f), new Vector2(112f, 56f), "Skip", Blue, 28f);
        ui.GunShopButton = Button("GunShopButton", menu.Transform, BottomLeft, new Vector2(95f, 80f), new Vector2(150f, 70f), "Guns", Green, 30f);

        MoneyCounter(menu.Transform, TopLeft, new Vector2(86f, -66f));
        return ui;
    }

    /// <summary>Soft dark gradients at the top and bottom of the play view: the bar reads over a
    /// pale sky and the scene is framed. They take no presses.</summary>
    static void HudShade(Transform menu)
    {
        var top = Rect("TopShade", menu, Top, new Vector2(0f, -90f), new Vector2(4000f, 180f));
        var topImage = Fill(top, Ink.WithAlpha(0.38f));
        topImage.GradientBottom = Ink.WithAlpha(0f);
        topImage.RaycastTarget = false;
        var bottom = Rect("BottomShade", menu, new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(4000f, 260f));
        var bottomImage = Fill(bottom, Ink.WithAlpha(0f));
        bottomImage.GradientBottom = Ink.WithAlpha(0.34f);
        bottomImage.RaycastTarget = false;
    }

    /// <summary>A cartridge: a copper nose on a brass case with a rim; a spent one is the bare case.
    /// No neck between nose and case, so a row of them reads as ammunition, not as a row of people.</summary>
    static SceneObject BulletIcon(string name, Transform parent, Color color, bool spent = false)
    {
        var icon = Rect(name, parent, Centre, Vector2.Zero, new Vector2(18f, 40f));
        var bottom = new Vector2(0.5f, 0f);
        if (!spent) Box("Tip", icon.Transform, bottom, new Vector2(0f, 31f), new Vector2(12f, 18f), Color.FromHex("#C8743A"), 6f);
        Box("Case", icon.Transform, bottom, new Vector2(0f, 15f), new Vector2(12f, 22f), color, 1.5f);
        Box("Rim", icon.Transform, bottom, new Vector2(0f, 2.5f), new Vector2(16f, 5f), new Color(color.R * 0.8f, color.G * 0.8f, color.B * 0.8f, color.A), 1f);
        return icon;
    }

    /// <summary>A laser spends no ammunition: in place of the cartridges, its beam, lit.</summary>
    static SceneObject BeamIcon(string name, Transform parent)
    {
        var icon = Rect(name, parent, Centre, Vector2.Zero, new Vector2(132f, 40f));
        Box("Glow", icon.Transform, Centre, new Vector2(10f, 0f), new Vector2(104f, 14f), LaserTemplates.Glow.WithAlpha(0.6f), 7f);
        Box("Core", icon.Transform, Centre, new Vector2(10f, 0f), new Vector2(100f, 4f), LaserTemplates.Core, 2f);
        Box("Spark", icon.Transform, Centre, new Vector2(60f, 0f), new Vector2(14f, 14f), LaserTemplates.Glow, Circle);
        Box("SparkCore", icon.Transform, Centre, new Vector2(60f, 0f), new Vector2(6f, 6f), LaserTemplates.Core, Circle);
        var emitter = Box("Emitter", icon.Transform, Centre, new Vector2(-50f, 0f), new Vector2(30f, 20f), Color.FromHex("#2B3346"), 4f);
        Box("Trim", emitter.Transform, Centre, new Vector2(0f, 6f), new Vector2(30f, 3f), Muted);
        return icon;
    }

    internal static SceneObject MoneyCounter(Transform parent, Vector2 anchor, Vector2 position)
    {
        // 150 wide leaves the mission title its gap at 540 across; a big total shrinks to fit.
        var holder = Box("MoneyCounter", parent, anchor, position, new Vector2(150f, 52f), Ink.WithAlpha(0.6f), Circle);
        var coin = Coin("MoneyImage", holder.Transform, new Vector2(0f, 0.5f), new Vector2(26f, 0f), 36f);
        var text = Label("MoneyText", holder.Transform, new Vector2(0f, 0.5f), new Vector2(96f, 0f), new Vector2(92f, 46f), "0", 26f, Gold, TextAlign.Left);
        var counter = new MoneyUIController { MoneyText = text, MoneyImage = coin };
        holder.AddComponent(counter);
        return holder;
    }

    // ---- level completed: mission, downed enemies, the needle, the two claims, gun progress ----

    static LevelCompletedScreen BuildLevelCompleted(Transform canvas, Feedbacks feedbacks)
    {
        var screen = Stretch("LevelCompletedUI", canvas);
        var panel = Modal(screen, new Vector2(460f, 640f), 20f).Transform;
        var ui = new LevelCompletedScreen { LevelCompletedUI = screen, LevelCompletedFeedbacks = feedbacks };

        ui.LevelCompletedUILevelInfo = Label("LevelInfo", panel, Top, new Vector2(0f, -50f), new Vector2(400f, 50f), "Mission 1", 34f, Muted);
        Label("Title", panel, Top, new Vector2(0f, -105f), new Vector2(420f, 60f), "Level Completed!", 44f, Gold);

        var kills = Rect("Kills", panel, Top, new Vector2(0f, -175f), new Vector2(200f, 60f));
        // A little bust of the enemy (red shirt, dark hair), so the count reads as "enemies down".
        var bust = Rect("EnemyIcon", kills.Transform, Centre, new Vector2(-40f, 0f), new Vector2(48f, 50f));
        Box("Shirt", bust.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 9f), new Vector2(44f, 18f), Color.FromHex("#C8322D"), 9f);
        var face = Box("Head", bust.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(28f, 30f), Color.FromHex("#D9A27E"), 12f);
        Box("Hair", face.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(30f, 10f), Color.FromHex("#2A1E1A"), 5f);
        Box("EyeL", face.Transform, Centre, new Vector2(-6f, -2f), new Vector2(5f, 5f), Ink, Circle);
        Box("EyeR", face.Transform, Centre, new Vector2(6f, -2f), new Vector2(5f, 5f), Ink, Circle);
        ui.LevelCompletedUIDeadEnemyCount = Label("DeadEnemyCount", kills.Transform, Centre, new Vector2(30f, 0f), new Vector2(100f, 56f), "x0", 40f, Text);

        // The multiplier dial: seven segments, the needle sweeps across them.
        var dial = Rect("Dial", panel, Top, new Vector2(0f, -265f), new Vector2(350f, 70f));
        string[] marks = { "x2", "x3", "x4", "x5", "x4", "x3", "x2" };
        Color[] shades = { Grey, Blue, Green, Gold, Green, Blue, Grey };
        for (int i = 0; i < marks.Length; i++)
        {
            var seg = Box("Segment" + i, dial.Transform, Centre, new Vector2((i - 3) * 50f, 18f), new Vector2(48f, 36f), shades[i], Round);
            Label("Mark", seg.Transform, Centre, Vector2.Zero, new Vector2(48f, 36f), marks[i], 22f, Ink);
        }
        var needleHolder = Rect("NeedleHolder", dial.Transform, Centre, Vector2.Zero, new Vector2(10f, 10f));
        // The needle's offset (25 per unit of its -3..3 swing) is doubled across by its holder, so it
        // stands on the segment of the multiplier it pays: x5 in the middle, x2 at either end.
        needleHolder.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        // The needle points up at the segments; its own offset is the needle position.
        var arrow = Icon("Arrow", needleHolder.Transform, Centre, Vector2.Zero, new Vector2(11f, 26f), "needle", Text);
        arrow.Transform.LocalPosition = new Vector3(-75f, -10f, 0f);
        ui.LevelCompletedUIArrow = arrow.GetComponent<RectTransform>()!;

        // The multiplied claim: its amount label comes first (the controller takes the first label),
        // the coin before the amount on the top row, the video mark before the caption below it.
        var multiply = Rect("ClaimMultiplyButton", panel, Top, new Vector2(0f, -375f), new Vector2(340f, 96f));
        Fill(multiply, Green, Round);
        var multiplyButton = multiply.AddComponent<Button>();
        var amountRow = Rect("Amount", multiply.Transform, Centre, new Vector2(0f, 20f), new Vector2(300f, 44f));
        Label("AmountText", amountRow.Transform, Centre, new Vector2(22f, 0f), new Vector2(230f, 44f), "0", 34f, Text);
        Coin("AmountCoin", amountRow.Transform, Centre, new Vector2(-90f, 0f), 30f);
        ui.MultiplyCaption = Label("Caption", multiply.Transform, Centre, new Vector2(22f, -22f), new Vector2(200f, 34f), "Claim x5", 24f, Ink);
        var videoMark = Icon("VideoMark", multiply.Transform, Centre, new Vector2(-62f, -22f), new Vector2(36f, 26f), "video", Ink);
        ui.LevelCompletedUIClaimMultiplyButton = multiplyButton;

        ui.LevelCompletedUIClaimButton = Button("ClaimButton", panel, Top, new Vector2(0f, -475f), new Vector2(220f, 64f), "Claim", Blue, 28f);

        var progress = Rect("GunProgressUI", panel, Top, new Vector2(0f, -570f), new Vector2(380f, 80f));
        Label("Caption", progress.Transform, Top, new Vector2(0f, -14f), new Vector2(380f, 30f), "New gun", 24f, Muted);
        ui.GunProgressSlider = Slider("GunProgressSlider", progress.Transform, Centre, new Vector2(0f, -14f), new Vector2(360f, 26f), Gold);
        ui.GunProgressUI = progress;

        var completed = new LevelCompletedUIController
        {
            LevelCompletedUIClaimButton = ui.LevelCompletedUIClaimButton,
            LevelCompletedUIClaimMultiplyImage = videoMark,
        };
        screen.AddComponent(completed);
        ui.LevelCompletedUIClaimButton.SceneObject.SetActive(false);
        screen.SetActive(false);
        return ui;
    }

    // ---- level failed: mission, retry, skip ----

    static LevelFailedScreen BuildLevelFailed(Transform canvas, Feedbacks feedbacks)
    {
        var screen = Stretch("LevelFailedUI", canvas);
        var panel = Modal(screen, new Vector2(440f, 420f)).Transform;
        var ui = new LevelFailedScreen { LevelFailedUI = screen, LevelFailedFeedbacks = feedbacks };
        ui.LevelFailedILevelInfo = Label("LevelInfo", panel, Top, new Vector2(0f, -50f), new Vector2(400f, 50f), "Mission 1", 34f, Muted);
        Label("Title", panel, Top, new Vector2(0f, -115f), new Vector2(400f, 70f), "Level Failed", 48f, Red);
        ui.LevelFailedUIButton = Button("RetryButton", panel, Top, new Vector2(0f, -230f), new Vector2(300f, 80f), "Retry", Green, 34f);
        ui.LevelFailedUISkipButton = Button("FailedSkipButton", panel, Top, new Vector2(0f, -335f), new Vector2(300f, 70f), "Skip", Blue, 30f);
        Icon("VideoMark", ui.LevelFailedUISkipButton.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 2f), new Vector2(40f, 30f), "video", Ink);
        screen.AddComponent<EndShotsOnShow>();
        screen.SetActive(false);
        return ui;
    }

    // ---- skip panel: yes (watch a video) or no ----

    static SkipScreen BuildSkipPanel(Transform canvas)
    {
        var screen = Stretch("SkipUI", canvas);
        var ui = new SkipScreen { SkipUI = screen };
        var panel = Modal(screen, new Vector2(440f, 380f)).Transform;
        Label("Title", panel, Top, new Vector2(0f, -60f), new Vector2(400f, 60f), "Skip this level?", 40f, Text);
        Label("Body", panel, Top, new Vector2(0f, -130f), new Vector2(400f, 70f), "Watch a video and an air strike clears it.", 24f, Muted);
        ui.SkipUIYesButton = Button("SkipYesButton", panel, Top, new Vector2(0f, -225f), new Vector2(300f, 76f), "Yes, skip", Green, 32f);
        Icon("VideoMark", ui.SkipUIYesButton.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 3f), new Vector2(40f, 30f), "video", Ink);
        ui.SkipUINoButton = Button("SkipNoButton", panel, Top, new Vector2(0f, -320f), new Vector2(300f, 60f), "No, thanks", Grey, 26f);
        screen.SetActive(false);
        return ui;
    }

    // ---- gun unlocked: the picture of the offered gun, its title, claim and skip ----

    static UnlockedUIController BuildUnlocked(Transform canvas, LevelScriptableObject catalogue)
    {
        var screen = Stretch("UnlockedUI", canvas);
        var panel = Modal(screen, new Vector2(460f, 600f)).Transform;
        Label("Header", panel, Top, new Vector2(0f, -55f), new Vector2(420f, 60f), "New Gun Unlocked!", 40f, Gold);
        var stage = Box("Stage", panel, Top, new Vector2(0f, -215f), new Vector2(380f, 220f), Color.FromHex("#B9C7EC"), Round).Transform;
        // The same pictures as the gun shop's tiles.
        string Picture(string gunName) => catalogue.FindGun(gunName)?.ShopSprite ?? WeaponTemplates.ShopPicture(gunName);

        var ui = new UnlockedUIController
        {
            Ak47 = GunPictures.Build("Ak47", stage, Picture("ak47")),
            Bazooka = GunPictures.Build("Bazooka", stage, Picture("bazooka")),
            Laser = GunPictures.Build("Laser", stage, Picture("laser")),
            Axe = GunPictures.Build("Axe", stage, Picture("axe")),
            Mac10 = GunPictures.Build("Mac10", stage, Picture("mac10")),
            Revolver = GunPictures.Build("Revolver", stage, Picture("revolver")),
            Shotgun = GunPictures.Build("Shotgun", stage, Picture("shotgun")),
            Shuriken = GunPictures.Build("Shuriken", stage, Picture("shuriken")),
            Title = Label("Title", panel, Top, new Vector2(0f, -360f), new Vector2(420f, 56f), "", 38f, Text),
        };

        var claim = Rect("ClaimButton", panel, Top, new Vector2(0f, -455f), new Vector2(320f, 84f));
        Fill(claim, Green, Round);
        ui.ClaimButton = claim.AddComponent<Button>();
        Label("Caption", claim.Transform, Centre, new Vector2(18f, 0f), new Vector2(240f, 60f), "Claim", 34f, Text);
        Icon("VideoMark", claim.Transform, new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(44f, 32f), "video", Ink);

        ui.SkipButton = Button("SkipButton", panel, Top, new Vector2(0f, -550f), new Vector2(240f, 56f), "No, thanks", Grey, 24f);
        ui.SkipButton.SceneObject.SetActive(false);

        screen.AddComponent(ui);
        screen.SetActive(false);
        return ui;
    }

    // ---- transition: full-screen background and the logo ----

    static TranstitionUIController BuildTransition(Transform canvas)
    {
        var screen = Stretch("TransitionUI", canvas);
        // The same picture as the loading screen: between levels the game shows its own face.
        var background = Fill(Stretch("BackGround", screen.Transform), Ink);
        var logo = Rect("Logo", screen.Transform, Centre, new Vector2(0f, 60f), new Vector2(480f, 330f));
        Icon("Emblem", logo.Transform, Centre, new Vector2(0f, 110f), new Vector2(260f, 200f), "logo", Text);
        Label("Name", logo.Transform, Centre, new Vector2(0f, -40f), new Vector2(480f, 110f), BootScene.Title, 96f, Gold);
        Label("Tagline", screen.Transform, Centre, new Vector2(0f, -50f), new Vector2(480f, 40f), BootScene.Tagline, 26f, Muted);

        screen.AddComponent<FadeWith>().Source = background;
        var transition = new TranstitionUIController { BackGround = background, Logo = logo };
        screen.AddComponent(transition);
        screen.SetActive(false);
        return transition;
    }
}
