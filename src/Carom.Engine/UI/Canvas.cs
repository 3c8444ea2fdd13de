using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Hosting;

namespace Carom.Engine.UI;

/// <summary>
/// The root of a screen: everything below it with a <see cref="RectTransform"/> is laid out in
/// reference pixels of a 540 x 960 portrait screen and drawn over the 3D view.
///
/// Scaling: the reference size is scaled by the smaller of the two ratios (window width / 540,
/// window height / 960), so the whole reference screen always fits and nothing is cut off. The
/// canvas itself spans the whole window: on a window wider (or taller) than 9:16 it has more
/// reference pixels across (or up), and widgets anchored to an edge or corner stay on it. On 9:16
/// windows (360 x 640, 1080 x 1920) the mapping is a plain uniform scale.
///
/// Canvases draw in <see cref="SortOrder"/> order (higher on top) and the topmost one under the
/// pointer takes a press; within a canvas later children draw over earlier ones.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 540f, ReferenceHeight = 960f;

    int sortOrder;
    Action<IUiPainter>? drawAction;
    bool layerAdded;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (layerAdded)
            {
                RemoveLayer();
                AddLayer();
            }
        }
    }

    /// <summary>Screen size in pixels, as the host reports it.</summary>
    public static Vector2 ScreenSize
    {
        get
        {
            var p = Runtime.Current.Pointer;
            return new Vector2(p.ScreenWidth, p.ScreenHeight);
        }
    }

    /// <summary>Pixels per reference pixel.</summary>
    public static float ScaleFactorFor(Vector2 screen) =>
        MathF.Max(1e-4f, MathF.Min(screen.X / ReferenceWidth, screen.Y / ReferenceHeight));

    public float ScaleFactor => ScaleFactorFor(ScreenSize);

    /// <summary>The canvas in reference pixels: at least 540 x 960, more along the window's longer side.</summary>
    public UiRect LayoutRect
    {
        get
        {
            var screen = ScreenSize;
            float s = ScaleFactorFor(screen);
            return new UiRect(0, 0, screen.X / s, screen.Y / s);
        }
    }

    internal UiMap ScreenMap
    {
        get
        {
            float s = ScaleFactor;
            return new UiMap(new Vector2(s, s), Vector2.Zero);
        }
    }

    /// <summary>Reference pixels to screen pixels (bottom-left origin).</summary>
    public Vector2 ToScreen(Vector2 reference) => ScreenMap.Apply(reference);

    protected override void OnEnable()
    {
        Runtime.GetSystem<UiSystem>().AddCanvas(this);
        AddLayer();
    }

    protected override void OnDisable()
    {
        Runtime.FindSystem<UiSystem>()?.RemoveCanvas(this);
        RemoveLayer();
    }

    void AddLayer()
    {
        drawAction ??= DrawToWindow;
        Runtime.GetSystem<ScreenLayers>().Add(sortOrder, drawAction);
        layerAdded = true;
    }

    void RemoveLayer()
    {
        if (!layerAdded || drawAction == null) return;
        RuntimeOrNull?.FindSystem<ScreenLayers>()?.Remove(drawAction);
        layerAdded = false;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        drawAction = null;
        layerAdded = false;
    }

    void DrawToWindow(IUiPainter painter)
    {
        if (!this.Exists() || !IsActiveAndEnabled) return;
        Draw(painter);
    }

    /// <summary>Draws every active widget of this canvas, in child order.</summary>
    public void Draw(IUiPainter painter)
    {
        var rect = LayoutRect;
        var map = ScreenMap;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i].SceneObject, rect, map, painter);
    }

    void DrawNode(SceneObject obj, UiRect parentRect, UiMap parentMap, IUiPainter painter)
    {
        // A canvas inside a canvas draws (and takes presses) on its own, in its own sort order.
        if (!obj.ActiveInHierarchy || obj.GetComponent<Canvas>() != null) return;
        var rect = parentRect;
        var map = parentMap;
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null)
        {
            rect = rt.Layout(parentRect);
            var button = obj.GetComponent<Button>();
            float pressScale = button != null && button.LooksPressed ? Button.PressedScale : 1f;
            map = rt.ScaledMap(rect, parentMap, pressScale);
        }
        var screenRect = map.Apply(rect);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) g.Draw(painter, screenRect, map.Scale.Y);
        }
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i].SceneObject, rect, map, painter);
    }

    /// <summary>The topmost press target under a screen point: its button, if it belongs to one.
    /// Returns true when something of this canvas was hit (it then blocks canvases below).</summary>
    internal bool HitTest(Vector2 screenPoint, out Button? button)
    {
        button = null;
        SceneObject? top = null;
        var rect = LayoutRect;
        var map = ScreenMap;
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++) HitNode(kids[i].SceneObject, rect, map, screenPoint, ref top);
        if (top == null) return false;
        for (var t = top.Transform; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled) { button = b; break; }
            if (t.SceneObject == SceneObject) break;
        }
        return true;
    }

    static void HitNode(SceneObject obj, UiRect parentRect, UiMap parentMap, Vector2 p, ref SceneObject? top)
    {
        if (!obj.ActiveInHierarchy || obj.GetComponent<Canvas>() != null) return;
        var rect = parentRect;
        var map = parentMap;
        var rt = obj.GetComponent<RectTransform>();
        if (rt != null)
        {
            rect = rt.Layout(parentRect);
            map = rt.ScaledMap(rect, parentMap);
            if (IsTarget(obj) && map.Apply(rect).Contains(p)) top = obj;
        }
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++) HitNode(kids[i].SceneObject, rect, map, p, ref top);
    }

    static bool IsTarget(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget) return true;
            if (comps[i] is Button b && b.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>The first active, enabled button named so under this canvas (depth-first).</summary>
    internal Button? FindButton(string name)
    {
        var kids = Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var b = FindButtonIn(kids[i].SceneObject, name);
            if (b != null) return b;
        }
        return null;
    }

    static Button? FindButtonIn(SceneObject obj, string name)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.Name == name)
        {
            var b = obj.GetComponent<Button>();
            if (b != null && b.IsActiveAndEnabled) return b;
        }
        var kids = obj.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var b = FindButtonIn(kids[i].SceneObject, name);
            if (b != null) return b;
        }
        return null;
    }
}
