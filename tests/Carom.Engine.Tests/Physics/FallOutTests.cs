using System.Numerics;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

/// <summary>A body that falls out of the level sleeps once far under everything; nothing else does.</summary>
public class FallOutTests
{
    [Fact]
    public void BodyFallingPastTheLevel_SleepsFarBelowIt_WhileOneThrownUpFromThereKeepsMoving()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));   // bottom at y -1
        var beside = s.Ball("Beside", new Vector3(5, 0.5f, 0), 0.05f).GetComponent<Rigidbody>()!;
        var onFloor = s.Ball("OnFloor", new Vector3(0, 2f, 0), 0.05f).GetComponent<Rigidbody>()!;
        var rising = s.Ball("Rising", new Vector3(-5, -30f, 0), 0.05f).GetComponent<Rigidbody>()!;
        rising.Velocity = new Vector3(0, 15f, 0);

        s.Steps(50);   // 1 s: the one beside has fallen 5 m, not yet out
        Assert.False(beside.IsSleeping);
        Assert.False(rising.IsSleeping);   // still going up, far below the floor
        s.Steps(100);

        Assert.True(beside.IsSleeping);
        float y = beside.Transform.Position.Y;
        Assert.InRange(y, -12f, -11f);   // put to sleep just past 10 m under the floor's bottom
        s.Steps(10);
        Assert.Equal(y, beside.Transform.Position.Y);
        // The one dropped on the floor landed on it as before.
        Assert.InRange(onFloor.Transform.Position.Y, 0.03f, 0.07f);
    }

    [Theory]
    [InlineData(1f, true)]     // over the floor: swept, so it cannot pass through
    [InlineData(-3f, false)]   // already under the floor's bottom: nothing below to sweep for
    public void FastBody_IsSweptOnlyWhileSomethingIsBelowIt(float startY, bool swept)
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(4, 0.1f, 4));   // 10 cm thick
        var rb = s.Ball("Ball", new Vector3(0, startY, 0), 0.05f).GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0, -60f, 0);   // 1.2 m a step, twelve times the floor's thickness
        s.Steps(1);
        Assert.Equal(swept, rb.link!.Body.EnableCcd);
        s.Steps(20);
        if (swept) Assert.InRange(rb.Transform.Position.Y, 0f, 0.2f);
    }
}
