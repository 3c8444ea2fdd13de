using Carom.Engine.Graphics;

namespace Carom.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, drawn as a rounded progress bar. The value is kept
/// inside the range at every change, including a change of the range itself (a maximum set
/// below the minimum counts as the minimum).
/// </summary>
public sealed class Slider : Graphic
{
    float min, max = 1f, value;

    public Color BackgroundColor = new(0f, 0f, 0f, 0.35f);
    public Color FillColor = Color.FromHex("#FFC83D");
    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers;

    public event Action<float>? ValueChanged;

    public Slider() => RaycastTarget = false;

    public float MinValue
    {
        get => min;
        set { min = value; Value = this.value; }
    }

    public float MaxValue
    {
        get => max;
        set { max = value; Value = this.value; }
    }

    public float Value
    {
        get => value;
        set
        {
            float v = float.IsFinite(value) ? value : min;
            if (WholeNumbers) v = MathF.Round(v);
            v = Math.Clamp(v, min, MathF.Max(min, max));
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>0 at the minimum, 1 at the maximum (0 when the range is empty).</summary>
    public float NormalizedValue => max > min ? (value - min) / (max - min) : 0f;

    internal override void Draw(IUiPainter painter, UiRect rect, float scale)
    {
        var bg = DrawColor(BackgroundColor);
        var fill = DrawColor(FillColor.WithAlpha(FillColor.A * Color.A));
        float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        painter.Rect(rect, bg, radius);
        float pad = MathF.Min(rect.Height * 0.15f, 4f * scale);
        var inner = rect.Inset(pad);
        float w = inner.Width * NormalizedValue;
        if (w <= 0.5f) return;
        // Keep the fill at least as wide as it is tall so its rounded ends never fold over.
        w = MathF.Max(w, MathF.Min(inner.Height, inner.Width));
        var bar = new UiRect(inner.X, inner.Y, w, inner.Height);
        painter.Rect(bar, fill, inner.Height * 0.5f);
        var shine = new UiRect(bar.X + bar.Height * 0.3f, bar.Y + bar.Height * 0.55f, MathF.Max(0f, bar.Width - bar.Height * 0.6f), bar.Height * 0.22f);
        if (shine.Width > 0) painter.Rect(shine, new Color(1f, 1f, 1f, 0.25f * fill.A), shine.Height * 0.5f);
    }
}
