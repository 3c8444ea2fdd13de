using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// The sniper's scope over the 3D view: everything outside a round lens is black, a dark rim
/// rings the lens, and the reticle (heavy outer posts, fine inner lines with range dots and a red
/// centre dot) marks where the round flies. The first-person view places it every frame on the
/// round's line and fades it in and out with the zoom; the picture itself is drawn in code.
/// </summary>
public sealed class ScopeOverlay : Behaviour
{
    public const string SpriteName = "Sniper/Scope";

    /// <summary>The red cross that flashes on the reticle when a round downs someone (optional).</summary>
    public Image? HitMarker;

    RectTransform? rect;
    Image? image;

    /// <summary>Centres the lens on a screen pixel (bottom-left origin) with a radius in pixels and an
    /// opacity; <paramref name="hit"/> (0 to 1) is what is left of the last hit's flash.</summary>
    public void Place(Vector2 screenCentre, float radiusPixels, float opacity, float hit = 0f)
    {
        rect ??= GetComponent<RectTransform>();
        image ??= GetComponent<Image>();
        var canvas = GetComponentInParent<Canvas>();
        float scale = canvas != null ? canvas.ScaleFactor : 1f;
        if (rect != null)
        {
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.AnchoredPosition = screenCentre / scale;
            rect.SizeDelta = new Vector2(radiusPixels * 2f / scale);
        }
        if (image != null) image.Opacity = opacity;
        if (HitMarker != null && HitMarker.GetComponent<RectTransform>() is { } marker)
        {
            // It pops out a little as it fades.
            float size = radiusPixels * (0.16f + 0.08f * (1f - hit)) * 2f / scale;
            marker.AnchorMin = marker.AnchorMax = Vector2.Zero;
            marker.AnchoredPosition = screenCentre / scale;
            marker.SizeDelta = new Vector2(size);
            HitMarker.Opacity = hit * MathF.Max(opacity, 0.6f);
        }
    }

    /// <summary>How much the lens is shown, 0 to 1.</summary>
    public float Opacity => image?.Opacity ?? 0f;

    static readonly Color Mask = Color.FromHex("#050607");
    static readonly Color Rim = Color.FromHex("#1A1D21");
    static readonly Color RimEdge = Color.FromHex("#3A4048");
    static readonly Color Ink = Color.FromHex("#0B0C0E");
    static readonly Color Dot = Color.FromHex("#FF3030");
    static readonly Color Lens = new(0.55f, 0.75f, 1f, 0.07f);

    /// <summary>The scope's picture in a square: the lens fills the square's inscribed circle.</summary>
    public static void Draw(IUiPainter p, UiRect r, Color tint)
    {
        var c = r.Center;
        float rad = MathF.Min(r.Width, r.Height) * 0.5f;
        if (rad < 2f || tint.A <= 0.001f) return;
        float a = tint.A;

        // Whatever lies outside the lens goes dark: the ring runs far past any screen edge.
        p.Ring(c, rad, rad * 10f, 0f, 360f, Mask.WithAlpha(a));
        p.Circle(c, rad, Lens.WithAlpha(Lens.A * a));
        p.Ring(c, rad - rad * 0.05f, rad + 1f, 0f, 360f, Rim.WithAlpha(a));
        p.Ring(c, rad - rad * 0.055f, rad - rad * 0.045f, 0f, 360f, RimEdge.WithAlpha(0.8f * a));

        var ink = Ink.WithAlpha(0.9f * a);
        float fine = MathF.Max(1f, rad * 0.006f), heavy = MathF.Max(3f, rad * 0.035f);
        float gap = rad * 0.06f, postStart = rad * 0.55f;
        // Heavy posts from the rim in, fine lines to the centre.
        p.Line(c + new Vector2(-rad, 0f), c + new Vector2(-postStart, 0f), heavy, ink);
        p.Line(c + new Vector2(postStart, 0f), c + new Vector2(rad, 0f), heavy, ink);
        p.Line(c + new Vector2(0f, -rad), c + new Vector2(0f, -postStart), heavy, ink);
        p.Line(c + new Vector2(0f, postStart), c + new Vector2(0f, rad), heavy, ink);
        p.Line(c + new Vector2(-postStart, 0f), c + new Vector2(-gap, 0f), fine, ink);
        p.Line(c + new Vector2(gap, 0f), c + new Vector2(postStart, 0f), fine, ink);
        p.Line(c + new Vector2(0f, -postStart), c + new Vector2(0f, -gap), fine, ink);
        p.Line(c + new Vector2(0f, gap), c + new Vector2(0f, postStart), fine, ink);
        float dot = MathF.Max(1.5f, rad * 0.011f);
        for (int i = 1; i <= 4; i++)
        {
            float d = postStart * i / 5f;
            p.Circle(c + new Vector2(d, 0f), dot, ink);
            p.Circle(c + new Vector2(-d, 0f), dot, ink);
            p.Circle(c + new Vector2(0f, d), dot, ink);
            p.Circle(c + new Vector2(0f, -d), dot, ink);
        }
        p.Circle(c, MathF.Max(2.5f, rad * 0.014f) + 1f, Ink.WithAlpha(0.6f * a));
        p.Circle(c, MathF.Max(2.5f, rad * 0.014f), Dot.WithAlpha(a));
    }
}
