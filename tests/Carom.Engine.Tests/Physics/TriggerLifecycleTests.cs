using System.Numerics;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

/// <summary>A collider that leaves the world while inside a trigger sends no exit to either side
/// and leaves no pair behind: back in the world and still inside, it is entered afresh.</summary>
public class TriggerLifecycleTests
{
    public static TheoryData<string, string, bool> Cases => new()
    {
        // what is switched off, which target, whether a physics step runs while it is off
        { "ball collider", "static trigger box", true },
        { "ball collider", "static trigger box", false },
        { "ball object", "static trigger box", true },
        { "ball object", "atom", false },
        { "target collider", "static trigger box", false },
        { "target collider", "atom", true },
        { "target object", "atom", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SwitchedOffInside_NoExit_AndBackOnInside_EnteredAgain(string off, string target, bool stepWhileOff)
    {
        using var s = new PhysicsScene();
        var t = target == "atom"
            ? s.Ball("Target", Vector3.Zero, 0.5f, kinematic: true, trigger: true)
            : s.Box("Target", Vector3.Zero, new Vector3(1f), trigger: true);
        var targetLog = t.AddComponent<EventLog>();
        var ball = s.Ball("Ball", Vector3.Zero, 0.1f, gravity: false);
        var log = ball.AddComponent<EventLog>();
        // A slow drift keeps the ball awake and inside.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0.01f, 0, 0);
        s.Steps(2);
        Assert.Equal(new[] { "enter Target" }, log.Lines);

        void Switch(bool on)
        {
            switch (off)
            {
                case "ball collider": ball.GetComponent<SphereCollider>()!.Enabled = on; break;
                case "ball object": ball.SetActive(on); break;
                case "target collider": t.GetComponent<Collider>()!.Enabled = on; break;
                default: t.SetActive(on); break;
            }
        }
        Switch(false);
        if (stepWhileOff) s.Steps(2);
        Switch(true);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0.01f, 0, 0);
        s.Steps(2);

        Assert.Equal(new[] { "enter Target", "enter Target" }, log.Lines);
        Assert.Equal(new[] { "enter Ball", "enter Ball" }, targetLog.Lines);

        // Leaving for real afterwards gives exactly one exit: no stale pair is left over.
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        s.Steps(30);
        Assert.Equal(new[] { "enter Target", "enter Target", "exit Target" }, log.Lines);
        Assert.Equal(new[] { "enter Ball", "enter Ball", "exit Ball" }, targetLog.Lines);
    }

    [Fact]
    public void DestroyedInside_NoExit_AndNoEventsLater()
    {
        using var s = new PhysicsScene();
        var t = s.Box("Target", Vector3.Zero, new Vector3(1f), trigger: true);
        var targetLog = t.AddComponent<EventLog>();
        var ball = s.Ball("Ball", Vector3.Zero, 0.1f, gravity: false);
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0.01f, 0, 0);
        s.Steps(2);
        s.Rt.Destroy(ball);
        s.Steps(10);
        Assert.Equal(new[] { "enter Ball" }, targetLog.Lines);
    }
}
