using System.Numerics;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

/// <summary>A sleeping body is at rest: it reads zero velocity, and woken it starts from rest.</summary>
public class SleepTests
{
    [Theory]
    [InlineData("settled")]   // rolled to a stop on a floor and fell asleep by itself
    [InlineData("put to sleep")]
    public void SleepingBody_ReadsZeroVelocity_AndWakesFromRest(string how)
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 4));
        var o = s.Ball("Atom", new Vector3(0, 0.05f, 0), 0.05f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(how == "settled" ? 0.2f : 2f, 0, 0);
        s.Steps(how == "settled" ? 75 : 2);
        if (how == "put to sleep") rb.Sleep();

        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        s.Steps(2);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.WakeUp();
        Assert.False(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.AddForce(new Vector3(0, 1, 0), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(0, 1, 0), rb.Velocity);
        s.Steps(1);
        Assert.Equal(0f, rb.Velocity.X, 3);
    }
}
