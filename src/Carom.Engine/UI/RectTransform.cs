using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.UI;

/// <summary>
/// The rectangle of a screen widget, laid out inside its parent's rectangle (or the canvas):
/// the anchors are fractions of the parent (AnchorMin = AnchorMax pins a point; apart, the
/// rectangle stretches with the parent), SizeDelta is added to the anchored span, and
/// AnchoredPosition moves the pivot away from its anchor point. All lengths are reference
/// pixels of the 540 x 960 canvas, y up.
///
/// The object's transform still counts: its local position (x, y) is added to the anchored
/// position, so code that moves a widget by its local position (a swinging needle) works, and
/// its local scale scales the widget and its children about the pivot (a punched logo).
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>Pins the rectangle to one anchor point with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return this;
    }

    /// <summary>Stretches over the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>The laid-out rectangle before any scale, in the parent's layout space.</summary>
    internal UiRect Layout(UiRect parent)
    {
        var aMin = parent.Min + parent.Size * AnchorMin;
        var aMax = parent.Min + parent.Size * AnchorMax;
        var size = aMax - aMin + SizeDelta;
        var lp = Transform.LocalPosition;
        var pivotPos = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition + new Vector2(lp.X, lp.Y);
        var min = pivotPos - size * Pivot;
        return new UiRect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The child mapping after this widget's own scale about its pivot.</summary>
    internal UiMap ScaledMap(UiRect laidOut, UiMap parent, float extraScale = 1f)
    {
        var ls = Transform.LocalScale;
        var s = new Vector2(ls.X, ls.Y) * extraScale;
        if (s == Vector2.One) return parent;
        var pivot = laidOut.Min + laidOut.Size * Pivot;
        return new UiMap(s * parent.Scale, pivot * (Vector2.One - s) * parent.Scale + parent.Offset);
    }

    /// <summary>Where the widget is on the screen now, in pixels (bottom-left origin); empty when not under a canvas.</summary>
    public UiRect ScreenRect
    {
        get
        {
            if (!Resolve(SceneObject, out var rect, out var map)) return default;
            return map.Apply(rect);
        }
    }

    /// <summary>Walks up to the canvas: the object's laid-out rectangle and the mapping that puts it on the screen.</summary>
    internal static bool Resolve(SceneObject obj, out UiRect rect, out UiMap map)
    {
        var canvas = obj.GetComponent<Canvas>();
        if (canvas != null)
        {
            rect = canvas.LayoutRect;
            map = canvas.ScreenMap;
            return true;
        }
        var parent = obj.Transform.Parent;
        if (parent == null)
        {
            rect = default;
            map = default;
            return false;
        }
        if (!Resolve(parent.SceneObject, out var prect, out var pmap))
        {
            rect = default;
            map = default;
            return false;
        }
        var rt = obj.GetComponent<RectTransform>();
        if (rt == null)
        {
            // A plain object inside a canvas passes its parent's rectangle down.
            rect = prect;
            map = pmap;
            return true;
        }
        var parentMapForSelf = pmap;
        rect = rt.Layout(prect);
        // The widget's own scale applies to itself too, so its drawn rectangle uses the scaled map.
        map = rt.ScaledMap(rect, parentMapForSelf);
        return true;
    }
}
