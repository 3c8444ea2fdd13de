/*
 * Gives the physics tests a headless runtime with one empty scene, builders for objects, boxes and
 * balls, and a recorder of physics events. A test creates PhysicsScene in a using statement, fills
 * it, advances time with Steps or Frames, then reads transforms, bodies or an EventLog. Disposing
 * shuts the runtime down, so nothing taken from it should be used afterwards.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;
/// <summary>A runtime with one empty scene and helpers to put bodies in it.</summary>
public sealed class PhysicsScene : IDisposable
{
    public readonly Runtime Rt;
    public readonly Scene Scene;

    public PhysicsScene()
    {
        Rt = new Runtime(new RuntimeOptions { Headless = true });
        Scene = Rt.Scenes.CreateEmpty("Physics");
    }

    public PhysicsWorld World => PhysicsWorld.For(Rt);

    public SceneObject Object(string name, Vector3 pos, string layer = "Default", Transform? parent = null)
    {
        var o = parent == null ? new SceneObject(name, Scene) : new SceneObject(name, parent);
        o.LayerName = layer;
        // Set after parenting and in world space, so a child lands at pos wherever its parent
        // stands.
        o.Transform.Position = pos;
        return o;
    }

    public SceneObject Box(string name, Vector3 pos, Vector3 size, string layer = "Default", bool trigger = false)
    {
        var o = Object(name, pos, layer);
        var b = new BoxCollider { Size = size, IsTrigger = trigger };
        o.AddComponent(b);
        return o;
    }

    public SceneObject Ball(string name, Vector3 pos, float radius, bool kinematic = false, bool gravity = true, string layer = "Default", bool trigger = false, Transform? parent = null)
    {
        var o = Object(name, pos, layer, parent);
        o.AddComponent(new Rigidbody { IsKinematic = kinematic, UseGravity = gravity });
        o.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        return o;
    }

    /// <summary>Runs physics steps (one 1/60 s frame holds 0 or 1 of them; this runs whole steps).</summary>
    public void Steps(int n)
    {
        // Each frame lasts exactly one fixed step, so n counts physics steps: at 0.02 s, Steps(50)
        // is one second.
        for (int i = 0; i < n; i++) Rt.Frame(Rt.Clock.FixedDeltaTime);
    }

    public void Frames(int n) => HeadlessHost.Step(Rt, n);

    public void Dispose() => Rt.Shutdown();
}

/// <summary>Records the physics events an object receives.</summary>
public sealed class EventLog : Behaviour
{
    /// <summary>
    /// One line per event, in order of arrival: "contact", "enter" or "exit", then the other
    /// object's name.
    /// </summary>
    public readonly List<string> Lines = new();
    public readonly List<ContactPoint> Contacts = new();
    public Action<Collision>? OnContact;
    public Action<Collider>? OnEnter;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("contact " + collision.SceneObject.Name);
        foreach (var c in collision.Contacts) Contacts.Add(c);
        // Called after recording, so a handler already finds this contact in Lines and Contacts.
        OnContact?.Invoke(collision);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Lines.Add("enter " + other.SceneObject.Name);
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.SceneObject.Name);

    public int Count(string line) => Lines.Count(l => l == line);
}
