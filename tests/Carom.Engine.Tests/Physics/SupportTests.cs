/*
 * Lets a crate or a small ball fall asleep on a block, takes the block away and checks that the
 * sleeper drops. The theory passes its case name to Run once for each resting body, and every Run
 * has a PhysicsScene of its own. Run uses the name twice: words in it decide how the support is
 * built, then the whole string selects how it is removed. The body must be asleep before the
 * removal, or the fall would say nothing about waking.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

/// <summary>A body asleep on a support falls once the support moves away or goes: asleep, it is
/// not tested against anything, so it must be woken.</summary>
public class SupportTests
{
    [Theory]
    [InlineData("kinematic slides away")]
    [InlineData("kinematic compound, the collider under it disabled")]
    [InlineData("kinematic swings down")]
    [InlineData("kinematic jumps away")]
    [InlineData("kinematic collider disabled")]
    [InlineData("kinematic object destroyed")]
    [InlineData("static collider disabled")]
    [InlineData("static slides away")]
    [InlineData("static jumps away")]
    [InlineData("dynamic held still, destroyed")]
    [InlineData("static object deactivated")]
    [InlineData("kinematic made of a child collider, parent slides")]
    public void BodyAsleepOnASupport_FallsWhenTheSupportGoes(string how)
    {
        foreach (var resting in new[] { "crate", "atom" }) Run(how, resting);
    }

    static void Run(string how, string resting)
    {
        using var s = new PhysicsScene();
        bool kinematic = how.StartsWith("kinematic");
        var mover = s.Object("Mover", Vector3.Zero);
        SceneObject block;
        // In these cases the Rigidbody is on the parent and the collider on its child, so what
        // happens to one object has to reach a sleeper resting on the other. Names starting with
        // "static" get no Rigidbody at all.
        if (how.Contains("child") || how.Contains("compound"))
        {
            block = s.Object("Block", Vector3.Zero, parent: mover.Transform);
            mover.AddComponent(new Rigidbody { IsKinematic = true });
        }
        else
        {
            block = mover;
            if (kinematic) block.AddComponent(new Rigidbody { IsKinematic = true });
            if (how.StartsWith("dynamic")) block.AddComponent(new Rigidbody { UseGravity = false, Constraints = RigidbodyConstraints.FreezeAll });
        }
        block.AddComponent(new BoxCollider { Size = new Vector3(1, 0.2f, 1) });
        // The block's top is at y = 0.1, so the centres start just touching it: 0.1 + 0.2 for the
        // crate, 0.1 + 0.05 for the ball.
        var crate = s.Object("Crate", new Vector3(0, resting == "crate" ? 0.3f : 0.15f, 0));
        var rb = crate.AddComponent(new Rigidbody());
        if (resting == "crate") crate.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f) });
        else crate.AddComponent(new SphereCollider { Radius = 0.05f });
        // The second collider, spanning x 2.5 to 3.5, leaves the kinematic body with a shape after
        // the one under the sleeper is disabled, so the body itself does not go.
        if (how.Contains("compound"))
        {
            var far = s.Object("Far", new Vector3(3, 0, 0), parent: mover.Transform);
            far.AddComponent(new BoxCollider { Size = new Vector3(1, 0.2f, 1) });
        }
        for (int i = 0; i < 300 && !rb.IsSleeping; i++) s.Steps(1);
        Assert.True(rb.IsSleeping, "the crate settles on the block");
        float restY = crate.Transform.Position.Y;

        switch (how)
        {
            case "kinematic slides away":
            case "static slides away":
            case "kinematic made of a child collider, parent slides":
                // The block moves 3 m in small steps; 0.5 + 0.2 = 0.7 m already clears the crate.
                for (int i = 0; i < 30; i++) { mover.Transform.Position += new Vector3(0.1f, 0, 0); s.Steps(1); }
                break;
            case "kinematic swings down":
                // Ends at -1.5 rad, nearly upright, turning about the block's own centre.
                for (int i = 0; i < 10; i++) { mover.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.15f * (i + 1)); s.Steps(1); }
                break;
            case "kinematic compound, the collider under it disabled": block.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "static jumps away":
            case "kinematic jumps away": mover.Transform.Position = new Vector3(5, 0, 0); break;
            case "kinematic collider disabled":
            case "static collider disabled": block.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "kinematic object destroyed":
            case "dynamic held still, destroyed": s.Rt.Destroy(block); break;
            // Reached by "static object deactivated", and by any new name without a case above.
            default: block.SetActive(false); break;
        }
        s.Steps(30);
        Assert.True(crate.Transform.Position.Y < restY - 0.5f, $"the {resting} stays at {crate.Transform.Position.Y} (rested at {restY})");
    }
}
