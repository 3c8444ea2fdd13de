/*
 * Builds one canvas in a single pass from literal sample values, reading no coins, guns or
 * progress from the game. Widgets hang from the canvas root by anchor and offset, except the coin
 * icon and amount, which are children of their panel. After the build only the two button
 * listeners act: one plays the feedbacks, the other moves the slider.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.UI;

namespace Carom.Scenes;

/// <summary>
/// A screen that shows every widget once (title, picture, progress bar, two buttons): the place
/// to look at how screens are drawn, at any window size. Not reached from the game's own flow.
/// </summary>
public static class UISampleScene
{
    public const string Name = "UISample";

    public static void Build(Scene scene)
    {
        var canvas = UiBuild.Canvas(scene, "SampleCanvas");
        var root = canvas.Transform;
        var back = UiBuild.Backdrop(root, "Background", Color.FromHex("#1E3A8A"));
        back.GradientBottom = Color.FromHex("#0F172A");
        back.RaycastTarget = false;

        // Coin counter, top right.
        var coins = UiBuild.Image(root, "CoinPanel", UiBuild.TopRight, new Vector2(-110, -50), new Vector2(190, 60), Color.Black.WithAlpha(0.35f), 30f);
        // Purely decorative images opt out of raycasts, so they don't take pointer hits meant for
        // the buttons.
        coins.RaycastTarget = false;
        UiBuild.Image(coins.Transform, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(48, 48), Color.White, 0f, "coin");
        UiBuild.Text(coins.Transform, "MoneyText", "2450", new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(120, 50), 30, Color.White, TextAlign.Right);

        var logo = UiBuild.Image(root, "Logo", UiBuild.TopCentre, new Vector2(0, -250), new Vector2(220, 220), Color.White, 0f, "logo");
        logo.RaycastTarget = false;
        UiBuild.Text(root, "Title", "CAROM", UiBuild.TopCentre, new Vector2(0, -410), new Vector2(500, 100), 84, Color.White);
        UiBuild.Text(root, "Subtitle", "Every bounce counts", UiBuild.TopCentre, new Vector2(0, -475), new Vector2(500, 40), 28, Color.FromHex("#BFDBFE"));

        UiBuild.Text(root, "ProgressLabel", "New gun in 2 missions", UiBuild.Centre, new Vector2(0, -70), new Vector2(440, 40), 26, Color.White);
        // Starts at 3 on a 0 to 5 range, which agrees with the label's fixed text: 5 - 3 leaves 2.
        var slider = UiBuild.Slider(root, "GunProgress", UiBuild.Centre, new Vector2(0, -115), new Vector2(400, 34), 0f, 5f, 3f);
        slider.FillColor = Color.FromHex("#FFC83D");

        var play = UiBuild.Button(root, "PlayButton", "PLAY", UiBuild.BottomCentre, new Vector2(0, 260), new Vector2(320, 100), Color.FromHex("#22C55E"), 44);
        var shop = UiBuild.Button(root, "ShopButton", "GUN SHOP", UiBuild.BottomCentre, new Vector2(0, 130), new Vector2(320, 90), Color.FromHex("#3B82F6"), 34);

        // Needs the logo built first, since the punch step holds its transform; pressing PLAY
        // therefore moves the logo, not the button.
        var fb = canvas.SceneObject.AddComponent<Feedbacks>()
            .Add(FeedbackStep.PlaySound(GameSounds.Click))
            .Add(FeedbackStep.ScalePunch(logo.Transform, new Vector3(0.15f, 0.15f, 0f), 0.4f, 6));
        play.OnClick.AddListener(fb.Play);
        // The target is worked out at each click from the slider's current value: 3 goes to 4,
        // then 5, and a click at 5 wraps to 0.
        shop.OnClick.AddListener(() => Tween.SliderValue(slider, slider.Value >= slider.MaxValue ? slider.MinValue : slider.Value + 1f, 0.5f));
    }
}
