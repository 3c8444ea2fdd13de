/*
 * Checks how PistolAim.Trace lays an aim line through the scene: to the first hit, on past one
 * wall bounce, or out into empty space. Tests place boxes, call MakeLines and then TraceAlongX,
 * which runs a frame before tracing from the origin along +X. Results are read from two renderers:
 * the main line, and a continuation that is active only when a bounce leads to a second hit.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Weapons;

namespace Carom.Tests.Weapons;

public sealed class AimLineTests : WeaponSceneTest
{
    /// <summary>
    /// Empty until MakeLines runs, so a test must call it before tracing.
    /// </summary>
    LineRenderer line = null!, cont = null!;

    /// <summary>
    /// The main line starts with one point at the origin. The continuation starts active, so
    /// finding it inactive afterwards shows that Trace switched it off.
    /// </summary>
    void MakeLines()
    {
        line = new SceneObject("Line", Scene).AddComponent(new LineRenderer());
        cont = new SceneObject("Cont", Scene).AddComponent(new LineRenderer());
        line.PositionCount = 1;
        line.SetPosition(0, Vector3.Zero);
        cont.SceneObject.SetActive(true);
    }

    void TraceAlongX()
    {
        Frames(1); // colliders enter the world
        PistolAim.Trace(line, cont, Vector3.Zero, Vector3.UnitX, 1);
    }

    [Fact]
    public void FirstHitNotOnWall_TwoPointsAndNoContinuation()
    {
        Box("Crate", new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 1f), "Default");
        MakeLines();
        TraceAlongX();
        Assert.Equal(2, line.PositionCount);
        // The crate's near face is at 3 - 0.5 = 2.5.
        Assert.Equal(2.5f, line.GetPosition(1).X, 3);
        Assert.False(cont.SceneObject.ActiveSelf);
    }

    [Fact]
    public void WallThenHit_ContinuationRunsFromTheBounceToTheSecondHit()
    {
        // A wall leaning like "/" sends the aim straight up, onto a crate above the bounce point.
        Box("Mirror", new Vector3(3f, 0f, 0f), new Vector3(0.1f, 2f, 2f), "Wall", new Vector3(0f, 0f, -45f));
        Box("Crate", new Vector3(3f, 4f, 0f), new Vector3(2f, 1f, 1f), "Default");
        MakeLines();
        TraceAlongX();
        Assert.Equal(2, line.PositionCount);
        Assert.True(cont.SceneObject.ActiveSelf);
        Assert.Equal(2, cont.PositionCount);
        Assert.Equal(line.GetPosition(1), cont.GetPosition(0));
        // The crate's underside is at 4 - 0.5 = 3.5; the equal x values below show that the bounce
        // goes straight up.
        Assert.Equal(3.5f, cont.GetPosition(1).Y, 2);
        Assert.Equal(cont.GetPosition(0).X, cont.GetPosition(1).X, 2);
    }

    [Fact]
    public void WallThenNothing_ThirdPointIsTenTimesTheReflectedDirection()
    {
        Box("Back", new Vector3(3f, 0f, 0f), new Vector3(0.2f, 2f, 2f), "Wall");
        MakeLines();
        TraceAlongX();
        Assert.Equal(3, line.PositionCount);
        var bounce = line.GetPosition(1);
        // The wall is 0.2 thick, so its near face is at 3 - 0.1 = 2.9.
        Assert.Equal(2.9f, bounce.X, 3);
        // The reflected direction is the mirrored segment from the start, (-2.9, 0, 0); x 10, as a point.
        Assert.Equal(-29f, line.GetPosition(2).X, 2);
        Assert.Equal(0f, line.GetPosition(2).Z);
        Assert.False(cont.SceneObject.ActiveSelf);
    }

    [Fact]
    public void NothingHit_SecondPointIsTenTimesTheDirection()
    {
        MakeLines();
        Frames(1);
        // Starting away from the origin separates the two readings: the end point is 10 times the
        // direction, x = 7.07, not start plus that, which would give 8.07. Likewise z ends at 0,
        // not 5.
        PistolAim.Trace(line, cont, new Vector3(1f, 1f, 5f), Vector3.Normalize(new Vector3(1f, 1f, 0f)), 1);
        Assert.Equal(2, line.PositionCount);
        var p = line.GetPosition(1);
        Assert.Equal(10f / MathF.Sqrt(2f), p.X, 3);
        Assert.Equal(10f / MathF.Sqrt(2f), p.Y, 3);
        Assert.Equal(0f, p.Z);
        Assert.False(cont.SceneObject.ActiveSelf);
    }

    [Fact]
    public void IgnoreBulletColliders_DoNotStopTheLine()
    {
        // This box spans x from 1.25 to 1.75, squarely before the crate, so a line stopped by it
        // would end at 1.25 and not 2.5.
        Box("Decor", new Vector3(1.5f, 0f, 0f), new Vector3(0.5f, 2f, 2f), "IgnoreBullet");
        Box("Crate", new Vector3(3f, 0f, 0f), new Vector3(1f, 1f, 1f), "Default");
        MakeLines();
        TraceAlongX();
        Assert.Equal(2, line.PositionCount);
        Assert.Equal(2.5f, line.GetPosition(1).X, 3);
    }
}
