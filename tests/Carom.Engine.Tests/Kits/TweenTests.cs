/*
 * Checks tweens by starting one on an image, slider or transform and counting frames of 1/60 s
 * until it should be done. The tween system advances them as Frames runs and writes to the target,
 * while the returned handle lets a test add a callback, switch to unscaled time or kill the tween.
 * Most of the care goes into the last frame, where the exact end value must be set, and into
 * tweens that end early or overlap.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Tests.Core;
using Carom.Engine.UI;

namespace Carom.Engine.Tests.Kits;

public sealed class TweenTests : RuntimeTest
{
    /// <summary>
    /// Each call builds its own canvas, so images made in one test share no parent.
    /// </summary>
    Image MakeImage()
    {
        var canvas = UiBuild.Canvas(Scene);
        return UiBuild.Image(canvas.Transform, "Back", UiBuild.Centre, Vector2.Zero, new Vector2(10, 10), Color.White);
    }

    [Fact]
    public void Fade_ReachesItsEndValueExactlyAtItsDuration_NotBefore()
    {
        var img = MakeImage();
        img.Opacity = 0f;
        int done = 0;
        Tween.Fade(img, 1f, 0.2f).OnComplete(() => done++);
        // 0.2 s is twelve frames. After eleven the fade must still be short of 1, and the twelfth
        // must land on it exactly and call back once. The five extra frames would show a second
        // call.
        Frames(11);
        Assert.InRange(img.Opacity, 0.5f, 0.999f);
        Assert.Equal(0, done);
        Frames(1);
        Assert.Equal(1f, img.Opacity);
        Assert.Equal(1, done);
        Frames(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void SliderValue_MovesSmoothlyWithoutSnapping_AndEndsOnTheTarget()
    {
        var s = new SceneObject("Bar", Scene).AddComponent<Slider>();
        s.MaxValue = 5f;
        s.MinValue = 2f;
        s.Value = 2f;
        // Linear from 2 to 3 in one second gives 2.5 after 30 frames. A slider that snapped to
        // whole numbers could not show that value.
        Tween.SliderValue(s, 3f, 1f, Ease.Linear);
        Frames(30);
        Assert.Equal(2.5f, s.Value, 2);
        Frames(30);
        Assert.Equal(3f, s.Value);
    }

    [Fact]
    public void PunchScale_SwingsOutAndSettlesBackOnTheStartScale()
    {
        var t = new SceneObject("Logo", Scene).Transform;
        t.LocalScale = new Vector3(2, 2, 2);
        Tween.PunchScale(t, new Vector3(0.1f, 0.1f, 0.1f), 0.3f, vibrato: 1, elasticity: 1);
        float peak = 0, low = 10;
        // The punch lasts 0.3 s, or 18 frames. The loop stops one short, so the last frame alone
        // must bring the scale back to exactly 2.
        for (int i = 0; i < 17; i++)
        {
            Frames(1);
            peak = MathF.Max(peak, t.LocalScale.X);
            low = MathF.Min(low, t.LocalScale.X);
        }
        Assert.InRange(peak, 2.05f, 2.1f);
        Assert.True(low < 2f, "elasticity 1 swings back past the start");
        Frames(1);
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
    }

    [Fact]
    public void RepeatedPunches_NeverLeaveTheScaleGrown()
    {
        var t = new SceneObject("Coin", Scene).Transform;
        // A new punch starts every 7 frames although each lasts 60, so it begins while the scale
        // is off its rest value. If it took that scale as its start, the object would settle a
        // little larger each time.
        for (int i = 0; i < 5; i++)
        {
            Tween.PunchScale(t, new Vector3(0.3f, 0.3f, 0.3f), 1f);
            Frames(7);
        }
        Frames(61);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void ATweenWhoseTargetIsDestroyed_EndsQuietly()
    {
        var img = MakeImage();
        img.Opacity = 0f;
        bool completed = false;
        var h = Tween.Fade(img, 1f, 0.5f).OnComplete(() => completed = true);
        Frames(3);
        // The tween is cut off after 3 of its 30 frames. It must leave the system without calling
        // OnComplete, since the fade never reached its end.
        Rt.Destroy(img.SceneObject);
        Frames(60);
        Assert.False(h.IsActive);
        Assert.False(completed);
        Assert.Equal(0, Rt.GetSystem<TweenSystem>().Count);
    }

    [Fact]
    public void Tweens_RunOnScaledTime_UnlessAskedForUnscaled()
    {
        var a = MakeImage();
        var b = MakeImage();
        a.Opacity = b.Opacity = 0f;
        Tween.Fade(a, 1f, 0.1f);
        Tween.Fade(b, 1f, 0.1f).SetUnscaled();
        // Both fades need six frames, but at scale 0 no scaled time passes, so only the unscaled
        // one can move.
        Time.TimeScale = 0f;
        Frames(10);
        Assert.Equal(0f, a.Opacity);
        Assert.Equal(1f, b.Opacity);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Kill_StopsWhereItIs_OrJumpsToTheEndWhenAsked()
    {
        var img = MakeImage();
        img.Opacity = 0f;
        var h = Tween.Fade(img, 1f, 1f, Ease.Linear);
        Frames(31);
        h.Kill();
        float at = img.Opacity;
        Frames(10);
        Assert.Equal(at, img.Opacity);
        // The second fade is killed before any frame has run, so its end value must be written by
        // Kill itself.
        Tween.Fade(img, 0f, 1f).Kill(complete: true);
        Assert.Equal(0f, img.Opacity);
    }

    /// <summary>
    /// Only the two ends are checked, because OutBack and OutElastic overshoot 1 on the way.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.OutElastic)]
    [InlineData(Ease.OutBounce)]
    public void Eases_StartAtZeroAndEndAtOne(Ease e)
    {
        Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
    }
}
