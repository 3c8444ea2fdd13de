/*
 * Drives the unlock, win, fail and coin-counter screens through a FlowHarness and reads what they
 * show after a set stretch of game time. Each test builds its own harness, in some cases editing
 * the record the game starts with, so no state passes between tests. A screen is brought up by
 * Win, Fail or SetActive, and time moves only through Step (frames) or Seconds. Delays are checked
 * just before and just after they run out, so changing a screen's timing also means changing the
 * numbers here.
 */
using Carom.Engine.Core;
namespace Carom.Tests.Flow;

/// <summary>The screen behaviours: the gun unlocked screen, the level-completed claims, the coin counter.</summary>
public sealed class ScreensTests
{
    [Fact]
    public void UnlockScreen_ShowsOneModelWithItsTitle_AndItsSkipButtonAfterThreeSeconds()
    {
        using var h = new FlowHarness();
        var ui = h.Lc.UnlockedUIController;
        ui.SetGunForUnlock("laser");
        // The second call has to replace the first model: with "laser" set just before, the active
        // list must still hold Ak47 alone.
        ui.SetGunForUnlock("ak47");
        Assert.Equal("Assault Rifle", ui.Title.Text);
        var models = new[] { ui.Ak47, ui.Bazooka, ui.Laser, ui.Axe, ui.Mac10, ui.Revolver, ui.Shotgun, ui.Shuriken };
        Assert.Equal(new[] { ui.Ak47 }, models.Where(m => m.ActiveSelf));
        // Gun names match by exact case. "Laser" finds no model, so all are hidden and the title
        // keeps its last text, yet GunName still takes the new value.
        ui.SetGunForUnlock("Laser");
        Assert.DoesNotContain(models, m => m.ActiveSelf);
        Assert.Equal("Assault Rifle", ui.Title.Text);
        Assert.Equal("Laser", ui.GunName);

        ui.SceneObject.SetActive(true);
        // The two waits bracket the 3-second delay: hidden at 2.95 s, shown by 3.05 s.
        h.Seconds(2.95f);
        Assert.False(ui.SkipButton.SceneObject.ActiveSelf);
        h.Seconds(0.1f);
        Assert.True(ui.SkipButton.SceneObject.ActiveSelf);
        // No frame is stepped before the next check, so closing the screen must itself hide the
        // button.
        ui.SceneObject.SetActive(false);
        Assert.False(ui.SkipButton.SceneObject.ActiveSelf);
        // Reopened: waits its own 3 seconds.
        ui.SceneObject.SetActive(true);
        // If the timer carried on from the first opening it would stand near 4 s here and the
        // button would show.
        h.Seconds(1f);
        Assert.False(ui.SkipButton.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5, true)]
    public void CompletedScreen_PlainClaimAfterThreeSeconds_NeverOnTheFirstWin(int totalBefore, bool plainShown)
    {
        // A TotalLevel of 0 makes the coming win the first one. In that case neither claim
        // appears; otherwise the video claim shows at once and the plain one only after its delay.
        using var h = new FlowHarness(record: d => { d.TotalLevel = totalBefore; d.LastUnlockedLevel = totalBefore; });
        h.Win();
        var plain = h.Lc.Completed.LevelCompletedUIClaimButton.SceneObject;
        var video = h.Lc.Completed.LevelCompletedUI.GetComponent<Carom.UI.LevelCompletedUIController>()!.LevelCompletedUIClaimMultiplyImage;
        Assert.False(plain.ActiveSelf);
        Assert.Equal(plainShown, video.ActiveSelf);
        h.Seconds(3.1f);
        Assert.Equal(plainShown, plain.ActiveSelf);
    }

    [Fact]
    public void TheFailedScreen_TakesTheBulletsStillFlyingOutOfTheLevel()
    {
        using var h = new FlowHarness();
        h.Tap("GotItButton");
        h.Step(3);
        var level = h.Lc.ActiveScene!.GetRootObjects()[0];
        // Parented to the level's root object, so the bullet belongs to the level the failed
        // screen must clear.
        var bullet = new Carom.Engine.Core.SceneObject("Bullet", level.Transform);
        bullet.AddComponent<Carom.Projectiles.BulletController>();
        // An ordinary frame leaves the bullet alive, which ties its disappearance below to Fail
        // and not to normal stepping.
        h.Step(1);
        Assert.True(bullet.Exists());
        h.Fail();
        Assert.True(h.Lc.Failed.LevelFailedUI.ActiveInHierarchy);
        Assert.False(bullet.Exists());
    }

