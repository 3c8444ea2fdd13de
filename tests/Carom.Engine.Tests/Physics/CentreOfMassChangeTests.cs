using System.Numerics;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

/// <summary>A change that moves a body's centre of mass (a collider removed or added, the centre
/// set) leaves the object where it stands.</summary>
public class CentreOfMassChangeTests
{
    [Theory]
    [InlineData("collider removed", false)]
    [InlineData("collider added", false)]
    [InlineData("centre set", false)]
    [InlineData("collider removed", true)]
    [InlineData("centre set", true)]
    public void BodyWhoseCentreOfMassMoves_StaysWhereItStands(string change, bool kinematic)
    {
        using var s = new PhysicsScene();
        var o = s.Object("Body", new Vector3(1, 2, 0));
        var rb = o.AddComponent(new Rigidbody { UseGravity = false, IsKinematic = kinematic });
        var left = s.Object("Left", new Vector3(1, 2, 0), parent: o.Transform);
        left.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
        var right = s.Object("Right", new Vector3(3, 2, 0), parent: o.Transform);
        var rightBox = right.AddComponent(new BoxCollider { Size = new Vector3(0.5f), Enabled = change != "collider added" });
        s.Steps(2);

        switch (change)
        {
            case "collider removed": rightBox.Enabled = false; break;
            case "collider added": rightBox.Enabled = true; break;
            default: rb.CenterOfMass = new Vector3(-1, 0, 0); break;
        }
        s.Steps(3);

        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), o.Transform.Position) < 1e-3f, $"the object moved to {o.Transform.Position}");
        // Its shapes are where the object is: a ray finds the left box's face at x = 0.75.
        Assert.True(Carom.Engine.Physics.Physics.Raycast(new Vector3(-2, 2, 0), Vector3.UnitX, out var hit));
        Assert.Equal(0.75f, hit.Point.X, 2);
    }
}
