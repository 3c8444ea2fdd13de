using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

/// <summary>Spheres against spheres, boxes and capsules: the pairs the bridge solves itself.</summary>
public class SphereContactTests
{
    /// <summary>A ball dropped off-centre onto a fixed shape: one contact, on the shape's surface,
    /// with the normal out of it through the ball's centre, and the ball rolls off on the far side.</summary>
    [Theory]
    [InlineData("sphere", false)]
    [InlineData("sphere", true)]
    [InlineData("capsule", false)]
    [InlineData("capsule", true)]
    [InlineData("turned box", false)]
    [InlineData("turned box", true)]
    public void BallDroppedOffCentre_ReportsThePointOnTheSurface_AndRollsOff(string what, bool ballFirst)
    {
        using var s = new PhysicsScene();
        // Which side Jitter2 takes as its first body follows creation order: both are tried.
        SceneObject? ball = null;
        EventLog? log = null;
        if (ballFirst)
        {
            ball = s.Ball("Ball", new Vector3(0.08f, 5f, 0), 0.05f);
            log = ball.AddComponent<EventLog>();
            s.Steps(1);
        }
        var under = s.Object("Under", Vector3.Zero);
        float top;
        switch (what)
        {
            case "sphere":
                under.AddComponent(new SphereCollider { Radius = 0.3f });
                top = 0.3f;
                break;
            case "capsule":
                // Lying along z (a capsule runs along y): the ball falls on its round side.
                under.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                under.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 1f });
                top = 0.2f;
                break;
            default:
                under.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.3f);
                under.AddComponent(new BoxCollider { Size = new Vector3(1f, 0.2f, 1f) });
                top = 0.1f / MathF.Cos(0.3f);
                break;
        }
        if (ball == null)
        {
            ball = s.Ball("Ball", new Vector3(0.08f, top + 0.3f, 0), 0.05f);
            log = ball.AddComponent<EventLog>();
        }
        else ball.Transform.Position = new Vector3(0.08f, top + 0.3f, 0);
        log!.Lines.Clear();
        s.Steps(40);

        Assert.Equal(1, log.Count("contact Under"));
        var c = log.Contacts[0];
        // The point is on the surface below the ball, the normal points up and out (towards +x too,
        // the side the ball was dropped on), and the ball has left the top to that side.
        Assert.True(c.Normal.Y > 0.5f && c.Normal.X > 0.05f, $"normal {c.Normal}");
        Assert.InRange(c.Point.Y, 0f, top + 0.02f);
        Assert.True(ball.Transform.Position.X > 0.15f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void BallWhoseCentreIsInsideABox_IsPushedOutThroughTheNearestFace()
    {
        using var s = new PhysicsScene();
        s.Box("Block", Vector3.Zero, new Vector3(2f, 1f, 2f));
        var ball = s.Ball("Ball", new Vector3(0.3f, 0.45f, 0.2f), 0.05f, gravity: false);
        s.Steps(30);
        var p = ball.Transform.Position;
        Assert.True(p.Y > 0.5f, $"ball at {p}");
        Assert.InRange(p.X, 0.25f, 0.35f);
        Assert.InRange(p.Z, 0.15f, 0.25f);
    }
    /// <summary>Fast balls among balls: the sweep still catches a heard ball (a bullet) that would pass
    /// through another within a step, and leaves alone balls that never come near each other in a
    /// step; an unheard one (a loose atom) with nothing static in reach is not swept at all.</summary>
    [Theory]
    [InlineData(0f, 0f, true, true)]       // head-on at a ball 1.8 m ahead: 1.2 m a step would carry it through
    [InlineData(0.08f, 0f, true, true)]    // a glancing blow, centres 8 cm apart across the line
    [InlineData(0.2f, 0f, true, false)]    // passing 20 cm beside it
    [InlineData(0.12f, 60f, true, false)]  // flying side by side with it, 12 cm apart
    [InlineData(0f, 0f, false, false)]     // head-on, but nobody listens to the fast one's contacts
    public void FastBall_AmongBalls_MeetsOnlyTheOneInItsWay(float offset, float otherSpeed, bool heard, bool meets)
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -5, 0), new Vector3(20, 1, 4));   // a room to be swept in, far below
        var fastObject = s.Ball("Fast", new Vector3(0, 1, 0), 0.05f, gravity: false);
        if (heard) fastObject.AddComponent<EventLog>();
        var fast = fastObject.GetComponent<Rigidbody>()!;
        var other = s.Ball("Other", new Vector3(otherSpeed > 0f ? 0f : 1.8f, 1 + offset, 0), 0.05f, gravity: false).GetComponent<Rigidbody>()!;
        fast.Velocity = new Vector3(60f, 0, 0);
        other.Velocity = new Vector3(otherSpeed, 0, 0);
        s.Steps(4);
        bool turned = MathF.Abs(fast.Velocity.Y) > 0.5f || fast.Velocity.X < 59f || MathF.Abs(other.Velocity.X - otherSpeed) > 0.5f;
        Assert.Equal(meets, turned);
    }
}
