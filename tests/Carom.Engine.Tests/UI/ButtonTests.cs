/*
 * Drives a UI button with scripted pointer input through whole runtime frames and checks clicks,
 * looks and what the rest of the scene sees of the pointer. The constructor builds a runtime, a
 * canvas and the Claim button, whose first handler counts into clicks; xUnit creates a new
 * instance for each test, so these start fresh. Run installs a script as the pointer's source and
 * advances the frames, after which a test reads the counters, the button's state or a
 * PointerWatcher's log.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Input;
using Carom.Engine.UI;

namespace Carom.Engine.Tests.UI;

public sealed class ButtonTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions { ScreenWidth = 1080, ScreenHeight = 1920, StoragePath = Path.GetTempPath() });
    readonly Canvas canvas;
    readonly Button claim;
    /// <summary>
    /// Raised only by the handler the constructor adds, so it stops counting once that listener is
    /// removed.
    /// </summary>
    int clicks;

    public ButtonTests()
    {
        canvas = UiBuild.Canvas(rt.Scenes.CreateEmpty("UI"));
        claim = UiBuild.Button(canvas.Transform, "Claim", "Claim", UiBuild.Centre, new Vector2(0, -200), new Vector2(300, 90), Color.Green);
        claim.OnClick.AddListener(() => clicks++);
    }

    public void Dispose() => rt.Shutdown();

    /// <summary>
    /// Every line must be a frame number, a space and a command. With 6 frames already run, "2 tap
    /// Claim" becomes "8 tap Claim", which lets a test call Run repeatedly. The frames argument has
    /// to reach past the script's last line, or the rest is not played.
    /// </summary>
    void Run(string script, int frames)
    {
        // Frames in the script count from the current frame, as if it were the run's own script.
        int at = rt.Clock.FrameCount;
        var lines = script.Split('\n').Select(l => { var p = l.Split(' ', 2); return $"{int.Parse(p[0]) + at} {p[1]}"; });
        var input = ScriptedInput.Parse(string.Join('\n', lines));
        // Lets a script tap a button by its name instead of by coordinates.
        input.ButtonLocator = rt.GetSystem<UiSystem>().LocateButton;
        rt.Pointer.Source = input;
        for (int i = 0; i < frames; i++) rt.Frame(1f / 60f);
    }

    [Fact]
    public void Tap_RunsTheHandlersOnce_AtTheButtonsScaledCentre()
    {
        var seen = new List<Vector2>();
        claim.OnClick.AddListener(() => seen.Add(rt.Pointer.Position));
        Run("2 tap Claim", 6);
        Assert.Equal(1, clicks);
        // The canvas is drawn at twice its units here: the offset of -200 becomes -400 pixels from
        // the screen's centre (540, 960), giving (540, 560). Scripts that press at 270 280 mean
        // this same point in canvas units.
        Assert.Equal(new[] { new Vector2(540, 560) }, seen);
    }

    [Fact]
    public void NonInteractableButton_IgnoresTheTap_AndLooksOff()
    {
        claim.Interactable = false;
        Run("2 tap Claim", 6);
        Assert.Equal(0, clicks);
        var painter = new RecordingPainter();
        canvas.Draw(painter);
        Assert.Contains("rect (0.2, 0.75, 0.2, 0.6)", painter.Calls);
    }

    [Theory]
    [InlineData("2 down 270 280\n5 up 270 280", 1)]     // press and release on the button
    [InlineData("2 down 270 280\n4 move 270 800\n5 up 270 800", 0)] // dragged off before release
    [InlineData("2 down 270 800\n4 move 270 280\n5 up 270 280", 0)] // press began elsewhere
    public void AClick_NeedsPressAndReleaseOverTheButton(string script, int expected)
    {
        Run(script, 8);
        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void AHeldButton_LooksPressedOnlyWhileThePointerIsOverIt()
    {
        // Stops after frame 3, with the press of frame 2 still down; the script stays installed,
        // so the plain Frame calls below play its move.
        Run("2 down 270 280\n5 move 270 800\n9 up 270 800", 3);
        Assert.True(claim.LooksPressed);
        rt.Frame(1f / 60f);
        rt.Frame(1f / 60f); // frame 5: dragged off, still held
        Assert.True(rt.Pointer.ScreenHeld);
        Assert.False(claim.LooksPressed);
    }

    [Fact]
    public void AWidgetOnTop_BlocksTheButtonBeneath_AndAHigherCanvasWinsOverALowerOne()
    {
        var top = UiBuild.Canvas(rt.Scenes.CreateEmpty("Top"), "Top", sortOrder: 5);
        var overlay = UiBuild.Backdrop(top.Transform, "Dim", Color.Black.WithAlpha(0.5f));
        Run("2 tap Claim", 6);
        Assert.Equal(0, clicks);
        // With the overlay gone the same tap gets through, which shows that it was the overlay
        // that blocked the first one.
        overlay.SceneObject.SetActive(false);
        Run("2 tap Claim", 6);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void RemoveAllListeners_LeavesNothingToRun_AndHandlersMayChangeTheListWhileClicking()
    {
        int second = 0;
        // The first tap runs the counting handler, then this one, which replaces the whole list.
        // The handler it adds must wait for the next click: after two taps second is 1, not 2.
        claim.OnClick.AddListener(() => { claim.OnClick.RemoveAllListeners(); claim.OnClick.AddListener(() => second++); });
        Run("2 tap Claim\n10 tap Claim", 14);
        Assert.Equal(1, clicks);
        Assert.Equal(1, second);
        claim.OnClick.RemoveAllListeners();
        Run("2 tap Claim", 6);
        Assert.Equal(1, second);
    }

    [Theory]
    // A tap, and a press on the button dragged off it (no click, still the screen's).
    [InlineData("2 tap Claim", 1, "")]
    [InlineData("2 down 270 280\n3 move 270 800\n5 up 270 800", 0, "")]
    // A press beside the button is the world's, even when it ends on the button.
    [InlineData("2 down 270 800\n3 move 270 280\n5 up 270 280", 0, "pressed 2 held 2 held 3 held 4 released 5")]
    public void APressThatBeginsOnAButton_NeverReachesTheWorld(string script, int expectedClicks, string worldSees)
    {
        // The frames in the expected text match the script's because no frame has run before it.
        // The press frame logs both "pressed" and "held", the release frame only "released".
        var log = new List<string>();
        var watcher = new SceneObject("Watcher");
        watcher.AddComponent(new PointerWatcher { Log = log });
        rt.Scenes.ActiveScene.Add(watcher);
        Run(script, 7);
        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(worldSees, string.Join(' ', log));
    }

    [Fact]
    public void AHiddenButton_ClaimsNoPress()
    {
        claim.SceneObject.SetActive(false);
        var log = new List<string>();
        var watcher = new SceneObject("Watcher");
        watcher.AddComponent(new PointerWatcher { Log = log });
        rt.Scenes.ActiveScene.Add(watcher);
        // The press lands where the button would be, and now the world gets all of it.
        Run("2 down 270 280\n3 up 270 280", 5);
        Assert.Equal("pressed 2 held 2 released 3", string.Join(' ', log));
    }

    [Fact]
    public void ClonedButtons_HaveTheirOwnHandlers()
    {
        var copy = rt.Instantiate(claim.SceneObject, canvas.Transform).GetComponent<Button>()!;
        copy.SceneObject.Name = "Copy";
        int copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);
        // Clears the template after cloning. The copy still raises clicks, so its list is separate
        // and not shared with the template's.
        claim.OnClick.RemoveAllListeners();
        Run("2 tap Copy", 6);
        Assert.Equal(1, copyClicks);
        Assert.Equal(1, clicks); // the handler copied from the template came along
    }

    /// <summary>
    /// Records the pointer as an ordinary Behaviour sees it. Log must be set before the first
    /// Update that finds the pointer pressed, held or released.
    /// </summary>
    sealed class PointerWatcher : Behaviour
    {
        public List<string>? Log;
        protected override void Update()
        {
            var p = Runtime.Current.Pointer;
            if (p.Pressed) Log!.Add($"pressed {Time.FrameCount}");
            if (p.Held) Log!.Add($"held {Time.FrameCount}");
            if (p.Released) Log!.Add($"released {Time.FrameCount}");
        }
    }
}
