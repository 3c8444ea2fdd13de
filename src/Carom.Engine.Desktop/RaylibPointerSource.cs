using System.Numerics;
using Carom.Engine.Input;
using Raylib_cs;

namespace Carom.Engine.Desktop;

/// <summary>The window's mouse (and touches where the platform has them) as the game's pointer, y flipped to a bottom-left origin.</summary>
public sealed class RaylibPointerSource : IPointerSource
{
    Vector2 lastTouch;
    bool hadTouch;

    public PointerSample Sample(int frame, Pointer pointer)
    {
        int h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        var sample = new PointerSample
        {
            Down = Raylib.IsMouseButtonDown(MouseButton.Left),
            Position = new Vector2(m.X, h - m.Y),
            TouchCount = Raylib.GetTouchPointCount(),
        };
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
}
