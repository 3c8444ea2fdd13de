using System.Numerics;
using Carom.Engine.Input;
using Raylib_cs;

namespace Carom.Engine.Desktop;

/// <summary>
/// The window's mouse (and touches where the platform has them) as the game's pointer, y flipped
/// to a bottom-left origin. Every press and release the window receives counts, in order, even two
/// within one frame: they are read as events (X Input 2 raw events on X11, the system's button
/// record on Windows) and handed on one per frame. Without either, Raylib's button state is read.
/// </summary>
public sealed class RaylibPointerSource : IPointerSource, IDisposable
{
    readonly ButtonTransitions clicks = new();
    readonly X11RawClicks? x11 = X11RawClicks.TryOpen();
    readonly Win32Clicks? win32;
    readonly Action<bool> onChange;
    Vector2 position;
    Vector2 lastTouch;
    bool hadTouch;

    public RaylibPointerSource()
    {
        if (x11 == null) win32 = Win32Clicks.TryOpen();
        onChange = Change;
    }

    /// <summary>Events seen while the window is not the player's (unfocused, cursor outside) are dropped.</summary>
    void Change(bool down)
    {
        // A release always counts, so a press that began on the window never sticks.
        if (down && !(Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())) return;
        clicks.Add(down, position);
    }

    public PointerSample Sample(int frame, Pointer pointer)
    {
        int h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        position = new Vector2(m.X, h - m.Y);
        if (x11 != null) x11.Drain(onChange);
        else if (win32 != null) win32.Drain(onChange);
        else clicks.Add(Raylib.IsMouseButtonDown(MouseButton.Left), position);
        var sample = new PointerSample
        {
            Down = clicks.Down,
            Position = position,
            TouchCount = Raylib.GetTouchPointCount(),
        };
        clicks.TakeOne(ref sample);
        if (sample.TouchCount > 0)
        {
            var t = Raylib.GetTouchPosition(0);
            var p = new Vector2(t.X, h - t.Y);
            sample.TouchDelta = hadTouch ? p - lastTouch : Vector2.Zero;
            lastTouch = p;
            hadTouch = true;
        }
        else hadTouch = false;
        return sample;
    }

    public void Dispose() => x11?.Dispose();
}
