using Carom.Engine.Graphics;

namespace Carom.Engine.UI;

/// <summary>
/// Text in a widget's rectangle. The font is a TrueType face found on the system (DejaVu Sans
/// Bold where present), loaded once per drawn pixel size by the window's painter, falling back to
/// the drawing library's built-in font.
/// Only printable ASCII is drawn; other characters show as '?'.
/// </summary>
public sealed class TextLabel : Graphic
{
    public string Text = "";
    /// <summary>Height of the text in reference pixels.</summary>
    public float FontSize = 32f;
    public TextAlign Alignment = TextAlign.Center;
    /// <summary>A soft drop shadow keeps text readable over the 3D view.</summary>
    public bool Shadow = true;
    public Color ShadowColor = new(0f, 0f, 0f, 0.35f);
    /// <summary>A thin rim in the shadow colour all round, for labels over a light sky.</summary>
    public bool Outline;

    public TextLabel() => RaycastTarget = false;

    internal override void Draw(IUiPainter painter, UiRect rect, float scale)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var c = DrawColor(Color);
        if (c.A <= 0.001f) return;
        float size = MathF.Max(1f, FontSize * scale);
        if (Shadow)
        {
            float d = MathF.Max(1f, size * 0.06f);
            var sc = ShadowColor.WithAlpha(ShadowColor.A * c.A);
            painter.Text(Text, new UiRect(rect.X + d * 0.5f, rect.Y - d, rect.Width, rect.Height), size, sc, Alignment);
            if (Outline)
            {
                float o = MathF.Max(1f, size * 0.04f);
                for (int i = 0; i < 4; i++)
                {
                    float ox = (i & 1) == 0 ? -o : o, oy = (i & 2) == 0 ? -o : o;
                    painter.Text(Text, new UiRect(rect.X + ox, rect.Y + oy, rect.Width, rect.Height), size, sc, Alignment);
                }
            }
        }
        painter.Text(Text, rect, size, c, Alignment);
    }
}
