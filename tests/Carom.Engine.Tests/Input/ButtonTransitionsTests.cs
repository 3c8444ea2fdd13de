/*
 * Checks that button changes arriving between frames are handed out one per frame, so quick clicks
 * are not lost. Device stands in for a window: tests add events to its ButtonTransitions, and the
 * runtime's pointer samples it as its Source. Run then steps the frames and writes down what the
 * pointer reported.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Input;
using Carom.Engine.Tests.Core;

namespace Carom.Engine.Tests.Input;

public sealed class ButtonTransitionsTests : RuntimeTest
{
    /// <summary>A device whose events arrive between frames, as a window's do.</summary>
    sealed class Device : IPointerSource
    {
        public readonly ButtonTransitions Events = new();
        public PointerSample Sample(int frame, Pointer pointer)
        {
            // The sample starts from the current state and position; TakeOne then puts a waiting
            // change into it, if there is one.
            var s = new PointerSample { Down = Events.Down, Position = pointer.Position };
            Events.TakeOne(ref s);
            return s;
        }
    }

    string Run(Device d, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            Frames(1);
            var p = Rt.Pointer;
            // P is pressed, H held and R released, with the x position added on frames with a
            // change. An idle frame becomes "-".
            seen.Add((p.ScreenPressed ? "P" : "") + (p.ScreenHeld ? "H" : "") + (p.ScreenReleased ? "R" : "") + (p.ScreenPressed || p.ScreenReleased ? $"@{p.Position.X}" : ""));
        }
        return string.Join(' ', seen.Select(s => s.Length == 0 ? "-" : s));
    }

    [Fact]
    public void PressesAndReleasesWithinOneFrame_EachGetAFrame_InOrder()
    {
        var d = new Device();
        Rt.Pointer.Source = d;
        Frames(1);
        // A quick click between two frames, then a double click between two others.
        d.Events.Add(true, new Vector2(10, 0));
        d.Events.Add(false, new Vector2(11, 0));
        Assert.Equal("PH@10 R@11 -", Run(d, 3));
        d.Events.Add(true, new Vector2(20, 0));
        d.Events.Add(false, new Vector2(20, 0));
        d.Events.Add(true, new Vector2(30, 0));
        d.Events.Add(false, new Vector2(31, 0));
        Assert.Equal("PH@20 R@20 PH@30 R@31 -", Run(d, 5));
        // A slow press keeps its frames as before; a repeated state adds nothing.
        d.Events.Add(true, new Vector2(40, 0));
        d.Events.Add(true, new Vector2(41, 0));
        // The repeated press at 41 is dropped: one P, at 40, then plain holding.
        Assert.Equal("PH@40 H H", Run(d, 3));
        d.Events.Add(false, new Vector2(42, 0));
        Assert.Equal("R@42 -", Run(d, 2));
    }
}
