using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Engine.UI;

/// <summary>
/// Something a canvas draws in its widget's rectangle: an image, a slider, a text label.
/// <see cref="Color"/> is the tint and <see cref="Opacity"/> multiplies its alpha (fades change
/// only the opacity, so a tint set by game code survives a fade).
/// </summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;
    float opacity = 1f;

    /// <summary>0..1; multiplies the colour's alpha.</summary>
    public float Opacity
    {
        get => opacity;
        set => opacity = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    /// <summary>Takes pointer presses (and blocks widgets beneath it). Text labels default to off.</summary>
    public bool RaycastTarget = true;

    /// <summary>The tint as drawn: opacity applied, dimmed while a button on the same object is pressed or off.</summary>
    protected Color DrawColor(Color c)
    {
        var button = GetComponent<Button>();
        if (button != null && button.IsActiveAndEnabled)
        {
            if (!button.Interactable) c = new Color(c.R * 0.55f + 0.2f, c.G * 0.55f + 0.2f, c.B * 0.55f + 0.2f, c.A * 0.6f);
            else if (button.LooksPressed) c = new Color(c.R * 0.8f, c.G * 0.8f, c.B * 0.8f, c.A);
        }
        return c.WithAlpha(c.A * opacity);
    }

    /// <summary>Draws into the widget's screen rectangle; scale is pixels per reference pixel.</summary>
    internal abstract void Draw(IUiPainter painter, UiRect rect, float scale);
}
