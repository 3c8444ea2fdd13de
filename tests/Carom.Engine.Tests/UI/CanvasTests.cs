/*
 * Checks how a canvas lays out widgets for different window sizes and what it asks a painter to
 * draw. Each test gets a runtime and an empty UI scene from Make, places widgets through UiBuild,
 * compares the results with hand-worked numbers and shuts the runtime down at the end. Coordinates
 * start at the bottom left with y upwards, and sizes are given for a 540 x 960 reference screen
 * that the canvas scales to the window. The drawing test passes in a RecordingPainter and compares
 * its list of strings.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.UI;

namespace Carom.Engine.Tests.UI;

public sealed class CanvasTests
{
    /// <summary>
    /// The window size goes in through the options and decides the canvas's scale. The caller must
    /// shut the returned runtime down.
    /// </summary>
    static (Runtime rt, Canvas canvas) Make(int w, int h)
    {
        var rt = new Runtime(new RuntimeOptions { ScreenWidth = w, ScreenHeight = h, StoragePath = Path.GetTempPath() });
        var canvas = UiBuild.Canvas(rt.Scenes.CreateEmpty("UI"));
        return (rt, canvas);
    }

    /// <summary>
    /// Compares to three decimals, because a scale such as 2/3 has no exact float and the products
    /// may differ in their last bits.
    /// </summary>
    static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Theory]
    [InlineData(360, 640, 2f / 3f)]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 1920, 2f)]
    public void NineBySixteenWindows_ScaleTheReferenceScreenUniformly_AndAnchorsHold(int w, int h, float s)
    {
        var (rt, canvas) = Make(w, h);
        var root = canvas.Transform;
        var corner = UiBuild.Rect(root, "Corner", UiBuild.TopRight, new Vector2(-20, -30), new Vector2(100, 50));
        // With the pivot at its top right, the widget's own corner sits 20 left of and 30 below
        // the screen's corner: x = w - (20 + 100)s, y = h - (30 + 50)s. At 360 x 640 that is 280
        // and about 586.7.
        corner.Pivot = new Vector2(1, 1);
        var centre = UiBuild.Rect(root, "Centre", UiBuild.Centre, new Vector2(0, -100), new Vector2(200, 80));
        var bar = UiBuild.Fill(root, "Bar");
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        // The anchors span the full width, so SizeDelta is added to it: -40 leaves 20 free on each
        // side. Both anchors have y = 0, so the height is the plain 60.
        bar.SizeDelta = new Vector2(-40, 60);
        bar.Pivot = new Vector2(0.5f, 0);
        bar.AnchoredPosition = new Vector2(0, 10);

        Assert.Equal(s, canvas.ScaleFactor, 4);
        AssertRect(new UiRect(w - 120 * s, h - 80 * s, 100 * s, 50 * s), corner.ScreenRect);
        AssertRect(new UiRect(w / 2f - 100 * s, h / 2f - 140 * s, 200 * s, 80 * s), centre.ScreenRect);
        AssertRect(new UiRect(20 * s, 10 * s, w - 40 * s, 60 * s), bar.ScreenRect);
        rt.Shutdown();
    }

    [Fact]
    public void AWiderWindow_FitsTheHeight_AndEdgeAnchoredWidgetsStayOnTheirEdges()
    {
        var (rt, canvas) = Make(1200, 960);
        var right = UiBuild.Rect(canvas.Transform, "Right", new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(100, 100));
        var left = UiBuild.Rect(canvas.Transform, "Left", new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(100, 100));
        // The width alone would give 1200 / 540 = 2.22, the height gives 960 / 960 = 1 and is the
        // one used; the spare width goes to the layout rectangle.
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(new UiRect(0, 0, 1200, 960), canvas.LayoutRect);
        Assert.Equal(new Vector2(1140, 480), right.ScreenRect.Center);
        Assert.Equal(new Vector2(60, 480), left.ScreenRect.Center);
        rt.Shutdown();
    }

    [Fact]
    public void ScaleAndLocalPosition_MoveTheWidgetAndItsChildren()
    {
        var (rt, canvas) = Make(540, 960);
        var panel = UiBuild.Rect(canvas.Transform, "Panel", UiBuild.Centre, Vector2.Zero, new Vector2(200, 200));
        var child = UiBuild.Rect(panel.Transform, "Child", UiBuild.TopRight, Vector2.Zero, new Vector2(20, 20));
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        // Panel grows about its centre; the child's centre (at the panel's corner) moves out with it.
        AssertRect(new UiRect(70, 280, 400, 400), panel.ScreenRect);
        Assert.Equal(new Vector2(470, 680), child.ScreenRect.Center);
        panel.Transform.LocalScale = Vector3.One;
        // The local position is an offset from the anchored place: the panel's corner is back at
        // (370, 580), so the child's centre lands on (320, 570).
        child.Transform.LocalPosition = new Vector3(-50, -10, 0);
        Assert.Equal(new Vector2(320, 570), child.ScreenRect.Center);
        rt.Shutdown();
    }

    [Fact]
    public void Draw_VisitsActiveWidgetsInChildOrder_WithOpacityApplied()
    {
        var (rt, canvas) = Make(540, 960);
        var a = UiBuild.Image(canvas.Transform, "A", UiBuild.Centre, Vector2.Zero, new Vector2(10, 10), Color.Red);
        var b = UiBuild.Image(canvas.Transform, "B", UiBuild.Centre, Vector2.Zero, new Vector2(10, 10), Color.Blue);
        var hidden = UiBuild.Image(canvas.Transform, "Hidden", UiBuild.Centre, Vector2.Zero, new Vector2(10, 10), Color.Green);
        hidden.SceneObject.SetActive(false);
        a.Opacity = 0.5f;
        var painter = new RecordingPainter();
        canvas.Draw(painter);
        // The inactive widget leaves no call at all, and the halved opacity shows up as the alpha
        // of A's colour.
        Assert.Equal(new[] { "rect (1, 0, 0, 0.5)", "rect (0, 0, 1, 1)" }, painter.Calls);
        rt.Shutdown();
    }
}

/// <summary>Writes down what the canvas asks to draw.</summary>
internal sealed class RecordingPainter : IUiPainter
{
    /// <summary>
    /// Kept in call order. Geometry is left out of the entries, so positions and sizes have to be
    /// checked through ScreenRect.
    /// </summary>
    public readonly List<string> Calls = new();
    public void Rect(UiRect rect, Color color, float radius = 0) => Calls.Add($"rect {color}");
    public void RectOutline(UiRect rect, Color color, float thickness, float radius = 0) => Calls.Add($"outline {color}");
    public void Gradient(UiRect rect, Color top, Color bottom) => Calls.Add($"gradient {top}");
    public void Circle(Vector2 centre, float radius, Color color) => Calls.Add($"circle {color}");
    public void Ring(Vector2 centre, float inner, float outer, float startDeg, float endDeg, Color color) => Calls.Add($"ring {color}");
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls.Add($"triangle {color}");
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Calls.Add($"line {color}");
    public void Text(string text, UiRect rect, float size, Color color, TextAlign align) => Calls.Add($"text {text}");
    public void Picture(ModelPicture picture, UiRect rect, Color tint) => Calls.Add($"picture {picture.Model.Name} {tint}");
}
