using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

/// <summary>Trigger pairs in which neither body is dynamic: the broad phase never pairs them, so
/// they are tested apart.</summary>
public class StillTriggerTests
{
    public static TheoryData<string> Cases => new()
    {
        "static trigger, kinematic box",
        "kinematic trigger, static box",
        "kinematic trigger, kinematic box",
    };

    /// <summary>Moved in, held, moved out: one entry and one exit on both objects, and nothing while
    /// it stands inside or away.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AKinematicBodyMovedIntoAndOutOfATrigger_EntersAndExitsOnce(string kind)
    {
        using var s = new PhysicsScene();
        bool zoneMoves = kind.StartsWith("kinematic trigger");
        bool boxMoves = kind.EndsWith("kinematic box");
        var zone = s.Box("Zone", zoneMoves && !boxMoves ? new Vector3(3, 0, 0) : Vector3.Zero, new Vector3(1f), trigger: true);
        if (zoneMoves) zone.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var zoneLog = zone.AddComponent<EventLog>();
        var box = s.Box("Box", zoneMoves && !boxMoves ? Vector3.Zero : new Vector3(-3, 0, 0), new Vector3(0.4f));
        if (boxMoves) box.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        var boxLog = box.AddComponent<EventLog>();
        var mover = zoneMoves && !boxMoves ? zone : box;
        var away = mover == zone ? new Vector3(3, 0, 0) : new Vector3(-3, 0, 0);
        s.Steps(5);
        Assert.Empty(zoneLog.Lines);

        for (int i = 0; i <= 20; i++) { mover.Transform.Position = Vector3.Lerp(away, Vector3.Zero, i / 20f); s.Steps(1); }
        s.Steps(30);
        Assert.Equal(new[] { "enter Box" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter Zone" }, boxLog.Lines);

        for (int i = 0; i <= 20; i++) { mover.Transform.Position = Vector3.Lerp(Vector3.Zero, -away, i / 20f); s.Steps(1); }
        s.Steps(30);
        Assert.Equal(new[] { "enter Box", "exit Box" }, zoneLog.Lines);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, boxLog.Lines);
    }

    /// <summary>A kinematic body already inside a static trigger when both appear is entered on the
    /// first step; made dynamic and falling away, it exits.</summary>
    [Fact]
    public void ABodyStartingInsideIsEntered_AndExitsWhenReleasedToFall()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(1f, 0.2f, 1f), trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        var plank = s.Box("Plank", new Vector3(0, -0.1f, 0), new Vector3(2f, 0.2f, 1f));
        var rb = plank.AddComponent(new Rigidbody { IsKinematic = true });
        s.Steps(3);
        Assert.Equal(new[] { "enter Plank" }, zoneLog.Lines);

        rb.IsKinematic = false;
        s.Steps(40);
        Assert.Equal(new[] { "enter Plank", "exit Plank" }, zoneLog.Lines);
    }

    /// <summary>Layers that never meet get no trigger events here either.</summary>
    [Fact]
    public void IgnoredLayers_StayQuiet()
    {
        using var s = new PhysicsScene();
        int a = Layers.NameToLayer("StillA"), b = Layers.NameToLayer("StillB");
        Carom.Engine.Physics.Physics.IgnoreLayerCollision(a, b);
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(1f), layer: "StillA", trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        var box = s.Box("Box", new Vector3(0.2f, 0, 0), new Vector3(0.4f), layer: "StillB");
        box.AddComponent(new Rigidbody { IsKinematic = true });
        s.Steps(5);
        Assert.Empty(zoneLog.Lines);
    }

    /// <summary>Two static bodies never move into or out of each other: a static trigger over a static
    /// box hears nothing, while a kinematic box set inside it beside them is entered.</summary>
    [Fact]
    public void AStaticBoxInAStaticTrigger_StaysQuiet()
    {
        using var s = new PhysicsScene();
        var zone = s.Box("Zone", Vector3.Zero, new Vector3(2f), trigger: true);
        var zoneLog = zone.AddComponent<EventLog>();
        s.Box("Wall", new Vector3(0.5f, 0, 0), new Vector3(0.4f));
        var box = s.Box("Box", new Vector3(-0.5f, 0, 0), new Vector3(0.4f));
        box.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        s.Steps(5);
        Assert.Equal(new[] { "enter Box" }, zoneLog.Lines);
    }
}
