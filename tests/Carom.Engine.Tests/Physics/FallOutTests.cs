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
    [InlineData(0f, 1f, 0f, 0f, -60f, 0f, true)]     // over the floor: swept, so it cannot pass through
    [InlineData(0f, -3f, 0f, 0f, -60f, 0f, false)]   // already under the floor's bottom: nothing below to sweep for
    [InlineData(3f, 1f, 0f, 60f, 0f, 0f, false)]     // out past the room's side, flying on
    [InlineData(0f, 1f, -3f, 0f, 0f, -60f, false)]   // out past its front (towards the camera), flying on
    [InlineData(-3f, -3f, 0f, 0f, 60f, 0f, false)]   // under and beside the room, rising: still past its side
    [InlineData(3f, 1f, 0f, -60f, 0f, 0f, true)]     // out past the side but heading back in
    public void FastBody_IsSweptOnlyWhileSomethingLiesAhead(float x, float y, float z, float vx, float vy, float vz, bool swept)
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(4, 0.1f, 4));   // 10 cm thick, x and z from -2 to 2
        s.Box("Wall", new Vector3(-1.95f, 1f, 0), new Vector3(0.1f, 2f, 4));   // 10 cm thick, on the floor's left edge
        var rb = s.Ball("Ball", new Vector3(x, y, z), 0.05f, gravity: false).GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(vx, vy, vz);   // 1.2 m a step, twelve times the floor's and the wall's thickness
        s.Steps(1);
        Assert.Equal(swept, rb.link!.Body.EnableCcd);
        s.Steps(20);
        // Swept, it stops on what it meets: the floor's top, the wall's right face.
        if (swept && vy < 0f) Assert.InRange(rb.Transform.Position.Y, 0f, 0.2f);
        if (swept && vx < 0f) Assert.InRange(rb.Transform.Position.X, -1.9f, -1.7f);
    }

    /// <summary>A lone sphere whose step is short against the thinnest solid near it meets it by the
    /// plain contact, unswept; one whose step could carry its centre past a solid's middle, or that
    /// nears a moving one, is swept. Either way it stops on the floor's top, never under it.</summary>
    [Theory]
    [InlineData(0.1f, 10f, false, true)]    // 20 cm a step into a 10 cm floor: swept
    [InlineData(1f, 6f, false, false)]      // 12 cm a step into a 1 m floor: the contact catches it
    [InlineData(0.4f, 9f, false, false)]    // 18 cm a step into 40 cm: its centre stays in the upper half
    [InlineData(1f, 12f, false, true)]      // 24 cm a step: deeper than a sphere may sink unswept
    [InlineData(1f, 6f, true, true)]        // a moving (kinematic) floor: swept
    public void LoneSphere_IsSweptOnlyWhereItsStepCouldCarryItThrough(float thickness, float speed, bool kinematicFloor, bool swept)
    {
        using var s = new PhysicsScene();
        var floor = s.Box("Floor", new Vector3(0, -thickness / 2f, 0), new Vector3(4, thickness, 4));
        if (kinematicFloor) floor.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        // 2 cm: any step over 8 cm (four times its radius) is fast.
        var rb = s.Ball("Ball", new Vector3(0, 0.15f, 0), 0.02f).GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0, -speed, 0);
        s.Steps(1);
        Assert.Equal(swept, rb.link!.Body.EnableCcd);
        s.Steps(60);
        Assert.InRange(rb.Transform.Position.Y, 0f, 0.05f);
    }

    /// <summary>A solid of a layer the body never meets is nothing to sweep for.</summary>
    [Fact]
    public void FastBody_IsNotSweptForASolidOfALayerItPassesThrough()
    {
        using var s = new PhysicsScene();
        int ghost = Carom.Engine.Core.Layers.NameToLayer("SweepGhost");
        Carom.Engine.Physics.Physics.IgnoreLayerCollision(ghost, Carom.Engine.Core.Layers.NameToLayer("Default"));
        s.Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(4, 0.1f, 4));
        var rb = s.Ball("Ball", new Vector3(0, 1f, 0), 0.05f, gravity: false, layer: "SweepGhost").GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(0, -60f, 0);
        s.Steps(1);
        Assert.False(rb.link!.Body.EnableCcd);
    }
}