    [Fact]
    public void NoTwoPicturesOnAButton_Overlap()
    {
        // Five finished levels avoid the first-win case, which hides the claim buttons this test
        // needs to measure.
        using var h = new FlowHarness(record: d => { d.TotalLevel = 5; d.LastUnlockedLevel = 5; });
        h.Win();
        var buttons = h.Rt.ActiveObjects().Select(o => o.GetComponent<Carom.Engine.UI.Button>()).OfType<Carom.Engine.UI.Button>().ToList();
        // Keeps the loop from passing on nothing: the multiply button has to be among those
        // examined.
        Assert.Contains(buttons, b => b.SceneObject.Name == "ClaimMultiplyButton");
        foreach (var button in buttons)
        {
            // A picture is an image below the button; what is drawn inside a picture is part of it.
            var pictures = new List<Carom.Engine.Core.SceneObject>();
            // Stops at the first image on each branch and skips inactive objects, so a picture is
            // never compared with its own contents or with something hidden.
            void Walk(Carom.Engine.Core.Transform t)
            {
                foreach (var c in t.Children)
                {
                    if (!c.SceneObject.ActiveSelf) continue;
                    if (c.SceneObject.GetComponent<Carom.Engine.UI.Image>() != null) pictures.Add(c.SceneObject);
                    else Walk(c);
                }
            }
            Walk(button.Transform);
            for (int i = 0; i < pictures.Count; i++)
                for (int j = i + 1; j < pictures.Count; j++)
                {
                    var a = pictures[i].GetComponent<Carom.Engine.UI.RectTransform>()!.ScreenRect;
                    var b = pictures[j].GetComponent<Carom.Engine.UI.RectTransform>()!.ScreenRect;
                    // The comparisons are strict, so pictures that only touch do not overlap: with
                    // a from X 0 to 10 and b starting at 10, 10 < 10 is false.
                    bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                    Assert.False(overlap, $"{button.SceneObject.Name}: {pictures[i].Name} {a} overlaps {pictures[j].Name} {b}");
                }
        }
    }

    [Fact]
    public void Needle_SwingsBetweenTheEnds_AndTheAmountFollowsIt()
    {
        using var h = new FlowHarness();
        h.Win();
        var amountLabel = h.Lc.Completed.LevelCompletedUIClaimMultiplyButton.SceneObject.GetComponentInChildren<Carom.Engine.UI.TextLabel>()!;
        // Started at the opposite extremes so that the first frame sets both.
        float min = float.MaxValue, max = float.MinValue;
        // What the player reads beside the needle: the amount when it stands nearest the middle and
        // nearest an end.
        (float x, string text) middle = (float.MaxValue, ""), end = (0f, "");
        // The run must be long enough for the needle to reach both ends, or the range checks after
        // the loop fail.
        for (int i = 0; i < 150; i++)
        {
            h.Step(1);
            min = MathF.Min(min, h.Lc.Rewards.MoneyMultiply);
            max = MathF.Max(max, h.Lc.Rewards.MoneyMultiply);
            float x = h.Lc.Completed.LevelCompletedUIArrow.Transform.LocalPosition.X;
            // The arrow moves 25 units for each unit of MoneyMultiply, so a value of 3 puts it at
            // 75. The two are compared to three decimals.
            Assert.Equal(h.Lc.Rewards.MoneyMultiply * 25f, x, 3);
            Assert.Matches("^[0-9]+$", amountLabel.Text);   // whole coins, no separators
            if (MathF.Abs(x) < MathF.Abs(middle.x)) middle = (x, amountLabel.Text);
            if (MathF.Abs(x) > MathF.Abs(end.x)) end = (x, amountLabel.Text);
        }
        // Frames sample the swing at separate moments, so each end is accepted within a band and
        // not at one exact value.
        Assert.InRange(min, -3.11f, -2.8f);
        Assert.InRange(max, 2.8f, 3.11f);
        // Five times a plain claim (16777215) in the middle, twice at an end (within a frame's swing).
        Assert.InRange((double)long.Parse(middle.text), 4.85 * 16777215, 5.0 * 16777215);
        // In coins, 1.85 to 2.05 times the plain claim is about 31.0 to 34.4 million. The upper
        // bound lies above 2 because the furthest sampled frame need not be exactly at the end.
        Assert.InRange((double)long.Parse(end.text), 1.85 * 16777215, 2.05 * 16777215);
    }

