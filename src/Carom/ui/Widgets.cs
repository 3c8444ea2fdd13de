using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// Small helpers that build the main scene's screens in code: rectangles, panels, labels, buttons
/// and sliders on the 540 x 960 reference canvas, in the game's one palette.
/// </summary>
internal static class Widgets
{
    // The palette every screen shares.
    public static readonly Color Ink = Color.FromHex("#141A2E");
    public static readonly Color Panel = Color.FromHex("#24305A");
    public static readonly Color PanelEdge = Color.FromHex("#3A4A82");
    public static readonly Color Text = Color.FromHex("#FFFFFF");
    public static readonly Color Muted = Color.FromHex("#B8C2E6");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Green = Color.FromHex("#2FBF71");
    public static readonly Color Blue = Color.FromHex("#3F7CF2");
    public static readonly Color Red = Color.FromHex("#F2545B");
    public static readonly Color Grey = Color.FromHex("#6B7394");

    /// <summary>A rectangle anchored at one point of its parent (0..1 each way), offset in reference pixels.</summary>
    public static SceneObject Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.Layer = Layers.UI;
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    /// <summary>A rectangle that covers its whole parent.</summary>
    public static SceneObject Stretch(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.Layer = Layers.UI;
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = Vector2.Zero;
        r.SizeDelta = Vector2.Zero;
        return o;
    }

    /// <summary>Corner radii: a rounded card or button, and a disc (clamped to half the shorter side).</summary>
    public const float Round = 14f, Circle = 9999f;

    public static Image Fill(SceneObject o, Color color, float cornerRadius = 0f)
    {
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static SceneObject Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var o = Rect(name, parent, anchor, position, size);
        Fill(o, color, cornerRadius);
        return o;
    }

    public static TextLabel Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string text, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var o = Rect(name, parent, anchor, position, size);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = align;
        return label;
    }

    /// <summary>A coloured button with a centred caption (the caption is the button's first label).</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        string caption, Color color, float fontSize = 30f)
    {
        var o = Rect(name, parent, anchor, position, size);
        Fill(o, color, Round).Bevel = 6f;
        var button = o.AddComponent<Button>();
        Label("Caption", o.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, caption, fontSize, Text);
        return button;
    }

    /// <summary>A dimmed full-screen backdrop with a centred panel; returns the panel.</summary>
    /// <remarks>Without <paramref name="intro"/> the caller adds the screen's <see cref="ScreenIntro"/>
    /// itself, after the behaviours whose opening builds what it should fade in.</remarks>
    public static SceneObject Modal(SceneObject screen, Vector2 panelSize, float panelY = 0f, bool intro = true)
    {
        Fill(Stretch("Backdrop", screen.Transform), Ink.WithAlpha(0.82f));
        var edge = Box("PanelEdge", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, panelY), panelSize + new Vector2(8f, 8f), PanelEdge, Round);
        var panel = Box("Panel", edge.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize, Panel, Round);
        if (intro) screen.AddComponent<ScreenIntro>().Pop = edge.Transform;
        return panel;
    }

    public static Slider Slider(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var o = Rect(name, parent, anchor, position, size);
        var slider = o.AddComponent<Slider>();
        slider.BackgroundColor = Ink;
        slider.FillColor = fill;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 0f;
        return slider;
    }

    /// <summary>One of the canvas's drawn pictures ("video", "coin", "needle"...), tinted.</summary>
    public static SceneObject Icon(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string sprite, Color tint)
    {
        var o = Rect(name, parent, anchor, position, size);
        Fill(o, tint).Sprite = sprite;
        return o;
    }

    /// <summary>A coin: a gold disc with a darker rim.</summary>
    public static SceneObject Coin(string name, Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var o = Box(name, parent, anchor, position, new Vector2(size, size), Color.FromHex("#D99A1E"), Circle);
        Box("Face", o.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.74f, size * 0.74f), Gold, Circle);
        return o;
    }
}
