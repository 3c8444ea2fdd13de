/*
 * Checks that a meeting of two bodies is reported once, with a usable point and normal. An
 * EventLog component on the ball, and in one test on the floor too, records the contacts while the
 * scene steps. The cases go from a plain landing to glancing and skimming hits, where the touch is
 * short or slides along the face.
 */
using System.Numerics;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void BallLandingOnFloor_ReportsOneContact_WithPointOnFloorAndNormalOutOfIt()
    {
        using var s = new PhysicsScene();
        var floor = s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var floorLog = floor.AddComponent<EventLog>();
        var ball = s.Ball("Ball", new Vector3(0, 1, 0), 0.25f);
        var log = ball.AddComponent<EventLog>();
        // The fall of 0.75 m takes about 0.4 s, or 20 steps. For the other 40 the ball rests on
        // the floor, and that lasting touch must not be reported again.
        s.Steps(60);

        Assert.Equal(1, log.Count("contact Floor"));
        Assert.Equal(1, floorLog.Count("contact Ball"));
        var c = log.Contacts[0];
        Assert.InRange(c.Point.Y, -0.05f, 0.05f);
        Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"normal {c.Normal}");
        var fc = floorLog.Contacts[0];
        // The two sides get opposite normals: each one points out of the other object towards the
        // receiver, so the floor sees the ball's normal facing down.
        Assert.True(Vector3.Dot(fc.Normal, -Vector3.UnitY) > 0.99f, $"floor's normal {fc.Normal}");
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Theory]
    [InlineData(10f, 6f)]
    [InlineData(30f, 6f)]
    [InlineData(60f, 6f)]
    [InlineData(30f, 20f)]
    [InlineData(60f, 20f)]
    public void GlancingBlowOnATurnedWall_ReportsOneContact_WithTheWallsNormal(float turn, float speed)
    {
        // A bullet-sized ball meets a wall turned about y: the further it is turned, the more the
        // ball slides along the face instead of stopping on it (its contact point drifts away
        // within the step). Slow, it arrives without continuous collision; fast, with it.
        using var s = new PhysicsScene();
        var wall = s.Box("Wall", new Vector3(2, 0, 0), new Vector3(0.2f, 4, 4));
        wall.Transform.EulerAngles = new Vector3(0, turn, 0);
        var ball = s.Ball("Ball", Vector3.Zero, 0.05f, gravity: false);
        var log = ball.AddComponent<EventLog>();
        // The ball is stepped once at rest, so the velocity is given to a body already in the
        // simulation.
        s.Steps(1);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(speed, 0, 0);
        s.Steps(60);

        Assert.Equal(1, log.Count("contact Wall"));
        // The wall is thin along its own X axis, and the ball comes from -X, so it meets the face
        // opposite to Right. A dot product over 0.99 allows about 8 degrees of error, less than
        // the smallest turn of 10, so the ball's direction of travel cannot pass for the normal.
        var face = -wall.Transform.Right;
        Assert.True(Vector3.Dot(log.Contacts[0].Normal, face) > 0.99f, $"normal {log.Contacts[0].Normal}, face {face}");
    }

    [Fact]
    public void BallSkimmingOntoAFloor_ReportsTheContact()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 4));
        // The ball starts 0.02 m above the floor and sinks onto it within a few steps while moving
        // 0.16 m a step sideways. In 60 steps it goes at most 9.6 m, so it stays on the floor and
        // the one contact must cover the whole slide.
        var ball = s.Ball("Ball", new Vector3(-15, 0.07f, 0), 0.05f);
        var log = ball.AddComponent<EventLog>();
        s.Steps(1);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(8, 0, 0);
        s.Steps(60);

        Assert.Equal(1, log.Count("contact Floor"));
        Assert.True(Vector3.Dot(log.Contacts[0].Normal, Vector3.UnitY) > 0.99f, $"normal {log.Contacts[0].Normal}");
    }
}
