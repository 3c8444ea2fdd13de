using System.Numerics;

namespace Carom.Engine.Input;

/// <summary>
/// The presses and releases a device reported between two frames, in the order they came, handed
/// to the pointer one per frame. A click shorter than a frame (press and release both before the
/// next frame starts) would otherwise be seen as nothing at all: with it the press falls on one
/// frame and the release on the next, so buttons and guns see every click, in order.
/// </summary>
public sealed class ButtonTransitions
{
    readonly Queue<(bool down, Vector2 position)> pending = new();
    bool lastDown;

    /// <summary>The button state once every reported change has been handed on.</summary>
    public bool Down => lastDown;
    public int Pending => pending.Count;

    /// <summary>Notes a press (down true) or release at a position; a repeat of the state is ignored.</summary>
    public void Add(bool down, Vector2 position)
    {
        if (down == lastDown) return;
        lastDown = down;
        pending.Enqueue((down, position));
    }

    /// <summary>Puts the oldest change not yet handed on into this frame's sample; false when none is left.</summary>
    public bool TakeOne(ref PointerSample sample)
    {
        if (pending.Count == 0) return false;
        var (down, position) = pending.Dequeue();
        sample.Down = down;
        sample.Position = position;
        return true;
    }

    public void Clear()
    {
        pending.Clear();
        lastDown = false;
    }
}
