using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Input;
using Carom.Engine.Kits;

namespace Carom.Engine.UI;

/// <summary>
/// Pointer to buttons, once per frame in the late phase: a press picks the topmost button under
/// the pointer (the canvas of highest sort order first; within it the last drawn target), and
/// the release clicks it if the pointer is still over it. Also lets the input script's
/// <c>tap NAME</c> find buttons by name.
/// </summary>
public sealed class UiSystem : IFrameSystem, IPressClaim
{
    readonly List<Canvas> canvases = new();
    Runtime? runtime;
    Button? pressed;
    Func<string, Vector2?>? locator;

    public int Order => FrameOrder.Ui;

    /// <summary>The soft tick every button answers a click with (the game's; none when null).</summary>
    public Sound? ClickSound { get; set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    public void Attach(Runtime rt)
    {
        runtime = rt;
        rt.Pointer.PressClaim = this;
        HookScript();
    }

    /// <summary>A press that lands on a shown button is the button's, never the world's.</summary>
    public bool ClaimsPress(Vector2 screenPoint) => ButtonAt(screenPoint) != null;

    internal void AddCanvas(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        HookScript();
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal void Release(Button b)
    {
        if (pressed == b) pressed = null;
        b.LooksPressed = false;
    }

    void HookScript()
    {
        if (runtime?.Pointer.Source is ScriptedInput s && s.ButtonLocator == null)
            s.ButtonLocator = locator ??= LocateButton;
    }

    /// <summary>Centre in screen pixels (bottom-left origin) of the active button named so; null when none.</summary>
    public Vector2? LocateButton(string name)
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var b = c.FindButton(name);
            if (b == null) continue;
            var rt = b.GetComponent<RectTransform>();
            if (rt == null) continue;
            return rt.ScreenRect.Center;
        }
        return null;
    }

    /// <summary>The button a press at this point would pick, null when none (or something else is on top).</summary>
    public Button? ButtonAt(Vector2 screenPoint)
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.HitTest(screenPoint, out var b)) return b;
        }
        return null;
    }

    void SortCanvases()
    {
        // Insertion sort: stable (equal orders keep the order they were enabled in) and no allocation.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    public void LateFrame(float dt)
    {
        var rt = runtime;
        if (rt == null) return;
        HookScript();
        var p = rt.Pointer;
        if (pressed != null && !pressed.Exists()) pressed = null;
        if (p.ScreenPressed)
        {
            if (pressed != null) pressed.LooksPressed = false;
            var b = ButtonAt(p.Position);
            pressed = b != null && b.Interactable ? b : null;
        }
        if (pressed == null) return;
        bool over = ButtonAt(p.Position) == pressed;
        if (p.ScreenHeld)
        {
            pressed.LooksPressed = over;
            return;
        }
        // Released (or the press was lost): a click only when the release is over the same button.
        var clicked = pressed;
        pressed = null;
        clicked.LooksPressed = false;
        if (over && clicked.Interactable && clicked.IsActiveAndEnabled)
        {
            if (ClickSound != null) rt.GetSystem<SoundBank>().Play(ClickSound, 0.5f);
            clicked.OnClick.Invoke();
        }
    }

    public void Dispose()
    {
        canvases.Clear();
        pressed = null;
    }
}
