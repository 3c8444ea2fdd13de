using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Input;
using Carom.Engine.Physics;
using Carom.Projectiles;

namespace Carom.Tests.Weapons;

/// <summary>Pointer state that a test sets frame by frame.</summary>
#pragma warning disable CS0649
internal sealed class TestPointer : IPointerSource
{
    public bool Down;
    public Vector2 Position;
    public PointerSample Sample(int frame, Pointer pointer) => new() { Down = Down, Position = Position };
}

/// <summary>Marks clones of a test effect so a test can count how many were spawned.</summary>
internal sealed class EffectMarker : Behaviour { }

/// <summary>A trap stand-in: counts how often a bullet set it off.</summary>
internal sealed class StandInTrap : Behaviour, IBulletTrap
{
    public int Order;
    public int Hits;
    public Vector3 LastPosition;
    public int BulletTrapOrder => Order;
    public void OnBulletHit(Vector3 bulletPosition) { Hits++; LastPosition = bulletPosition; }
}

/// <summary>
/// A headless runtime with one empty scene, a camera at (0, 0, -10) looking along +z at the play
/// plane, and helpers for walls, bullets and the pointer. 540 x 960 screen: the world origin is at
/// pixel (270, 480).
/// </summary>
public abstract class WeaponSceneTest : IDisposable
{
    protected readonly Runtime Rt;
    protected readonly Scene Scene;
    internal readonly TestPointer Pointer = new();
    protected readonly SceneObject Spark;

    protected WeaponSceneTest()
    {
        Rt = new Runtime(new RuntimeOptions { Headless = true, StoragePath = Path.GetTempPath() });
        Rt.Pointer.Source = Pointer;
        Scene = Rt.Scenes.CreateEmpty("Test");
        var cam = new SceneObject("Main Camera", Scene);
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent(new Camera { FieldOfView = 60f });
        Spark = new SceneObject("Spark");
        Spark.AddComponent(new EffectMarker());
    }

    public void Dispose() => Rt.Shutdown();

    protected void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1f / 60f);
    }

    protected int Count<T>() where T : class
    {
        int n = 0;
        foreach (var o in Rt.ActiveObjects()) if (o.GetComponent<T>() != null) n++;
        return n;
    }

    protected SceneObject Box(string name, Vector3 at, Vector3 size, string layer = "Wall", Vector3 euler = default, bool trigger = false)
    {
        var o = new SceneObject(name) { LayerName = layer };
        o.Transform.Position = at;
        o.Transform.EulerAngles = euler;
        o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        Scene.Add(o);
        return o;
    }

    /// <summary>A bare bullet template: a small unconstrained sphere without gravity, bouncing off "Wall".</summary>
    internal SceneObject BulletTemplate(bool freeFall = false, bool lockZ = true, float radius = 0.05f, float power = 5f)
    {
        var o = new SceneObject("TestBullet") { LayerName = "Bullet" };
        o.AddComponent(new Rigidbody { UseGravity = false, Mass = 0.05f });
        o.AddComponent(new SphereCollider { Radius = 0.05f });
        var trail = new SceneObject("Trail", o.Transform);
        o.AddComponent(new BulletController
        {
            LayersForBounce = Ricochet.BounceMask,
            HitWallsparticle = Spark,
            Trail = trail,
            FreeFall = freeFall,
            LockZAxis = lockZ,
            radius = radius,
            power = power,
        });
        return o;
    }

    /// <summary>Launches a bullet as the guns do: a velocity change and the same vector recorded.</summary>
    internal BulletController Launch(SceneObject template, Vector3 at, Vector3 velocity)
    {
        var o = Rt.Instantiate(template, at, Quaternion.Identity);
        var bc = o.GetComponent<BulletController>()!;
        o.GetComponent<Rigidbody>()!.AddForce(velocity, ForceMode.VelocityChange);
        bc.Velocity = velocity;
        return bc;
    }

    /// <summary>Screen pixel of a world point on the play plane.</summary>
    protected static Vector2 Pixel(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>Notes, in order, the atoms a bullet enters.</summary>
internal sealed class AtomEntries : Behaviour
{
    public readonly List<Vector3> At = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.LayerName == "Atomic") At.Add(other.Transform.Position);
    }
}
