using System.Numerics;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

/// <summary>A small fast ball flown at the rounded side of a still capsule: its predicted contact
/// holds back the approach along the face's normal a whole step ahead, which on a curved face turns
/// the ball aside before it touches. The contact must still be reported, where its line met the face.</summary>
public class FastRoundContactTests
{
    const float CapsuleRadius = 0.34f, BallRadius = 0.06f, Speed = 45f;

    // Side offsets across the face, and how far short of a whole step the ball starts (which step,
    // and which substep of it, brings it to the face).
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.18f, 0f)]
    [InlineData(0.22f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(-0.26f, 0.3f)]
    [InlineData(0.14f, 0.3f)]
    [InlineData(0.36f, 0.6f)]
    public void AFastBallAimedAcrossACapsulesSide_ReportsOneContact_WithTheFacesNormalWhereItsLineMetIt(float side, float startZ)
    {
        using var s = new PhysicsScene();
        var charge = s.Object("Charge", new Vector3(0, 0, 10));
        charge.AddComponent(new CapsuleCollider { Radius = CapsuleRadius, Height = 0.95f });
        var ball = s.Ball("Round", new Vector3(side, 0, startZ), BallRadius, gravity: false);
        var log = ball.AddComponent<EventLog>();
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, Speed);
        s.Steps(30);

        Assert.Equal(1, log.Count("contact Charge"));
        float reach = CapsuleRadius + BallRadius;
        var face = new Vector3(side, 0, -MathF.Sqrt(reach * reach - side * side)) / reach;
        var c = log.Contacts[0];
        Assert.True(Vector3.Dot(c.Normal, face) > 0.99f, $"normal {c.Normal}, face {face}");
        Assert.True(Vector3.Distance(c.Point, new Vector3(0, 0, 10) + face * CapsuleRadius) < 0.03f, $"point {c.Point}");
    }

    [Fact]
    public void AFastBallPassingJustWideOfTheCapsule_ReportsNothing_AndFliesOnStraight()
    {
        using var s = new PhysicsScene();
        var charge = s.Object("Charge", new Vector3(0, 0, 10));
        charge.AddComponent(new CapsuleCollider { Radius = CapsuleRadius, Height = 0.95f });
        var ball = s.Ball("Round", new Vector3(0.42f, 0, 0), BallRadius, gravity: false);
        var log = ball.AddComponent<EventLog>();
        var rb = ball.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0, 0, Speed);
        s.Steps(30);

        Assert.Empty(log.Lines);
        Assert.Equal(0.42f, ball.Transform.Position.X, 3);
        Assert.Equal(Speed, rb.Velocity.Z, 2);
    }
}
