using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

using Physics = Carom.Engine.Physics.Physics;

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
        s.Steps(60);

        Assert.Equal(1, log.Count("contact Floor"));
        Assert.Equal(1, floorLog.Count("contact Ball"));
        var c = log.Contacts[0];
        Assert.InRange(c.Point.Y, -0.05f, 0.05f);
        Assert.True(Vector3.Dot(c.Normal, Vector3.UnitY) > 0.99f, $"normal {c.Normal}");
        var fc = floorLog.Contacts[0];
        Assert.True(Vector3.Dot(fc.Normal, -Vector3.UnitY) > 0.99f, $"floor's normal {fc.Normal}");
        Assert.InRange(ball.Transform.Position.Y, 0.2f, 0.3f);
    }
}
