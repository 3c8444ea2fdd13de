using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

/// <summary>A contact listener added (or switched on) after the bodies were made is heard from the
/// next step, on whichever side it was added: lone spheres and static colliders with nobody
/// listening are not hooked up to contacts when they are made.</summary>
public class LateListenerTests
{
    [Theory]
    [InlineData("ball", false)]
    [InlineData("floor", false)]
    [InlineData("ball", true)]   // the listener was there from the start, switched off
    [InlineData("limb", false)]  // on the object of the body the colliding child rides
    public void ContactListener_AddedAfterTheBodiesExist_HearsTheLanding(string on, bool enableLater)
    {
        using var s = new PhysicsScene();
        var floor = s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        SceneObject ball, holder;
        if (on == "limb")
        {
            holder = s.Object("Limb", new Vector3(0, 1, 0));
            holder.AddComponent(new Rigidbody());
            ball = s.Object("Ball", new Vector3(0, 1, 0), parent: holder.Transform);
            ball.AddComponent(new SphereCollider { Radius = 0.25f });
        }
        else holder = ball = s.Ball("Ball", new Vector3(0, 1, 0), 0.25f);
        var target = on == "floor" ? floor : holder;
        EventLog? early = enableLater ? target.AddComponent(new EventLog { Enabled = false }) : null;
        s.Steps(2);

        var log = early ?? target.AddComponent<EventLog>();
        if (early != null) early.Enabled = true;
        s.Steps(60);
        Assert.Equal(new[] { "contact " + (on == "floor" ? "Ball" : "Floor") }, log.Lines);
    }
}
