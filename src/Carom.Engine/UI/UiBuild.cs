using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Engine.UI;

/// <summary>
/// Shorthands for building screens in code: each makes a child object with a rectangle and one
/// widget, placed by anchor point, position and size in reference pixels.
/// </summary>
public static class UiBuild
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 TopCentre = new(0.5f, 1f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A canvas root object, live at once in the given scene.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        scene.Add(obj);
        return c;
    }

    /// <summary>A canvas root object not yet in a scene (a template or a screen to add later).</summary>
    public static Canvas DetachedCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty widget object (a group or a screen) with a rectangle.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    /// <summary>An empty widget stretched over its parent.</summary>
    public static RectTransform Fill(Transform parent, string name, float margin = 0f)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<RectTransform>().Stretch(margin, margin, margin, margin);
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0f, string? sprite = null)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A full-parent image (backgrounds, dimmers).</summary>
    public static Image Backdrop(Transform parent, string name, Color color)
    {
        var rt = Fill(parent, name);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static TextLabel Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var t = rt.SceneObject.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        return t;
    }

    /// <summary>A rounded button with a bevel and a centred label (the label is the first text below the button).</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize = 34f, Color? textColor = null)
    {
        var img = Image(parent, name, anchor, position, size, color, MathF.Min(size.X, size.Y) * 0.3f);
        img.Bevel = 6f;
        var b = img.SceneObject.AddComponent<Button>();
        var t = Text(img.Transform, "Label", label, Centre, new Vector2(0, 3f), size, fontSize, textColor ?? Color.White);
        t.RaycastTarget = false;
        return b;
    }

    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float value)
    {
        var rt = Rect(parent, name, anchor, position, size);
        var s = rt.SceneObject.AddComponent<Slider>();
        s.MaxValue = max;
        s.MinValue = min;
        s.Value = value;
        return s;
    }
}
