/*
 * Checks how rigid bodies answer to forces, constraints, sleep, parenting and changes made by game
 * code between steps. A test builds its own PhysicsScene, lets it step so that the bodies are
 * taken up by the simulation, makes its change, steps again and reads the pose or velocity back
 * from the component or transform. Steps last 0.02 s, from which the expected numbers follow. Some
 * tests also look through the component's link at the simulated body, to show that both sides
 * agree, and two run many bodies on worker threads.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

using Physics = Carom.Engine.Physics.Physics;

public class BodyTests
{
    /// <summary>
    /// Length of one physics step in seconds. It is a constant so that the attribute arguments
    /// below can use it.
    /// </summary>
    const float Dt = 0.02f;

    /// <summary>
    /// Gravity and angular drag are off, so a change in speed or spin comes from the test's own
    /// push. The step at the end gets the body into the simulation before the caller acts on it.
    /// </summary>
    static Rigidbody FreeBall(PhysicsScene s, float mass = 2f)
    {
        var o = s.Ball("Ball", new Vector3(0, 5, 0), 0.2f, gravity: false);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.Mass = mass;
        rb.AngularDrag = 0f;
        s.Steps(1);
        return rb;
    }

    /// <summary>
    /// The expected speeds assume FreeBall's default mass of 2. Force gives 10 / 2 x 0.02 = 0.1,
    /// Acceleration 10 x 0.02 = 0.2, Impulse 10 / 2 = 5 and VelocityChange the full 10. Changing
    /// that default breaks the Force and Impulse rows.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 10f / 2f * Dt)]
    [InlineData(ForceMode.Acceleration, 10f, 10f * Dt)]
    [InlineData(ForceMode.Impulse, 10f, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f, 10f)]
    public void EachForceMode_ChangesVelocityByTheExpectedAmount(ForceMode mode, float amount, float dv)
    {
        using var s = new PhysicsScene();
        var rb = FreeBall(s);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        s.Steps(1);
        Assert.Equal(dv, rb.Velocity.X, 2);
        s.Steps(1);
        Assert.Equal(dv, rb.Velocity.X, 2); // a force acts over one step only
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange, 3f)]
    [InlineData(ForceMode.Force, 3f)]
    public void Torque_SpinsTheBody(ForceMode mode, float amount)
    {
        using var s = new PhysicsScene();
        var rb = FreeBall(s);
        rb.AddTorque(new Vector3(0, 0, amount), mode);
        s.Steps(2);
        // The Force case depends on the ball's inertia, so it has only a lower bound. As a solid
        // sphere it has 2/5 x 2 x 0.2² = 0.032, which gives about 3 x 0.02 / 0.032 = 1.9 rad/s.
        Assert.True(rb.AngularVelocity.Z > 0.1f, $"{rb.AngularVelocity}");
        if (mode == ForceMode.VelocityChange) Assert.Equal(amount, rb.AngularVelocity.Z, 2);
    }

    [Fact]
    public void ForceOnAKinematicBody_DoesNothing()
    {
        using var s = new PhysicsScene();
        var o = s.Ball("K", Vector3.Zero, 0.2f, kinematic: true);
        var rb = o.GetComponent<Rigidbody>()!;
        // VelocityChange ignores mass, so a body that took it would have moved 10 m in these five
        // steps.
        rb.AddForce(Vector3.UnitX * 100, ForceMode.VelocityChange);
        s.Steps(5);
        Assert.Equal(Vector3.Zero, o.Transform.Position);
    }

    /// <summary>
    /// The speed is 10 x (1 - distance / 2), so 0.5 m away gives 7.5 m/s. Beyond the radius of 2 it
    /// stays at 0 and does not turn into a pull.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 7.5f)]
    [InlineData(1f, 5f)]
    [InlineData(1.5f, 2.5f)]
    [InlineData(2f, 0f)]   // at the rim
    [InlineData(3f, 0f)]   // outside
    public void ExplosionForce_FallsOffLinearly_AndGivesNothingAtTheRim(float distance, float speed)
    {
        using var s = new PhysicsScene();
        var rb = FreeBall(s);
        var centre = rb.WorldCenterOfMass - new Vector3(distance, 0, 0) - (distance == 0f ? Vector3.UnitY * 1e-7f : Vector3.Zero);
        rb.AddExplosionForce(10f, centre, 2f, 0f, ForceMode.VelocityChange);
        s.Steps(1);
        Assert.Equal(speed, rb.Velocity.Length(), 2);
        // The blast sits on the -X side of the ball, so the push must go along +X. At distance 0
        // there is no sideways direction to check.
        if (speed > 0f && distance > 0f) Assert.True(Vector3.Normalize(rb.Velocity).X > 0.999f, "pushed away from the centre");
    }

    [Fact]
    public void FrozenAxes_StayFrozen()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var o = s.Ball("Ball", new Vector3(0, 1, 0), 0.25f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        // The push has a part along the free X axis and one along the frozen Z axis. X must still
        // move, which shows that the constraint removes only its own axis. The floor adds
        // friction, which could otherwise set the ball rolling.
        rb.AddForce(new Vector3(3, 0, 4), ForceMode.VelocityChange);
        rb.AddTorque(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        s.Steps(50);
        Assert.Equal(0f, o.Transform.Position.Z, 4);
        Assert.True(o.Transform.Position.X > 1f);
        Assert.True(Quaternion.Dot(o.Transform.Rotation, Quaternion.Identity) > 0.9999f, $"turned to {o.Transform.Rotation}");
    }

    [Fact]
    public void AtomMadeDynamic_StartsWhereItStood_WithTheReleaseAskedOfIt()
    {
        using var s = new PhysicsScene();
        var limb = s.Object("Limb", new Vector3(1, 2, 0));
        limb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        var atom = s.Ball("Atom", Vector3.Zero, 0.02f, kinematic: true, gravity: false, trigger: true, layer: "Atomic", parent: limb.Transform);
        atom.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        s.Steps(2);
        // The limb moves while the atom is still kinematic, so the atom's place comes from its
        // parent. Releasing it must start from this carried position, not from where it was first
        // filed.
        limb.Transform.Position = new Vector3(2, 2, 0);   // the parent carries it on
        s.Steps(1);
        var stood = atom.Transform.Position;

        // What an explosion does to an atom.
        var rb = atom.GetComponent<Rigidbody>()!;
        var col = atom.GetComponent<SphereCollider>()!;
        // All these changes and the push happen with no step between them. The force must survive
        // the switch to dynamic, and none of the setters may move the transform.
        rb.IsKinematic = false;
        rb.UseGravity = true;
        col.IsTrigger = false;
        col.Radius *= 10f;
        // The centre is 0.1 m away and the radius 0.2 m, so the speed is 10 x (1 - 0.1 / 0.2) = 5
        // m/s. One step of 0.02 s then carries the atom 0.1 m.
        rb.AddExplosionForce(10f, stood - new Vector3(0.1f, 0, 0), 0.2f, 0f, ForceMode.VelocityChange);
        Assert.Equal(stood, atom.Transform.Position);
        s.Steps(1);
        Assert.InRange(atom.Transform.Position.X - stood.X, 0.09f, 0.11f);
        Assert.Equal(5f, rb.Velocity.X, 1);
        Assert.Same(limb.Transform, atom.Transform.Parent);

        // It flies on by itself: moving the old parent no longer moves it.
        var before = atom.Transform.Position;
        // The atom is still a child of the limb, so a plain transform would rise by 3 with it. A
        // dynamic body's own pose wins, leaving only a small fall.
        limb.Transform.Position += new Vector3(0, 3, 0);
        s.Steps(1);
        Assert.InRange(atom.Transform.Position.Y - before.Y, -0.1f, 0.01f);
        var found = new List<Collider>();
        // The query shows that the collider in the physics world went along with the transform.
        Assert.Contains(col, found.Also(l => Physics.OverlapSphere(atom.Transform.Position, 0.01f, l)));
    }

    [Fact]
    public void ManyBodiesDestroyedAtOnce_TheRestKeepFalling_InStep()
    {
        using var s = new PhysicsScene();
        var balls = new List<SceneObject>();
        // Every third ball floats. Mixing the two kinds means that a pose written to the wrong
        // ball after the gaps appear shows up as a wrong height.
        for (int i = 0; i < 40; i++) balls.Add(s.Ball("B" + i, new Vector3(i * 0.5f, 5, 0), 0.1f, gravity: i % 3 != 0));
        s.Steps(2);
        // Every other one goes at once: the bridge's list of moving bodies is left with gaps.
        for (int i = 0; i < balls.Count; i += 2) s.Rt.Destroy(balls[i]);
        s.Frames(1);
        // Heights are taken for destroyed balls as well, so that the indices still match the list.
        var y0 = balls.Select(b => b.Transform.Position.Y).ToArray();
        s.Steps(10);
        for (int i = 1; i < balls.Count; i += 2)
        {
            float dy = balls[i].Transform.Position.Y - y0[i];
            if (i % 3 == 0) Assert.Equal(0f, dy, 4);
            else Assert.True(dy < -0.1f, $"ball {i} moved {dy}");
        }
        var found = new List<Collider>();
        // Ball 0 floated at this spot and was destroyed. Its nearest neighbour started 0.5 m away,
        // outside the 0.3 m sphere, so a hit could only be a leftover collider.
        Physics.OverlapSphere(new Vector3(0, 5, 0), 0.3f, found);
        Assert.Empty(found);
        Assert.Equal(20, s.World.BodyCount);
    }

    [Fact]
    public void ThousandsOfBodies_SteppedOnWorkerThreads_WriteEveryPoseBack_ParentsBeforeChildren()
    {
        using var s = new PhysicsScene();
        s.World.Multithreaded = true;
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var holder = s.Object("Holder", new Vector3(0.5f, 0, 0));
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 700; i++)
        {
            // A loose ball under a turned holder, and one riding inside it as its own body.
            var outer = s.Ball("Outer" + i, new Vector3((i % 30) * 1.5f - 22f, 1f + (i / 30) * 0.3f, (i / 30) * 1.5f - 18f), 0.2f, parent: holder.Transform);
            // The inner ball is a child by transform but has a body of its own. If its pose were
            // written before the outer one's, moving the outer ball would then drag it off its
            // simulated place.
            var inner = s.Ball("Inner" + i, Vector3.Zero, 0.05f, parent: outer.Transform);
            inner.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            bodies.Add(outer.GetComponent<Rigidbody>()!);
            bodies.Add(inner.GetComponent<Rigidbody>()!);
        }
        s.Steps(20);
        foreach (var rb in bodies)
        {
            // Compares the simulated body's position with the centre of mass worked out from the
            // transform. Parent and child poses are both checked, so an error in the write order
            // shows here.
            var body = J.V(rb.link!.Body.Position);
            Assert.True(Vector3.Distance(body, rb.WorldCenterOfMass) < 1e-4f, $"{rb.SceneObject.Name}: transform at {rb.WorldCenterOfMass}, body at {body}");
        }
        Assert.True(bodies[0].Transform.Position.Y < 0.9f, "they fell");
    }

    /// <summary>Among hundreds of bodies, stepped on one thread or on the workers, the few that need
    /// more than a step are seen to alike before it: one moved by game code, one pushed by a force and
    /// one spun by a torque, one fallen far under the level, one fast over the floor.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AmongHundredsOfBodies_TheMovedThePushedTheFallenAndTheFast_AreSeenTo(bool multithreaded)
    {
        using var s = new PhysicsScene();
        s.World.Multithreaded = multithreaded;
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));   // bottom at y -1
        // The heap lies at z = 10, clear of the special bodies near z = 0, and is there to bring
        // the number of bodies into the hundreds.
        for (int i = 0; i < 600; i++) s.Ball("Heap" + i, new Vector3((i % 30) - 15f, 0.2f + (i / 30) * 0.3f, 10f), 0.1f);
        var moved = s.Ball("Moved", new Vector3(-20, 0.1f, 0), 0.1f).GetComponent<Rigidbody>()!;
        var pushed = s.Ball("Pushed", new Vector3(-10, 3, 0), 0.1f, gravity: false).GetComponent<Rigidbody>()!;
        var spun = s.Ball("Spun", new Vector3(-5, 3, 0), 0.1f, gravity: false).GetComponent<Rigidbody>()!;
        var fallen = s.Ball("Fallen", new Vector3(40, -20, 0), 0.1f).GetComponent<Rigidbody>()!;   // beside the floor, far under it
        var fast = s.Ball("Fast", new Vector3(0, 1, 0), 0.05f, gravity: false).GetComponent<Rigidbody>()!;
        s.Steps(1);
        Assert.True(fallen.IsSleeping);

        // The four changes are made together before a single step, so that step must notice all of
        // them among the idle crowd.
        moved.Transform.Position = new Vector3(-20, 5, 0);
        pushed.AddForce(new Vector3(0, 0, 500), ForceMode.Acceleration);   // 10 m/s over the step
        spun.AddTorque(new Vector3(0, 0, 1500), ForceMode.Acceleration);   // 30 rad/s over the step
        fast.Velocity = new Vector3(0, -60, 0);   // 1.2 m a step, twelve times its size
        s.Steps(1);

        Assert.InRange(moved.Transform.Position.Y, 4.9f, 5f);
        Assert.InRange(pushed.Velocity.Z, 9.9f, 10f);
        Assert.InRange(spun.AngularVelocity.Z, 29.5f, 30f);
        Assert.True(fast.link!.Body.EnableCcd);
        // At 1.2 m a step the ball covers more than the floor's thickness of 1 m, so without a
        // sweep it could pass through between two steps.
        s.Steps(10);
        Assert.InRange(fast.Transform.Position.Y, 0f, 0.2f);   // swept: it stopped on the floor
        Assert.True(fallen.IsSleeping);
    }

    [Fact]
    public void KinematicBody_FollowsItsParent_AndPushesWhatItMeets()
    {
        using var s = new PhysicsScene();
        var arm = s.Object("Arm", Vector3.Zero);
        var paddle = s.Object("Paddle", Vector3.Zero, parent: arm.Transform);
        paddle.AddComponent(new Rigidbody { IsKinematic = true });
        paddle.AddComponent(new BoxCollider { Size = new Vector3(0.2f, 1, 1) });
        var ball = s.Ball("Ball", new Vector3(1, 0, 0), 0.2f, gravity: false);
        for (int i = 0; i < 30; i++)
        {
            // The arm has no body. The paddle must take its motion from the parent: 0.05 m a step
            // is 2.5 m/s, and the ball can only gain speed if the paddle passes that on instead of
            // just being placed anew.
            arm.Transform.Position += new Vector3(0.05f, 0, 0);
            s.Steps(1);
        }
        Assert.True(ball.Transform.Position.X > 1.5f, $"ball at {ball.Transform.Position}");
        Assert.True(ball.GetComponent<Rigidbody>()!.Velocity.X > 1f);
    }

    /// <summary>
    /// A ball of 0.05 m radius spins fast even when it travels slowly. A slide at 0.2 m/s settles
    /// into rolling at 5/7 of that, 0.14 m/s, which is 2.9 rad/s. Sleep must therefore go by how
    /// fast the surface moves, not by the spin alone.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]    // rolls on slowly, spinning at about 3 rad/s: settled
    [InlineData(3f, false)]     // still on its way
    public void LoneSphereRollingOnAFloor_SleepsOnceItsSurfaceIsSlow(float speed, bool asleep)
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 4));
        var o = s.Ball("Atom", new Vector3(0, 0.05f, 0), 0.05f);
        var rb = o.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(speed, 0, 0);
        // 75 steps are 1.5 s. At 3 m/s the ball covers at most 4.5 m, so it is still on the floor,
        // which reaches 20 m from the middle.
        s.Steps(75);
        Assert.Equal(asleep, rb.IsSleeping);
        if (asleep) Assert.True(o.Transform.Position.X > 0.05f, "it rolled before it slept");
    }

    [Fact]
    public void Sleep_AndWakeUp()
    {
        using var s = new PhysicsScene();
        var rb = FreeBall(s);
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        rb.WakeUp();
        Assert.False(rb.IsSleeping);
        // A mass of zero is refused when it is set, not at the next step.
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
    }
}

static class ListExtensions
{
    /// <summary>
    /// Runs the fill on the list and returns the same list, so that a query which writes into a
    /// list can stand inside an assertion.
    /// </summary>
    public static List<T> Also<T>(this List<T> list, Action<List<T>> fill)
    {
        fill(list);
        return list;
    }
}
