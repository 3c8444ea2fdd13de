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
}
