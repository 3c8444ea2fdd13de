/*
 * Plays seven shipped levels with their hint cards and checks that no figure is hidden behind the
 * card. Cases pairs each level and hint with four screen sizes, so the theory runs 28 times. Each
 * run sets the screen size, opens the level, lets the camera settle, then projects points on every
 * figure to the screen and tests them against the card's rectangle.
 */
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.UI;
using Carom.Levels;
using Carom.Templates;

namespace Carom.Tests.Flow;

/// <summary>The shipped hints on their levels' first play: the card leaves every figure in sight.</summary>
public sealed class HintPlacementTests
{
    public static TheoryData<string, string, int, int> Cases()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (var (level, hint) in new[] { ("Level01", HintScreens.DragToAim), ("Level09", LevelHints.TapToShoot), ("Level10", LevelHints.DrawThePath),
                     ("Level06", LevelHints.RedEatsBullets), ("Level07", LevelHints.Partners), ("Level16", LevelHints.Traps), ("Level24", LevelHints.HoldTheBeam) })
            foreach (var (w, h) in new[] { (540, 960), (540, 1200), (960, 960), (1080, 1920) })
                data.Add(level, hint, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheHintCard_CoversNoFigure(string level, string hint, int width, int height)
    {
        // Built with open: false so that the level loader and the pointer's screen size are in
        // place before Open starts the level.
        using var h = new FlowHarness(levels: new[] { LevelLoader.ScenePrefix + level }, hints: new[] { hint }, open: false);
        LevelLoader.Install(h.Rt);
        h.Rt.Pointer.ScreenWidth = width;
        h.Rt.Pointer.ScreenHeight = height;
        h.Open();
        h.Seconds(1.5f); // the camera has blended to the level's rig
        var card = h.Lc.HintUI!.Transform.Find("Card")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var cam = Camera.Main!;
        int figures = 0;
        foreach (var o in h.Rt.ActiveObjects())
        {
            if (o.GetComponent<Player>() == null && o.GetComponent<AtomicCharacterCreator>() == null) continue;
            figures++;
            foreach (var y in new[] { 0.1f, 0.9f, 1.7f }) // shins, chest, head
            {
                var p = cam.WorldToScreenPoint(o.Transform.Position + new Vector3(0f, y, 0f));
                Assert.False(card.Contains(new Vector2(p.X, p.Y)), $"{level} at {width}x{height}: the hint card {card} covers {o.Name} at ({p.X:0}, {p.Y:0})");
            }
        }
        // Guards against an empty pass: if the search found no figures, the loop above would check
        // nothing and still succeed.
        Assert.True(figures >= 2);
    }
}
