using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

using Physics = Carom.Engine.Physics.Physics;

public class RagdollAndSafetyTests
{
    /// <summary>Three capsule limbs in a column, each jointed to the one above at their meeting point.</summary>
    static List<(LimbJoint joint, Rigidbody rb)> Ragdoll(PhysicsScene s, bool kinematic)
    {
        var limbs = new List<Rigidbody>();
        var joints = new List<(LimbJoint, Rigidbody)>();
        for (int i = 0; i < 3; i++)
        {
            var o = s.Object("Limb" + i, new Vector3(0, 3 - 0.5f * i, 0), "Limb");
            var rb = o.AddComponent(new Rigidbody { IsKinematic = kinematic, UseGravity = !kinematic });
            o.AddComponent(new CapsuleCollider { Radius = 0.08f, Height = 0.5f });
            if (i > 0)
            {
                var j = o.AddComponent(new LimbJoint { ConnectedBody = limbs[i - 1], Anchor = new Vector3(0, 0.25f, 0), Axis = Vector3.UnitY, SwingLimit = 60, TwistMin = -20, TwistMax = 20 });
                joints.Add((j, rb));
            }
            limbs.Add(rb);
        }
        return joints;
    }

    static float WorstGap(List<(LimbJoint joint, Rigidbody rb)> joints)
    {
        float worst = 0f;
        foreach (var (j, rb) in joints)
        {
            var mine = j.Transform.TransformPoint(j.Anchor);
            // The same point seen from the limb above: its bottom end.
            var theirs = j.ConnectedBody!.Transform.TransformPoint(new Vector3(0, -0.25f, 0));
            worst = MathF.Max(worst, Vector3.Distance(mine, theirs));
        }
        return worst;
    }

    [Fact]
    public void JointedLimbs_FallAndStayInOnePiece()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var joints = Ragdoll(s, kinematic: true);
        s.Steps(5);
        Assert.Equal(3f, joints[0].joint.ConnectedBody!.Transform.Position.Y, 3); // kinematic: stands still
        // Knock it down: every limb dynamic, a shove on the bottom one.
        foreach (var (j, rb) in joints) { rb.IsKinematic = false; rb.UseGravity = true; }
        var top = joints[0].joint.ConnectedBody!;
        top.IsKinematic = false;
        top.UseGravity = true;
        joints[1].rb.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        float worst = 0f;
        for (int i = 0; i < 150; i++)
        {
            s.Steps(1);
            worst = MathF.Max(worst, WorstGap(joints));
        }
        Assert.True(top.Transform.Position.Y < 0.5f, $"top limb still at {top.Transform.Position}");
        Assert.True(worst < 0.05f, $"joints opened by {worst:F3} m");
    }

    sealed class SelfDestroyer : Behaviour
    {
        public bool AlsoTheOther;
        public int Contacts;
        protected internal override void OnCollisionEnter(Collision collision)
        {
            Contacts++;
            Destroy(SceneObject);
            if (AlsoTheOther) Destroy(collision.SceneObject);
            // Forces and queries inside the handler are fine too.
            collision.Rigidbody?.AddForce(Vector3.UnitY, ForceMode.Impulse);
            Physics.OverlapSphere(Transform.Position, 1f, new List<Collider>());
        }
    }

    [Fact]
    public void DestroyingObjectsInsideTheirOwnContactEvent_IsSafe()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var balls = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            var b = s.Ball("Ball" + i, new Vector3(i * 0.3f, 0.3f + 0.1f * i, 0), 0.1f);
            b.AddComponent<SelfDestroyer>();
            balls.Add(b);
        }
        // A ball that, on its first contact, destroys itself and what it touched: the upper ball is
        // thrown down onto the lower one; the other one never hears of it.
        // (The lower ball's side of a contact is delivered first: it was made first.)
        var lower = s.Ball("Lower", new Vector3(3, 0.6f, 0), 0.1f);
        lower.AddComponent(new SelfDestroyer { AlsoTheOther = true });
        var upper = s.Ball("Upper", new Vector3(3, 1.0f, 0), 0.1f);
        var upperLog = upper.AddComponent<EventLog>();
        upper.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -5, 0);
        s.Steps(60);

        Assert.All(balls, b => Assert.True(b.IsDestroyed));
        Assert.True(upper.IsDestroyed && lower.IsDestroyed);
        Assert.Empty(upperLog.Lines);
        Assert.Equal(1, s.World.BodyCount);
    }
}
