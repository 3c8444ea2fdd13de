/*
 * Builds, refreshes and tears down the advertisement overlay from one set of widget fields.
 * OpenOverlay creates the widget tree, stores the parts that change later and draws the state at
 * age zero. UpdateOverlay then takes the seconds since opening and derives the bar, the countdown
 * text and the close button from them; it keeps no time of its own and does not close anything.
 * CloseOverlay hides and destroys the tree and clears the references, after which updates do
 * nothing until the next opening.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.UI;

namespace Carom.Platform;

// The window's advertisement: a full-screen overlay made of screen widgets, on top of every
// other screen, kept across scene loads while it shows. Its close button is named "AdClose" so
// an input script can tap it too.
public sealed partial class LocalAdKit
{
    /// <summary>How long "Reward earned" stays up before a watched rewarded advertisement closes itself.</summary>
    const float RewardShownFor = 0.6f;
    const int OverlaySortOrder = 10000;

    /// <summary>
    /// These references are set together by OpenOverlay and cleared together by CloseOverlay.
    /// </summary>
    SceneObject? overlay;
    TextLabel? countdown, headline;
    Slider? progress;
    Button? closeButton;
    /// <summary>
    /// Both flags keep their last values after closing; they count only while an overlay exists.
    /// </summary>
    bool overlayRewarded;
    bool overlayScripted;

    void OpenOverlay(bool rewarded, bool scripted)
    {
        // An overlay still open must go first, or overwriting the fields would leave its widgets
        // on screen with nothing able to remove them.
        CloseOverlay();
        var rt = runtime!;
        overlayRewarded = rewarded;
        overlayScripted = scripted;
        var canvas = UiBuild.Canvas(rt.Scenes.Persistent, "AdOverlay", OverlaySortOrder);
        overlay = canvas.SceneObject;
        var root = canvas.Transform;
        // Opaque: an advertisement covers the game entirely, as a real one does.
        var dim = UiBuild.Backdrop(root, "Backdrop", Color.FromHex("#0B1020"));
        dim.RaycastTarget = true;

        UiBuild.Text(root, "AdTag", rewarded ? "REWARDED AD" : "ADVERTISEMENT", UiBuild.TopLeft, new Vector2(130, -44), new Vector2(240, 40), 22, Color.White.WithAlpha(0.7f), TextAlign.Left);

        var card = UiBuild.Image(root, "Card", UiBuild.Centre, new Vector2(0, 40), new Vector2(440, 520), Color.FromHex("#3B82F6"), 36f);
        card.GradientBottom = null;
        UiBuild.Image(card.Transform, "Glow", UiBuild.Centre, new Vector2(0, 110), new Vector2(220, 220), Color.White.WithAlpha(0.18f), 0f, "circle");
        UiBuild.Image(card.Transform, "Logo", UiBuild.Centre, new Vector2(0, 110), new Vector2(180, 180), Color.White, 0f, "logo");
        headline = UiBuild.Text(card.Transform, "Headline", "CAROM DELUXE", UiBuild.Centre, new Vector2(0, -40), new Vector2(420, 60), 46, Color.White);
        UiBuild.Text(card.Transform, "Pitch", "Bounce it. Break it.\nPlay free today!", UiBuild.Centre, new Vector2(0, -125), new Vector2(420, 90), 28, Color.White.WithAlpha(0.9f));
        var star = UiBuild.Rect(card.Transform, "Stars", UiBuild.Centre, new Vector2(0, -205), new Vector2(220, 40));
        // The anchors run 0.1, 0.3, 0.5, 0.7, 0.9 across the 220-wide row, so centres are 44 apart
        // and the 36-wide stars keep gaps of 8.
        for (int i = 0; i < 5; i++)
            UiBuild.Image(star.Transform, "Star" + i, new Vector2(0.1f + 0.2f * i, 0.5f), Vector2.Zero, new Vector2(36, 36), Color.White, 0f, "star");

        progress = UiBuild.Slider(root, "AdProgress", UiBuild.BottomCentre, new Vector2(0, 215), new Vector2(400, 22), 0f, 1f, 0f);
        progress.FillColor = Color.FromHex("#FFC83D");
        progress.BackgroundColor = Color.White.WithAlpha(0.15f);
        countdown = UiBuild.Text(root, "AdCountdown", "", UiBuild.BottomCentre, new Vector2(0, 168), new Vector2(480, 40), 26, Color.White.WithAlpha(0.85f));

        // A rewarded advertisement can be closed from the start, at the price of the reward; an
        // interstitial gets a corner X instead.
        closeButton = UiBuild.Button(root, "AdClose", rewarded ? "Close" : "X", rewarded ? UiBuild.BottomCentre : UiBuild.TopRight,
            rewarded ? new Vector2(0, 85) : new Vector2(-60, -60), rewarded ? new Vector2(220, 70) : new Vector2(72, 72),
            rewarded ? Color.FromHex("#6B7280") : Color.FromHex("#111827"), rewarded ? 30 : 34);
        closeButton.OnClick.AddListener(CloseByPlayer);
        // An interstitial's close button appears once its countdown has run.
        if (!rewarded) closeButton.SceneObject.SetActive(false);
        // Fills the empty countdown text before the overlay is first drawn.
        UpdateOverlay(0f);
    }

    void UpdateOverlay(float age)
    {
        if (overlay == null || !overlay.Exists()) return;
        // A scripted run overrides both kinds. Its setting may be 0, and the floor of 0.01 keeps
        // the division below from giving NaN at age 0.
        float length = overlayScripted ? MathF.Max(0.01f, settings.ScriptedSeconds) : overlayRewarded ? settings.RewardedSeconds : settings.InterstitialSeconds;
        float left = MathF.Max(0f, length - age);
        if (progress != null) progress.Value = Math.Clamp(age / length, 0f, 1f);
        if (countdown == null) return;
        if (overlayRewarded)
        {
            // Rounded up, so 0 is never shown while time remains: with a length of 5 and an age of
            // 3.2, 1.8 s are left, the text says 2 and the bar stands at 0.64.
            if (left > 0f) countdown.Text = $"Reward in {MathF.Ceiling(left):0} s  -  closing now forfeits it";
            else
            {
                countdown.Text = "Reward earned!";
                if (headline != null) headline.Text = "THANKS FOR WATCHING";
                // Once the reward is earned the button goes, so a late tap cannot close the
                // overlay by hand.
                if (closeButton != null) closeButton.SceneObject.SetActive(false);
            }
        }
        else
        {
            if (left > 0f) countdown.Text = $"You can close this in {MathF.Ceiling(left):0} s";
            else
            {
                countdown.Text = "";
                if (closeButton != null && !closeButton.SceneObject.ActiveSelf) closeButton.SceneObject.SetActive(true);
            }
        }
    }

    void CloseOverlay()
    {
        if (overlay != null && overlay.Exists() && runtime != null)
        {
            // Hidden at once (no frame of it left on screen), torn down at the end of the frame.
            overlay.SetActive(false);
            runtime.Destroy(overlay);
        }
        // Cleared even when nothing was destroyed, so closing twice is harmless.
        overlay = null;
        countdown = headline = null;
        progress = null;
        closeButton = null;
    }
}
