using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Engine.UI;

/// <summary>
/// A filled, optionally rounded rectangle, or a picture by name (a model's picture from the
/// runtime's <see cref="ModelPictures"/>, else one of its <see cref="Sprites"/>) tinted by
/// <see cref="Graphic.Color"/>. An unknown picture name draws the plain rectangle, so a missing
/// icon never hides a button.
/// </summary>
public sealed class Image : Graphic
{
    public string? Sprite;
    /// <summary>Corner radius in reference pixels (clamped to half the shorter side).</summary>
    public float CornerRadius;
    /// <summary>Optional darker band along the bottom edge, in reference pixels: gives buttons depth.</summary>
    public float Bevel;
    /// <summary>Optional vertical gradient: when set, the fill runs from Color at the top to this at the bottom.</summary>
    public Color? GradientBottom;

    internal override void Draw(IUiPainter painter, UiRect rect, float scale)
    {
        var c = DrawColor(Color);
        if (c.A <= 0.001f) return;
        var runtime = Sprite != null ? RuntimeOrNull : null;
        if (runtime != null)
        {
            // A model's picture first: a gun template added later takes over from a drawn stand-in.
            if (runtime.FindSystem<ModelPictures>() is { } pictures && pictures.TryGet(Sprite!, out var picture))
            {
                painter.Picture(picture, rect, c);
                return;
            }
            if (runtime.FindSystem<Sprites>() is { } sprites && sprites.TryGet(Sprite!, out var art))
            {
                art(painter, rect, c);
                return;
            }
        }
        float radius = MathF.Min(CornerRadius * scale, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (Bevel > 0f)
        {
            var dark = new Color(c.R * 0.65f, c.G * 0.65f, c.B * 0.65f, c.A);
            painter.Rect(rect, dark, radius);
            float b = Bevel * scale;
            rect = new UiRect(rect.X, rect.Y + b, rect.Width, MathF.Max(0f, rect.Height - b));
        }
        if (GradientBottom is Color bottom && radius <= 0f)
        {
            painter.Gradient(rect, c, DrawColor(bottom));
            return;
        }
        painter.Rect(rect, c, radius);
    }
}
