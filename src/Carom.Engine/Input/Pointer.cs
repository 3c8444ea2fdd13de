using System.Numerics;

namespace Carom.Engine.Input;

/// <summary>What a pointer device reports for one frame.</summary>
public struct PointerSample
{
    public bool Down;
    /// <summary>Pixels, origin at the bottom-left of the window, y up.</summary>
    public Vector2 Position;
    public int TouchCount;
    /// <summary>Movement of the first touch since the last frame, in pixels (y up).</summary>
    public Vector2 TouchDelta;
}

/// <summary>Something that feeds the pointer: the window's mouse, or an input script.</summary>
public interface IPointerSource
{
    PointerSample Sample(int frame, Pointer pointer);
}

/// <summary>Says whether a press that begins at a screen point belongs to the screen's widgets.</summary>
public interface IPressClaim
{
    bool ClaimsPress(Vector2 screenPoint);
}

/// <summary>
/// The primary pointer as the game reads it: pressed this frame, held, released this frame,
/// position in pixels with the origin at the bottom-left (so a drag upward aims upward), the
/// motion axes and touches. Updated once at the start of each frame.
///
/// A press that begins on a button belongs to the screen: <see cref="Pressed"/>, <see cref="Held"/>
/// and <see cref="Released"/> stay false from that press to its release, so no gun (whatever its
/// mode) aims or fires with the tap that opened a panel. The buttons read the
/// <c>Screen...</c> view, which sees every press.
/// </summary>
public sealed class Pointer
{
    PointerSample now, before;
    PointerSample injected;
    bool hasInjected;
    bool claimed;

    public Pointer(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public IPointerSource? Source { get; set; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Decides, at each press, whether it is the screen's (the UI sets it).</summary>
    public IPressClaim? PressClaim { get; set; }

    /// <summary>Pressed this frame, unless the press is the screen's.</summary>
    public bool Pressed => ScreenPressed && !claimed;
    public bool Held => now.Down && !claimed;
    public bool Released => ScreenReleased && !claimed;

    /// <summary>The current (or last) press began on a button and belongs to the screen.</summary>
    public bool PressOnScreen => claimed;

    /// <summary>Every press and release, wherever it began (what buttons read).</summary>
    public bool ScreenPressed { get; private set; }
    public bool ScreenHeld => now.Down;
    public bool ScreenReleased { get; private set; }
    public Vector2 Position => now.Position;
    public Vector2 Delta { get; private set; }
    public int TouchCount => now.TouchCount;
    public Vector2 FirstTouchDelta => now.TouchDelta;

    /// <summary>The motion axes "Mouse X" and "Mouse Y": pointer movement this frame, in pixels.</summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => Delta.X,
        "Mouse Y" => Delta.Y,
        _ => throw new ArgumentException($"unknown input axis \"{name}\"", nameof(name)),
    };

    internal void BeginFrame(int frame)
    {
        before = now;
        if (hasInjected)
        {
            now = injected;
            hasInjected = false;
        }
        else if (Source != null) now = Source.Sample(frame, this);
        else now.TouchDelta = Vector2.Zero;
        ScreenPressed = now.Down && !before.Down;
        ScreenReleased = !now.Down && before.Down;
        // Decided against the screen as last drawn, which is what the player pressed on.
        if (ScreenPressed) claimed = PressClaim?.ClaimsPress(now.Position) ?? false;
        Delta = now.Position - before.Position;
    }

    /// <summary>Sets the state the next frame reads, in place of the source (tests). It holds
    /// until injected again, so pressed and released fall on the frames where the state changes.</summary>
    public void Inject(PointerSample sample)
    {
        injected = sample;
        hasInjected = true;
        Source = null;
    }
}
