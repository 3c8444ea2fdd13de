using System.Numerics;
using System.Reflection;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Templates;

namespace Carom.Tests.Characters;

/// <summary>A fresh headless runtime with one empty scene, and small atomic bodies to put in it.</summary>
public abstract class CharacterFixture : IDisposable
{
    protected readonly Runtime Rt;
    protected readonly Scene Scene;

    protected readonly string Storage = Path.Combine(Path.GetTempPath(), "carom-characters-" + Guid.NewGuid().ToString("N"));

    protected CharacterFixture()
    {
        Directory.CreateDirectory(Storage);
        Rt = new Runtime(new RuntimeOptions { Headless = true, StoragePath = Storage });
        Scene = Rt.Scenes.CreateEmpty("Scenes/Levels/Test");
    }

    public void Dispose()
    {
        Rt.Shutdown();
        try { Directory.Delete(Storage, recursive: true); } catch (IOException) { }
    }

    protected void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) Rt.Frame(1f / 60f);
    }

    protected void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    protected int Shakes => Rt.GetSystem<FeedbackSystem>().ShakeRequests;

    protected static SceneObject AtomTemplate => GameTemplates.Get(CharacterTemplates.Atom);

    /// <summary>A mesh of the given vertex positions (no triangles needed: atoms only read vertices).</summary>
    protected static Mesh MeshOf(params Vector3[] vertices) => new() { Vertices = vertices, Normals = new Vector3[vertices.Length], Triangles = Array.Empty<int>() };

    /// <summary>n vertices on a 0.1 grid, the first <paramref name="shared"/> of them repeating earlier positions.</summary>
    protected static Mesh GridMesh(int n, int shared = 0)
    {
        var v = new Vector3[n];
        int distinct = n - shared;
        for (int i = 0; i < distinct; i++) v[i] = new Vector3(i % 10, i / 10 % 10, i / 100) * 0.1f;
        for (int i = distinct; i < n; i++) v[i] = v[i - distinct];
        return MeshOf(v);
    }

    /// <summary>The 24 entries of a unit box's faces: 8 corners, each repeated by 3 faces.</summary>
    protected static Mesh BoxCorners24()
    {
        var v = new List<Vector3>();
        for (int face = 0; face < 3; face++)
            for (int i = 0; i < 8; i++)
                v.Add(new Vector3(i & 1, (i >> 1) & 1, (i >> 2) & 1) - new Vector3(0.5f));
        return MeshOf(v.ToArray());
    }

    protected sealed class Body
    {
        public required SceneObject Root;
        public required SceneObject Model;
        public required List<Rigidbody> Limbs;
        public required List<SceneObject> Parts;
    }

    /// <summary>
    /// A detached body: root → Model → one limb per mesh (a kinematic-to-be rigid body with a box
    /// collider on layer "Limb"), each limb carrying one mesh part. The caller adds the behaviour.
    /// </summary>
    protected static Body MakeBody(string name, Vector3 position, params Mesh[] meshes)
    {
        var root = new SceneObject(name);
        root.Transform.LocalPosition = position;
        var model = new SceneObject("Model", root.Transform);
        var limbs = new List<Rigidbody>();
        var parts = new List<SceneObject>();
        for (int i = 0; i < meshes.Length; i++)
        {
            var limb = new SceneObject("Limb" + i, model.Transform) { LayerName = "Limb" };
            limb.Transform.LocalPosition = new Vector3(i * 1.5f, 0.5f, 0);
            var rb = limb.AddComponent<Rigidbody>();
            var box = limb.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.3f);
            limbs.Add(rb);
            var part = new SceneObject("Part" + i, limb.Transform);
            part.AddComponent<MeshFilter>().Mesh = meshes[i];
            part.AddComponent<MeshRenderer>().Material = new Material { Color = Color.FromHex("#336699") };
            parts.Add(part);
        }
        return new Body { Root = root, Model = model, Limbs = limbs, Parts = parts };
    }

    protected static AtomicCharacterCreator AddEnemy(Body body, bool withFeedbacks = true)
    {
        var enemy = body.Root.AddComponent<AtomicCharacterCreator>();
        enemy.Model = body.Model;
        enemy.AtomicParticle = AtomTemplate;
        enemy.ChestRb = body.Limbs[0];
        if (withFeedbacks)
        {
            var fb = new SceneObject("EnemyDeadFeedbacks", body.Root.Transform);
            // One shake: the feedback system counts the shakes it was asked for.
            enemy.EnemyDeadFeedbacks = fb.AddComponent<Feedbacks>().Add(FeedbackStep.Shake(0.1f, 1f));
        }
        return enemy;
    }

    protected static Player AddShooter(Body body)
    {
        var player = body.Root.AddComponent<Player>();
        player.AtomicParticle = AtomTemplate;
        return player;
    }

    protected static List<AtomicParticle> AtomsUnder(SceneObject root) => root.GetComponentsInChildren<AtomicParticle>();

    /// <summary>Delivers a contact to a behaviour as the physics would after a step.</summary>
    protected static void Collide(Behaviour receiver, Collider other, Vector3 point)
    {
        var m = receiver.GetType().GetMethod("OnCollisionEnter", BindingFlags.Instance | BindingFlags.NonPublic)!;
        m.Invoke(receiver, new object[] { new Collision(other, new[] { new ContactPoint(point, Vector3.UnitY) }) });
    }

    protected static void TriggerExit(Behaviour receiver, Collider other)
    {
        var m = receiver.GetType().GetMethod("OnTriggerExit", BindingFlags.Instance | BindingFlags.NonPublic)!;
        m.Invoke(receiver, new object[] { other });
    }

    /// <summary>A static box on a layer (a wall, an obstacle, the floor).</summary>
    protected SceneObject Block(string layer, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(layer + "Block") { LayerName = layer };
        o.Transform.LocalPosition = position;
        o.AddComponent<BoxCollider>().Size = size;
        Scene.Add(o);
        return o;
    }
}
