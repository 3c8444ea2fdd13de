/*
 * Checks trigger and contact events, overlap queries and the layer matrix with small scenes built
 * through PhysicsScene. A test places its bodies, hangs an EventLog on those whose events matter,
 * sets a velocity or moves a transform, and steps the scene. The log's lines are then compared in
 * order, so a missing, doubled or extra event fails. Final positions are checked as well where a
 * body should have passed through or been stopped, since the log alone would not show that.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

using Physics = Carom.Engine.Physics.Physics;

public class TriggerTests
{
    /// <summary>
    /// The third case swaps the roles: the target is solid and the flying ball is the trigger,
    /// which the test reads from the name's first word.
    /// </summary>
    public static TheoryData<string> Targets => new() { "atom", "static trigger box", "solid box, trigger ball" };

    /// <summary>A ball flies through a target at 5 m/s: one entry, one exit, on both objects.</summary>
    [Theory]
    [MemberData(nameof(Targets))]
    public void BodyPassingThrough_EntersAndExitsOncePerPair(string target)
    {
        using var s = new PhysicsScene();
        SceneObject t = target switch
        {
            "atom" => s.Ball("Target", Vector3.Zero, 0.3f, kinematic: true, trigger: true),
            "static trigger box" => s.Box("Target", Vector3.Zero, new Vector3(0.6f), trigger: true),
            _ => s.Box("Target", Vector3.Zero, new Vector3(0.6f)),
        };
        var targetLog = t.AddComponent<EventLog>();
        var ball = s.Ball("Ball", new Vector3(-2, 0, 0), 0.1f, gravity: false, trigger: target.StartsWith("solid"));
        var log = ball.AddComponent<EventLog>();
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        // The shapes overlap while the ball's centre is between about x = -0.4 and 0.4 (0.3 +
        // 0.1), so the flight from -2 to beyond 2 covers both the entry and the exit.
        s.Steps(60);

        Assert.Equal(new[] { "enter Target", "exit Target" }, log.Lines);
        Assert.Equal(new[] { "enter Ball", "exit Ball" }, targetLog.Lines);
        Assert.True(ball.Transform.Position.X > 2f, "the trigger must not stop the ball");
    }

    /// <summary>An object that already had events with nobody listening starts hearing them as soon
    /// as a listener is added, and stops when it goes.</summary>
    [Fact]
    public void ListenerAddedAfterAnEvent_HearsTheNextOne()
    {
        using var s = new PhysicsScene();
        var atom = s.Ball("Atom", Vector3.Zero, 0.3f, kinematic: true, trigger: true);
        var ball = s.Ball("Ball", new Vector3(-2, 0, 0), 0.1f, gravity: false);
        var log = ball.AddComponent<EventLog>();
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        // Stops at the first event, with the ball still inside the atom; 60 is only a limit on the
        // wait.
        for (int i = 0; i < 60 && log.Lines.Count == 0; i++) s.Steps(1);
        Assert.Equal(new[] { "enter Atom" }, log.Lines);

        // Added between entry and exit, this log gets the exit alone: the entry is not replayed to
        // a late listener.
        var atomLog = atom.AddComponent<EventLog>();
        s.Steps(60);
        Assert.Equal(new[] { "exit Ball" }, atomLog.Lines);

        // Back through, with the atom's listener gone and the ball's swapped for a new one.
        s.Rt.Destroy(atomLog);
        s.Rt.Destroy(log);
        s.Steps(1);
        var again = ball.AddComponent<EventLog>();
        // Only the position is reset. The ball keeps its 5 m/s, so it flies through the atom a
        // second time.
        ball.Transform.Position = new Vector3(-2, 0, 0);
        s.Steps(60);
        Assert.Equal(new[] { "enter Atom", "exit Atom" }, again.Lines);
        // The destroyed component's list can still be read, and the second pass has added nothing
        // to it.
        Assert.Equal(new[] { "exit Ball" }, atomLog.Lines);
    }

    /// <summary>
    /// Only the parent is moved after the first step, never the atom itself. Limb (3, -3, 0) plus
    /// local (0, 1, 0) puts the atom at (3, -2, 0), right on the waiting bullet.
    /// </summary>
    [Fact]
    public void AtomRidingMovingParent_IsEnteredWhereTheParentTookIt()
    {
        using var s = new PhysicsScene();
        var limb = s.Object("Limb", Vector3.Zero);
        var atom = s.Ball("Atom", new Vector3(0, 0, 0), 0.05f, kinematic: true, gravity: false, trigger: true, parent: limb.Transform);
        atom.Transform.LocalPosition = new Vector3(0, 1, 0);
        var bullet = s.Ball("Bullet", new Vector3(3, -2, 0), 0.05f, gravity: false);
        var log = bullet.AddComponent<EventLog>();
        s.Steps(1);
        // The parent carries the atom onto the bullet's resting place.
        limb.Transform.Position = new Vector3(3, -3, 0);
        s.Steps(2);
        Assert.Equal(new[] { "enter Atom" }, log.Lines);

        // A query must see the moved atom too. The bullet is at the same point, so the test asks
        // whether the atom is among the hits, not whether it is the only one.
        var found = new List<Collider>();
        Physics.OverlapSphere(new Vector3(3, -2, 0), 0.01f, found);
        Assert.Contains(atom.GetComponent<SphereCollider>()!, found);
    }

    [Fact]
    public void FastBullet_EntersEveryAtomOnItsPath_AndNoOther()
    {
        using var s = new PhysicsScene();
        const float atomR = 0.02f, bulletR = 0.05f;
        var cloud = s.Object("Cloud", new Vector3(2, 0, 0));
        var expected = new HashSet<string>();
        // A 10 x 10 sheet of atoms across the flight line, 0.03 apart in y and z.
        for (int i = 0; i < 10; i++)
        for (int k = 0; k < 10; k++)
        {
            var local = new Vector3(0.01f * (i % 3), -0.15f + 0.03f * i, -0.15f + 0.03f * k);
            var name = $"A{i}_{k}";
            var a = s.Ball(name, Vector3.Zero, atomR, kinematic: true, gravity: false, trigger: true, parent: cloud.Transform);
            a.Transform.LocalPosition = local;
            // The bullet flies along x, so an atom's distance from its path is the length of (y,
            // z), and they touch below 0.05 + 0.02 = 0.07. Two steps across and one up gives
            // 0.067, a hit; two and two gives 0.085, a miss. That makes 21 atoms to enter.
            // Anything within 0.001 of the limit would be a "maybe", allowed but not required,
            // though no atom of this grid falls there.
            float off = new Vector2(local.Y, local.Z).Length();
            if (off < bulletR + atomR - 1e-3f) expected.Add("enter " + name);
            else if (off <= bulletR + atomR + 1e-3f) expected.Add("maybe " + name);
        }
        var bullet = s.Ball("Bullet", new Vector3(0, 0, 0), bulletR, gravity: false, layer: "Bullet");
        var log = bullet.AddComponent<EventLog>();
        bullet.GetComponent<Rigidbody>()!.Velocity = new Vector3(40, 0, 0);
        s.Steps(10);

        var entered = log.Lines.Where(l => l.StartsWith("enter")).ToList();
        // First no atom twice, then none missing, then none off the path; e[6..] cuts "enter " off
        // to leave the name.
        Assert.Equal(entered.Count, entered.Distinct().Count());
        foreach (var e in expected.Where(e => e.StartsWith("enter"))) Assert.Contains(e, entered);
        foreach (var e in entered) Assert.True(expected.Contains(e) || expected.Contains("maybe " + e[6..]), $"{e} is off the path");
        Assert.True(bullet.Transform.Position.X > 3f);
    }

    [Fact]
    public void FastBullet_DoesNotTunnelThroughThinWall()
    {
        // The wall spans x 1.95 to 2.05. With the ball's width the two overlap over just 0.2 m of
        // travel, which 40 m/s covers in 5 ms, so a longer step could jump the wall without ever
        // overlapping it.
        using var s = new PhysicsScene();
        s.Box("Wall", new Vector3(2, 0, 0), new Vector3(0.1f, 3, 3), layer: "Wall");
        var bullet = s.Ball("Bullet", Vector3.Zero, 0.05f, gravity: false, layer: "Bullet");
        var log = bullet.AddComponent<EventLog>();
        bullet.GetComponent<Rigidbody>()!.Velocity = new Vector3(40, 0, 0);
        s.Steps(20);
        Assert.True(bullet.Transform.Position.X < 1.95f, $"bullet at {bullet.Transform.Position}");
        Assert.Equal(new[] { "contact Wall" }, log.Lines);
        // The event waits for the real touch, not the predicted one.
        Assert.InRange(log.Contacts[0].Point.X, 1.9f, 2.0f);
    }

    [Fact]
    public void LayerMatrix_KeepsIgnoredLayersApart_ForContactsAndTriggers()
    {
        using var s = new PhysicsScene();
        int bullet = Layers.NameToLayer("Bullet"), atomic = Layers.NameToLayer("Atomic"), wall = Layers.NameToLayer("Wall");
        Physics.IgnoreLayerCollision(bullet, atomic);
        Physics.IgnoreLayerCollision(bullet, wall);
        // Set as (bullet, atomic) and read as (atomic, bullet): the order of the two layers does
        // not matter.
        Assert.True(Physics.GetIgnoreLayerCollision(atomic, bullet));
        s.Ball("Atom", new Vector3(1, 0, 0), 0.1f, kinematic: true, trigger: true, layer: "Atomic");
        s.Box("Wall", new Vector3(2, 0, 0), new Vector3(0.2f, 2, 2), layer: "Wall");
        var b = s.Ball("Bullet", Vector3.Zero, 0.05f, gravity: false, layer: "Bullet");
        var log = b.AddComponent<EventLog>();
        b.GetComponent<Rigidbody>()!.Velocity = new Vector3(10, 0, 0);
        s.Steps(40);
        // The atom would have logged an entry and the wall a contact, so one empty log covers both
        // kinds; the position shows that the wall did not hold the bullet back either.
        Assert.Empty(log.Lines);
        Assert.True(b.Transform.Position.X > 3f);
    }
}
