/*
 * Builds a chain of three balls, each a child of the one before and jointed to its body, runs two
 * frames with the joints in place, then destroys the root. The flags read after one more frame
 * show that the destruction reached the grandchild.
 */
using System.Numerics;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

public sealed class JointTeardownTests
{
    [Fact]
    public void DestroyingAJointedRagDoll_TearsDownCleanly()
    {
        using var s = new PhysicsScene();
        var hips = s.Ball("Hips", new Vector3(0, 1, 0), 0.1f);
        var chest = s.Ball("Chest", new Vector3(0, 1.3f, 0), 0.1f, parent: hips.Transform);
        var head = s.Ball("Head", new Vector3(0, 1.6f, 0), 0.1f, parent: chest.Transform);
        foreach (var (limb, parent) in new[] { (chest, hips), (head, chest) })
        {
            var j = limb.AddComponent<LimbJoint>();
            j.ConnectedBody = parent.GetComponent<Rigidbody>();
            j.SwingLimit = 30f;
        }
        s.Rt.Frame(1f / 60f);
        s.Rt.Frame(1f / 60f);

        s.Rt.Destroy(hips);
        s.Rt.Frame(1f / 60f);
        Assert.True(hips.IsDestroyed && head.IsDestroyed);
    }
}
