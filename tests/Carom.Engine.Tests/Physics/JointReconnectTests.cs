using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

/// <summary>A joint moved to another body belongs to that body only: the body it left can go
/// without touching it.</summary>
public class JointReconnectTests
{
    [Fact]
    public void JointMovedToAnotherBody_IsNotRemadeWhenTheOldBodyGoes()
    {
        using var s = new PhysicsScene();
        SceneObject Anchor(string name, float x)
        {
            var o = s.Object(name, new Vector3(x, 0, 0));
            o.AddComponent(new Rigidbody { IsKinematic = true });
            o.AddComponent(new BoxCollider { Size = new Vector3(0.1f) });
            return o;
        }
        var oldHook = Anchor("Old", -3);
        var newHook = Anchor("New", 0);
        var limb = s.Object("Limb", new Vector3(0, -1, 0));
        limb.AddComponent(new Rigidbody());
        limb.AddComponent(new CapsuleCollider { Radius = 0.05f, Height = 1f });
        var joint = limb.AddComponent(new LimbJoint { ConnectedBody = oldHook.GetComponent<Rigidbody>(), Anchor = new Vector3(0, 1, 0), SwingLimit = 170 });
        s.Steps(2);
        joint.ConnectedBody = newHook.GetComponent<Rigidbody>();
        s.Steps(2);

        // Put aside, the limb is pulled back to its hook, unless the joint was remade where it stood.
        limb.Transform.Position = new Vector3(1, -1, 0);
        s.Rt.Destroy(oldHook);
        s.Steps(150);
        var top = limb.Transform.TransformPoint(joint.Anchor);
        Assert.True(Vector3.Distance(top, Vector3.Zero) < 0.05f, $"the limb's joint is at {top}, its hook at the origin");
    }
}