    [Theory]
    [InlineData(-3f, "x2")]
    [InlineData(-2f, "x3")]
    [InlineData(-1f, "x4")]
    [InlineData(0f, "x5")]
    [InlineData(1.1f, "x4")]
    [InlineData(2.9f, "x2")]
    public void Needle_StandsOnTheSegmentOfTheMultiplierItPays(float needle, string mark)
    {
        using var h = new FlowHarness();
        h.Win();
        var arrow = h.Lc.Completed.LevelCompletedUIArrow;
        // The screen puts the needle where the every-frame step would for this position.
        h.Lc.Completed.ShowNeedle(needle, 0f);
        float x = arrow.ScreenRect.Center.X;
        // The arrow sits two levels below the dial, and the segments are the dial's direct
        // children. Changing that nesting breaks this lookup.
        var dial = arrow.Transform.Parent!.Parent!;
        // Arrow and segments have different parents, so they are compared by screen centre and not
        // by local position. On a tie the earlier child wins, because OrderBy is stable.
        var nearest = dial.Children.Where(c => c.SceneObject.Name.StartsWith("Segment"))
            .OrderBy(c => MathF.Abs(c.SceneObject.GetComponent<Carom.Engine.UI.RectTransform>()!.ScreenRect.Center.X - x)).First();
        Assert.Equal(mark, nearest.SceneObject.GetComponentInChildren<Carom.Engine.UI.TextLabel>()!.Text);
    }

    /// <summary>
    /// A climb still shows the old amount on its first drawn frame, then adds ten a frame and cuts
    /// the last step to fit: 100, 110, 120, 125. A drop shows the new amount on the first frame. In
    /// the last row, 2147483642 plus ten would overflow an int, so the counter must stop at
    /// 2147483647.
    /// </summary>
    [Theory]
    [InlineData(100, 125, new[] { "100", "110", "120", "125" })]
    [InlineData(100, 105, new[] { "100", "105" })]
    [InlineData(100, 120, new[] { "100", "110", "120", "120" })]
    [InlineData(500, 200, new[] { "200" })]
    [InlineData(int.MaxValue - 25, int.MaxValue, new[] { "2147483622", "2147483632", "2147483642", "2147483647" })]
    public void MoneyCounter_ClimbsTenCoinsAFrame_AndShowsADropAtOnce(int from, int to, string[] shown)
    {
        using var h = new FlowHarness(record: d => d.Money = from);
        var counter = h.Rt.FindFirst<Carom.UI.MoneyUIController>()!;
        h.Step(1);
        Assert.Equal(from.ToString(), counter.MoneyText.Text);
        h.Data.Money = to;
        // What the player sees: the text when each frame is drawn.
        var drawn = new List<string>();
        h.Rt.Draw = () => drawn.Add(counter.MoneyText.Text);
        // Two frames more than the expected list, to prove that the counter stays on the total
        // once it arrives.
        h.Step(shown.Length + 2);
        Assert.Equal(shown, drawn.Take(shown.Length));
        Assert.All(drawn.Skip(shown.Length), t => Assert.Equal(to.ToString(), t));
    }

    [Fact]
    public void MoneyCounter_LandsOnAPlainClaimWithinASecond_ClimbingAllTheWay()
    {
        // At ten coins a frame this claim would take 1,677,722 frames, so a large gap has to be
        // climbed in larger steps.
        const int claim = 16_777_215;
        using var h = new FlowHarness(record: d => d.Money = 100);
        var counter = h.Rt.FindFirst<Carom.UI.MoneyUIController>()!;
        h.Step(1);
        h.Data.Money = 100 + claim;
        var drawn = new List<long>();
        h.Rt.Draw = () => drawn.Add(long.Parse(counter.MoneyText.Text));
        h.Step(62);
        Assert.Equal(100 + claim, drawn[^1]);
        // IndexOf gives the first frame that shows the full total, so at least 55 frames before it
        // must show something else.
        Assert.True(drawn.IndexOf(100 + claim) >= 55, "the counter jumped instead of counting");
        for (int k = 1; k < drawn.Count; k++) Assert.True(drawn[k] >= drawn[k - 1]);
    }

    [Fact]
    public void MoneyCounter_ShownAgain_TakesTheNewTotalAtOnce()
    {
        using var h = new FlowHarness();
        var counter = h.Rt.FindFirst<Carom.UI.MoneyUIController>()!;
        h.Step(1);
        // The total changes while the counter is hidden. No frame runs after it is shown again, so
        // activation itself must refresh the text without a climb.
        counter.SceneObject.SetActive(false);
        h.Data.Money = 5000;
        counter.SceneObject.SetActive(true);
        Assert.Equal("5000", counter.MoneyText.Text);
    }
}
