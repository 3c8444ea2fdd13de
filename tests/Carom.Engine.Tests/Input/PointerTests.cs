/*
 * Drives the pointer through a scripted source or through injected samples, runs whole frames, and
 * checks what game code would then read. A script is parsed up front, which rejects malformed
 * lines, too many events and unsuitable files. It is then played by frame number, and only there
 * can a tap fail for want of its button. The inherited Rt is the runtime under test and Frames
 * advances it, so state read after Frames(n) belongs to the n-th frame run. One test builds
 * further runtimes to vary the window size and afterwards makes Rt current again.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Input;
using Carom.Engine.Tests.Core;

namespace Carom.Engine.Tests.Input;

public sealed class PointerTests : RuntimeTest
{
    /// <summary>
    /// The gaps between the event frames 2, 4 and 6 matter: on frames 3 and 5 nothing is scripted,
    /// so the button must stay held while the axis drops back to 0.
    /// </summary>
    [Fact]
    public void ScriptedDrag_GivesPressedHeldReleased()
    {
        Rt.Pointer.Source = ScriptedInput.Parse("""
            # a drag upward
            2 down 100 100
            4 move 100 300
            6 up 100 300
            """);
        // An entry reads frame:flags:Y:axis. The axis is the change in Y since the frame before,
        // so frame 4 gives 300 - 100 = 200, and the press on frame 2 gives 100 because the pointer
        // came from 0. Held is already set on the press frame and is gone on the release frame.
        var seen = new List<string>();
        for (int f = 1; f <= 7; f++)
        {
            Frames(1);
            var p = Rt.Pointer;
            seen.Add($"{f}:{(p.Pressed ? "P" : "")}{(p.Held ? "H" : "")}{(p.Released ? "R" : "")}:{p.Position.Y}:{p.GetAxis("Mouse Y")}");
        }
        Assert.Equal(new[] { "1::0:0", "2:PH:100:100", "3:H:100:0", "4:H:300:200", "5:H:300:0", "6:R:300:0", "7::300:0" }, seen);
    }

    // The reference screen scales uniformly into the window's centre, as the level's framing
    // and the screens do, so a drag keeps its angle and a tap lands on the same spot of the scene
    // at any window shape (a stretched mapping turned every scripted aim on 540 x 1200 and 960 x 960).
    [Theory]
    [InlineData(1080, 1920, 540f, 960f)]
    [InlineData(540, 1200, 270f, 600f)]
    [InlineData(960, 960, 480f, 480f)]
    public void ScriptCoordinates_ScaleUniformlyIntoTheWindowsCentre(int w, int h, float cx, float cy)
    {
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = w, ScreenHeight = h });
        // 270,480 is the middle of the 540 x 960 reference screen. On 540 x 1200 the scale is
        // min(1, 1.25) = 1 with 120 spare pixels above and below, so Y becomes 480 + 120 = 600. On
        // 960 x 960 the scale is 1 and the 420 spare pixels in width put X at 270 + 210 = 480.
        rt.Pointer.Source = ScriptedInput.Parse("1 down 270 480\n2 move 500 500");
        rt.Frame(1f / 60f);
        Assert.Equal(new Vector2(cx, cy), rt.Pointer.Position);
        rt.Frame(1f / 60f);
        // The script moves by 230,20. A uniform scale changes the length of that drag but not its
        // angle, so one expected angle serves all three windows.
        var drag = rt.Pointer.Position - new Vector2(cx, cy);
        Assert.Equal(MathF.Atan2(20f, 230f), MathF.Atan2(drag.Y, drag.X), 4);
        rt.Shutdown();
        // The inherited runtime must be current again before the test ends, since this test ran
        // frames on another one and shut it down.
        Rt.MakeCurrent();
    }

    [Theory]
    [InlineData("x down 1 2", "line 1: \"x\" is not a frame number")]
    [InlineData("1 jump 1 2", "line 1: unknown event \"jump\"")]
    [InlineData("\n1 down 1", "line 2: \"down\" needs X and Y")]
    [InlineData("1 down a 2", "line 1: \"a\" is not a number")]
    [InlineData("1 tap", "line 1: \"tap\" needs one button name")]
    [InlineData("1 up 1e20 400", "line 1: x 1e20 is far outside the window (x runs from -540 to 1080)")]
    [InlineData("1 down 270 -1e20", "line 1: y -1e20 is far outside the window (y runs from -960 to 1920)")]
    [InlineData("1 move 1081 0", "line 1: x 1081 is far outside the window")]
    public void BadScriptLines_NameTheLineAndTheProblem(string text, string expected)
    {
        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Parse(text, "s.txt"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("s.txt", e.Message);
    }

    [Fact]
    public void Scripts_AreBounded_InEventsAndInBytes()
    {
        var many = string.Concat(Enumerable.Repeat("1 move 1 1\n", ScriptedInput.MaxEvents + 1));
        var e = Assert.Throws<InputScriptException>(() => ScriptedInput.Parse(many, "s.txt"));
        Assert.Equal($"s.txt line {ScriptedInput.MaxEvents + 1}: more than {ScriptedInput.MaxEvents} events", e.Message);
        // One script line is 11 characters with its newline, so cutting 11 leaves exactly
        // MaxEvents lines. That shows the limit itself is still accepted.
        Assert.Equal(ScriptedInput.MaxEvents, ScriptedInput.Parse(many[..^11], "s.txt").Events.Count);

        var path = Path.GetTempFileName();
        try
        {
            // Setting the length makes a file one byte over the limit without writing 4 MB of
            // script text.
            using (var f = File.Create(path)) f.SetLength(4 * 1024 * 1024 + 1);
            e = Assert.Throws<InputScriptException>(() => ScriptedInput.Load(path));
            Assert.Contains("more than the 4194304 bytes allowed", e.Message);
            // A device never ends; it is refused, not read until memory runs out.
            e = Assert.Throws<InputScriptException>(() => ScriptedInput.Load("/dev/zero"));
            Assert.Contains("is not a regular file", e.Message);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Tap_OnAMissingButton_IsAnErrorNamingIt()
    {
        // Parsing accepts the unknown button name. The locator is asked when the tap's frame
        // comes, so two frames pass quietly and the third throws.
        var script = ScriptedInput.Parse("3 tap Claim");
        script.ButtonLocator = _ => null;
        Rt.Pointer.Source = script;
        Frames(2);
        var e = Assert.Throws<InputScriptException>(() => Frames(1));
        Assert.Contains("no active button named \"Claim\"", e.Message);
    }
}

public sealed class PointerInjectTests : RuntimeTest
{
    /// <summary>
    /// An injected sample waits for the next frame. Pressed lasts for that one frame, while Held
    /// carries on without a further sample until one with Down = false arrives.
    /// </summary>
    [Fact]
    public void InjectedPress_BetweenFrames_ReadsAsPressedOnTheNextFrame()
    {
        Frames(1);
        Rt.Pointer.Inject(new PointerSample { Down = true, Position = new System.Numerics.Vector2(10, 20) });
        Frames(1);
        Assert.True(Rt.Pointer.Pressed);
        Frames(1);
        Assert.False(Rt.Pointer.Pressed);
        Assert.True(Rt.Pointer.Held);
        Rt.Pointer.Inject(new PointerSample { Down = false, Position = new System.Numerics.Vector2(10, 20) });
        Frames(1);
        Assert.True(Rt.Pointer.Released);
    }
}
