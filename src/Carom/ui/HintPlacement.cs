using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// Sits on a hint screen: when it shows, its card is moved up or down the screen to where it
/// covers the fewest figures, shooters and enemies alike, as the level's camera will frame them,
/// so the hint never hides what it explains.
/// </summary>
public sealed class HintPlacement : Behaviour
{
    // Reference pixels the top bar (coins, mission, bullets) and the bottom row (Guns) keep.
    const float TopBar = 165f, BottomRow = 125f;
    const float Step = 5f, Margin = 8f, EnoughClearance = 40f;
    // A figure's box about its soles, in world units.
    const float HalfWidth = 0.45f, Height = 1.95f;

    /// <summary>The card that moves; anchored at the bottom centre of the screen.</summary>
    public RectTransform? Card;

    readonly List<UiRect> figures = new();

    protected override void OnEnable()
    {
        if (Card == null) return;
        var rig = LiveRig();
        if (rig == null) return;
        var screen = Canvas.ScreenSize;
        float scale = Canvas.ScaleFactorFor(screen);
        float height = screen.Y / scale;
        figures.Clear();
        foreach (var o in Runtime.Current.ActiveObjects())
        {
            if (o.GetComponent<Player>() == null && o.GetComponent<AtomicCharacterCreator>() == null) continue;
            var feet = o.Transform.Position;
            var a = rig.WorldToScreenPoint(feet + new Vector3(-HalfWidth, -0.05f, 0f));
            var b = rig.WorldToScreenPoint(feet + new Vector3(HalfWidth, Height, 0f));
            figures.Add(UiRect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)) / scale,
                new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)) / scale));
        }
        if (figures.Count == 0) return;

        var size = Card.SizeDelta;
        float width = screen.X / scale;
        float reach = MathF.Max(0f, (width - size.X) * 0.5f - Margin * 2f);
        float lowest = BottomRow + size.Y * 0.5f, highest = height - TopBar - size.Y * 0.5f;
        var best = Card.AnchoredPosition;
        float bestOverlap = float.MaxValue, bestClear = -1f;
        for (float y = lowest; y <= highest; y += Step)
            for (float dx = 0f; dx <= reach; dx += Step * 2f)
                for (int side = dx == 0f ? 1 : -1; side <= 1; side += 2)
                {
                    float x = dx * side;
                    var card = new UiRect((width - size.X) * 0.5f + x - Margin, y - size.Y * 0.5f - Margin, size.X + 2 * Margin, size.Y + 2 * Margin);
                    float overlap = 0f, clear = EnoughClearance;
                    foreach (var f in figures)
                    {
                        overlap += Overlap(card, f);
                        clear = MathF.Min(clear, Gap(card, f));
                    }
                    // Fewest figures covered; then room around the card, up to enough; then the
                    // place nearest the middle and lowest (the order of the search).
                    if (overlap < bestOverlap - 1f || (MathF.Abs(overlap - bestOverlap) <= 1f && clear > bestClear + 0.5f))
                    {
                        bestOverlap = overlap;
                        bestClear = clear;
                        best = new Vector2(x, y);
                    }
                }
        Card.AnchoredPosition = best;
    }

    static CameraRig? LiveRig()
    {
        CameraRig? best = null;
        foreach (var o in Runtime.Current.ActiveObjects())
        {
            var r = o.GetComponent<CameraRig>();
            if (r != null && r.IsActiveAndEnabled && (best == null || r.Priority > best.Priority)) best = r;
        }
        return best;
    }

    static float Overlap(UiRect a, UiRect b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    /// <summary>Distance between two rectangles (0 when they touch or overlap).</summary>
    static float Gap(UiRect a, UiRect b)
    {
        float dx = MathF.Max(0f, MathF.Max(a.X - (b.X + b.Width), b.X - (a.X + a.Width)));
        float dy = MathF.Max(0f, MathF.Max(a.Y - (b.Y + b.Height), b.Y - (a.Y + a.Height)));
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
