using System.Numerics;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

/// <summary>A collider names the body it moves with at once, also before the next physics step
/// has filed a change.</summary>
public class AttachedRigidbodyTests
{
    [Fact]
    public void AttachedRigidbody_IsRightBetweenSteps()
    {
        using var s = new PhysicsScene();
        var o = s.Object("Body", Vector3.Zero);
        var col = o.AddComponent(new SphereCollider());
        s.Steps(1);
        Assert.Null(col.AttachedRigidbody);

        // A body added to an object whose collider is already filed (static until now).
        var rb = o.AddComponent(new Rigidbody());
        Assert.Same(rb, col.AttachedRigidbody);

        // A collider added under a body.
        var child = s.Object("Child", Vector3.Zero, parent: o.Transform);
        var childCol = child.AddComponent(new BoxCollider());
        Assert.Same(rb, childCol.AttachedRigidbody);

        // The body switched off: the colliders are static again.
        s.Steps(1);
        rb.Enabled = false;
        Assert.Null(col.AttachedRigidbody);
        Assert.Null(childCol.AttachedRigidbody);
    }
}
