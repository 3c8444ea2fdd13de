/*
 * Builds a one-level game in code and plays it with injected pointer samples. Open registers the
 * level's scene builder and then starts the game; Pointer and PressAndRelease supply the input,
 * and the tests read the results from the level controller, the view and the scope. Shots happen
 * on release, so a press must be stepped before its release is injected.
 */
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Input;
using Carom.Projectiles;
using Carom.Templates;
using Carom.UI;
using Carom.Weapons;

namespace Carom.Tests.Flow;

/// <summary>A sniper level in the real main scene: the game's own Sniper and first-person camera
/// templates and one stand-in enemy far down the range, driven by the pointer.</summary>
public sealed class SniperFlowTests
{
    /// <summary>
    /// Serves both as the harness's level name and as the key the scene is registered under; the
    /// two must match for the level to be found.
    /// </summary>
    const string Range = "Scenes/Levels/SniperRange";

    static FlowHarness Open()
    {
        // Opening is put off until the builder below is registered, since the game loads this
        // level as it opens.
        var h = new FlowHarness(levels: new[] { Range }, open: false);
        h.Rt.Scenes.Register(Range, scene =>
        {
            var root = new SceneObject("Level", scene);
            Place(root, "FirstPersonCamera");
            // Two rounds give the tests one shot that leaves a round in the gun and one that
            // empties it.
            Place(root, "Sniper").GetComponent<FPSPlayer>()!.BulletCount = 2;
            var enemy = new SceneObject("Enemy", root.Transform);
            enemy.Transform.Position = new Vector3(0f, 0f, 30f);
            enemy.AddComponent<AtomicCharacterCreator>();
        });
        h.Open();
        return h;
    }

    static SceneObject Place(SceneObject root, string template)
    {
        var o = Runtime.CloneDetached(GameTemplates.Get(template));
        o.Transform.SetParent(root.Transform, false);
        return o;
    }

    /// <summary>
    /// Press and release share one position, so the aim is not dragged between them.
    /// </summary>
    static void Pointer(FlowHarness h, bool down) => h.Rt.Pointer.Inject(new PointerSample { Down = down, Position = new Vector2(270f, 480f) });

    /// <summary>
    /// A frame runs after each change so that the game sees the pointer down and then up.
    /// </summary>
    static void PressAndRelease(FlowHarness h)
    {
        Pointer(h, true);
        h.Step(1);
        Pointer(h, false);
        h.Step(1);
    }

    static int Rounds(FlowHarness h) => h.Rt.ActiveObjects().Count(o => o.GetComponent<BulletController>() != null);

    [Fact]
    public void TheFlowFindsTheSniper_CountsEachFiringRelease_AndSwitchesItsAimingOffAfterTheLast()
    {
        using var h = Open();
        var sniper = h.Lc.FPSPlayer!;
        Assert.Same(h.Lc, sniper.levelController);
        Assert.Equal(2, h.Lc.TotalBulletCount);
        Assert.Equal("FirstPersonCamera", h.Lc.LevelCam!.SceneObject.Name);

        PressAndRelease(h);
        Assert.Equal(1, h.Lc.UsedBulletCount);
        // Aiming survives the first shot because a round is left; the second release uses the last
        // one.
        Assert.True(sniper.AimActive);
        PressAndRelease(h);
        Assert.Equal(2, h.Lc.UsedBulletCount);
        Assert.False(sniper.AimActive);

        // Out of rounds: a further press and release neither fires nor counts.
        int before = Rounds(h);
        PressAndRelease(h);
        Assert.Equal(2, h.Lc.UsedBulletCount);
        // Compared with the earlier count and not with zero, as rounds already fired may still be
        // in flight.
        Assert.Equal(before, Rounds(h));
    }

    [Fact]
    public void Aiming_ZoomsTheViewUnderTheScope_AndItEasesBackAfterTheShot()
    {
        using var h = Open();
        var view = h.Rt.FindFirst<SniperView>()!;
        var scope = h.Rt.FindFirst<ScopeOverlay>()!;
        var gun = h.Rt.FindFirst<FPSGunController>()!;
        h.Seconds(1f);
        Assert.Equal(0f, view.Zoom);
        Assert.Equal(0f, scope.Opacity);

        Pointer(h, true);
        h.Seconds(0.5f);
        Assert.Equal(1f, view.Zoom);
        Assert.Equal(1f, scope.Opacity);
        Assert.True(h.Lc.LevelCam!.FieldOfView < 25f);
        // Through the scope the eye lies on the round's line, looking down the range.
        var eye = h.Lc.LevelCam.Transform.Position;
        var muzzle = gun.Barrel!.Transform.Position;
        // Only X and Y are compared, because the range runs along Z and the eye may stand anywhere
        // on that line.
        Assert.True(new Vector2(eye.X - muzzle.X, eye.Y - muzzle.Y).Length() < 1e-3f, $"eye {eye}, muzzle {muzzle}");

        Pointer(h, false);
        // The zoom is still full 1.5 s after the release and gone by 3 s, so the view holds on the
        // shot before easing back.
        h.Seconds(1.5f);
        Assert.Equal(1f, view.Zoom);
        h.Seconds(1.5f);
        Assert.Equal(0f, view.Zoom);
        Assert.Equal(0f, scope.Opacity);
        Assert.True(h.Lc.LevelCam.FieldOfView > 45f);
    }

    [Fact]
    public void TheWin_SwitchesTheSnipersAimingOff()
    {
        using var h = Open();
        // No shot has been fired, so aiming goes off because of the win and not for want of
        // rounds.
        h.Win();
        Assert.False(h.Lc.FPSPlayer!.AimActive);
    }
}
