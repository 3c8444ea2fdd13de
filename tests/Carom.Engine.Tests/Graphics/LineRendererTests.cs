/*
 * Checks a line's point storage and the camera-facing quads built from it. Lines are created in
 * the inherited Scene and changed through their properties; BuildRibbon then turns the points into
 * a caller-supplied list of quads for a given eye position. In each quad A0 and A1 are the two
 * edges at the start and B0 and B1 those at the end, so the midpoint of a pair lies on the line
 * itself.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Tests.Core;

namespace Carom.Engine.Tests.Graphics;

public sealed class LineRendererTests : RuntimeTest
{
    LineRenderer Line() => new SceneObject("Line", Scene).AddComponent<LineRenderer>();

    [Fact]
    public void Positions_AreSetReadAndResized()
    {
        var line = Line();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(1, 1, 0) });
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(new Vector3(1, 0, 0), line.GetPosition(1));
        line.SetPosition(2, new Vector3(5, 5, 5));
        Assert.Equal(new Vector3(5, 5, 5), line.GetPosition(2));

        // Growing keeps the existing points and fills the new places with zero.
        line.PositionCount = 5;
        Assert.Equal(new Vector3(5, 5, 5), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(4));
        // Index 2 held (5, 5, 5) before the shrink, so a stale value would show up after growing
        // again.
        line.PositionCount = 2;
        line.PositionCount = 3;
        // Points dropped by shrinking do not come back.
        Assert.Equal(Vector3.Zero, line.GetPosition(2));

        // The count is 3 here, so index 3 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(-1, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);
    }

    [Fact]
    public void LocalPoints_FollowTheObject_AndClonesKeepTheirOwnPoints()
    {
        var line = Line();
        line.UseWorldSpace = false;
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0, 1, 0) });
        line.Transform.Position = new Vector3(3, 0, 0);
        // The object's position is added to the local point: (3, 0, 0) + (0, 1, 0).
        Assert.Equal(new Vector3(3, 1, 0), line.GetWorldPosition(1));

        // Writing to the clone and reading the source shows that the two do not share one point
        // array.
        var copy = Rt.Instantiate(line.SceneObject).GetComponent<LineRenderer>()!;
        copy.SetPosition(1, new Vector3(9, 9, 9));
        Assert.Equal(new Vector3(0, 1, 0), line.GetPosition(1));
    }

    [Fact]
    public void Ribbon_FacesTheEye_WithWidthAndColourRunningFromStartToEnd()
    {
        var line = Line();
        // Two segments of length 2, so the corner sits at half the total length, where width is
        // 0.2 and grey is 0.5.
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0) });
        line.StartWidth = 0.4f;
        line.EndWidth = 0f;
        line.StartColor = Color.White;
        line.EndColor = Color.Black;
        var eye = new Vector3(1, 1, -10);
        var quads = new List<RibbonQuad>();
        line.BuildRibbon(eye, quads);
        Assert.Equal(2, quads.Count);

        var q0 = quads[0];
        Assert.Equal(new Vector3(0, 0, 0), (q0.A0 + q0.A1) * 0.5f);
        Assert.Equal(0.4f, Vector3.Distance(q0.A0, q0.A1), 4);
        // Halfway along the length, half the width and a mid grey.
        Assert.Equal(new Vector3(2, 0, 0), (q0.B0 + q0.B1) * 0.5f);
        Assert.Equal(0.2f, Vector3.Distance(q0.B0, q0.B1), 4);
        Assert.Equal(0.5f, q0.ColorB.R, 4);
        // The width lies across the segment and across the view direction.
        var across = Vector3.Normalize(q0.A1 - q0.A0);
        Assert.Equal(0f, Vector3.Dot(across, Vector3.UnitX), 4);
        // (1, 0, 0) is the middle of the first segment, from which the view direction is taken.
        Assert.Equal(0f, Vector3.Dot(across, Vector3.Normalize(eye - new Vector3(1, 0, 0))), 3);
        Assert.Equal(0f, Vector3.Distance(quads[1].B0, quads[1].B1), 4);
        Assert.Equal(0f, quads[1].ColorB.R, 4);
    }

    [Fact]
    public void DashedRibbon_CoversTheDashShareOfTheLength_AcrossCorners()
    {
        var line = Line();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 3.3f, 0) });
        line.Dashed = true;
        line.DashLength = 0.2f;
        line.GapLength = 0.1f;
        var quads = new List<RibbonQuad>();
        line.BuildRibbon(new Vector3(0, 0, -10), quads);
        float covered = 0f;
        // Distances between edge midpoints run along the centre line, so the ribbon's width does
        // not add to the sum.
        foreach (var q in quads) covered += Vector3.Distance((q.A0 + q.A1) * 0.5f, (q.B0 + q.B1) * 0.5f);
        // The length is 3 + 3.3 = 6.3 and one dash with its gap takes 0.3. That makes 21 repeats
        // of 0.2 drawn, or 4.2.
        Assert.Equal(6.3f * 2f / 3f, covered, 1);
        Assert.All(quads, q => Assert.True(Vector3.Distance((q.A0 + q.A1) * 0.5f, (q.B0 + q.B1) * 0.5f) <= 0.2001f));

        // Degenerate lines draw nothing.
        line.SetPositions(new[] { Vector3.One, Vector3.One });
        // The list still holds the dashed quads, so finding it empty also shows that BuildRibbon
        // clears it first.
        line.BuildRibbon(Vector3.Zero, quads);
        Assert.Empty(quads);
        line.PositionCount = 1;
        line.BuildRibbon(Vector3.Zero, quads);
        Assert.Empty(quads);
    }
}
