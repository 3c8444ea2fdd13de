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

/// <summary>
/// The primary pointer as the game reads it: pressed this frame, held, released this frame,
/// position in pixels with the origin at the bottom-left (so a drag upward aims upward), the
/// motion axes and touches. Updated once at the start of each frame.
/// </summary>
public sealed class Pointer
{
    PointerSample now, before;
    PointerSample injected;
    bool hasInjected;

    public Pointer(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public IPointerSource? Source { get; set; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public bool Pressed { get; private set; }
    public bool Held => now.Down;
    public bool Released { get; private set; }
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
        Pressed = now.Down && !before.Down;
        Released = !now.Down && before.Down;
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
