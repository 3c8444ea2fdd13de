using System.Numerics;
using Carom.Characters;
using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;
using Carom.Looks;

namespace Carom.Templates;

/// <summary>
/// The atomic bodies' templates: "Atom" (the characters' atom), "PropAtom" (the props' own atom,
/// which never names an owner), "Enemy", "Shooter", and the atomic props "AtomicCrate" and
/// "AtomicStatue".
/// </summary>
public static class CharacterTemplates
{
    public const string Atom = "Atom";
    public const string PropAtom = "PropAtom";
    public const string Enemy = "Enemy";
    public const string Shooter = "Shooter";
    public const string AtomicCrate = "AtomicCrate";
    public const string AtomicStatue = "AtomicStatue";

    /// <summary>The atoms' size relative to the vertex spacing: a little over half, so neighbours touch.</summary>
    const float AtomRadius = Humanoid.Spacing * 0.62f;
    const float ScaleForAtomics = 0.1f;

    static readonly Palette EnemyLook = new(
        Skin: Color.FromHex("#D9A27E"), Hair: Color.FromHex("#2A1E1A"), Shirt: Color.FromHex("#C8322D"),
        Trousers: Color.FromHex("#3A3C46"), Shoes: Color.FromHex("#1E1E22"), Eyes: Color.FromHex("#151515"));

    static readonly Palette ShooterLook = new(
        Skin: Color.FromHex("#F0C3A0"), Hair: Color.FromHex("#E0B040"), Shirt: Color.FromHex("#2F7FE0"),
        Trousers: Color.FromHex("#28386A"), Shoes: Color.FromHex("#F2F2F2"), Eyes: Color.FromHex("#1A2A50"));

    public static void Register(TemplateRegistry templates)
    {
        templates.Register(Atom, () => BuildAtom(Atom));
        templates.Register(PropAtom, () => BuildAtom(PropAtom));
        templates.Register(Enemy, () => BuildEnemy(templates));
        templates.Register(Shooter, () => BuildShooter(templates));
        templates.Register(AtomicCrate, () => BuildCrate(templates));
        templates.Register(AtomicStatue, () => BuildStatue(templates));
    }

    /// <summary>
    /// An atom: on layer "Atomic", a kinematic body without gravity, a small trigger sphere (a tenth
    /// of the drawn size, so the solid sphere it grows into on release matches the drawn one), drawn
    /// through the batched sphere path. Its local scale is taken down by the builders' ScaleForAtomics.
    /// </summary>
    static SceneObject BuildAtom(string name)
    {
        var atom = new SceneObject(name) { Layer = GameLayers.Atomic };
        // Local scale chosen so that the builders' factor brings the unit sphere to the atom's size.
        atom.Transform.LocalScale = Vector3.One * (AtomRadius * 2f / ScaleForAtomics);
        var particle = atom.AddComponent<AtomicParticle>();
        particle.ForceMode = ForceMode.VelocityChange;
        particle.BloodMaterial = new Material { Color = Color.FromHex("#8E0A12") };
        var rb = atom.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = 0.02f;
        // A loose atom's rolling resistance: without it a sphere on a floor rolls on at walking pace
        // until a wall stops it, and a blast's heap stayed awake (and cost its step) for seconds.
        // Spin is all it damps, so atoms fly as before and come to rest within a second of landing.
        rb.AngularDrag = 3f;
        var cl = atom.AddComponent<SphereCollider>();
        cl.IsTrigger = true;
        cl.Radius = 0.05f;
        var sphere = atom.AddComponent<SphereRenderer>();
        sphere.Radius = 0.5f;
        sphere.Color = Color.White;
        return atom;
    }

    static SceneObject BuildEnemy(TemplateRegistry templates)
    {
        var root = new SceneObject(Enemy);
        var figure = Humanoid.Build(root, EnemyLook);
        // The drop rule's volume: a thin slab under the soles, reaching into what the enemy stands on.
        var feet = root.AddComponent<BoxCollider>();
        feet.IsTrigger = true;
        feet.Size = new Vector3(0.5f, 0.16f, 0.4f);
        feet.Center = Vector3.Zero;
        var animator = root.AddComponent<Animator>();
        animator.Clip = Humanoid.Idle();
        animator.Accent = Humanoid.Taunt();
        animator.AccentIntervalMin = 3f;
        animator.AccentIntervalMax = 8f;
        var enemy = root.AddComponent<AtomicCharacterCreator>();
        enemy.Model = figure.Model;
        enemy.ChestRb = figure.Chest;
        enemy.AtomicParticle = templates.Get(Atom);
        enemy.ScaleForAtomics = ScaleForAtomics;
        enemy.EnemyDeadFeedbacks = CharacterFeedbacks.EnemyDead(root, EnemyLook.Shirt);
        enemy.LastEnemyFeedbacks = CharacterFeedbacks.LastEnemyDown(root);
        root.AddComponent<BlobShadow>().Follow = figure.Chest.Transform;
        return root;
    }

    static SceneObject BuildShooter(TemplateRegistry templates)
    {
        var root = new SceneObject(Shooter);
        var figure = Humanoid.Build(root, ShooterLook);
        var slot = new SceneObject("GunSlot", figure.RightHand);
        slot.Transform.LocalPosition = new Vector3(0, -0.02f, 0.02f);
        var animator = root.AddComponent<Animator>();
        animator.Clip = Humanoid.Aim();
        var player = root.AddComponent<Player>();
        player.GunSlot = slot;
        player.AtomicParticle = templates.Get(Atom);
        player.ScaleForAtomics = ScaleForAtomics;
        player.BulletCount = 4;
        player.DeadFeedbacks = CharacterFeedbacks.ShooterDead(root);
        // A ring under the feet marks the player's own character once its body is built.
        var marker = new SceneObject("Marker", root.Transform);
        marker.SetActive(false);
        var ring = new SceneObject("Ring", marker.Transform);
        ring.Transform.LocalPosition = new Vector3(0, 0.01f, 0);
        ring.AddComponent<MeshFilter>().Mesh = MeshBuilder.Cylinder(0.32f, 0.02f, 0.08f);
        ring.AddComponent<MeshRenderer>().Material = new Material { Color = Color.FromHex("#3FA9FF").WithAlpha(0.55f), Unlit = true };
        player.ActivateAfterAtomicInit = new List<SceneObject> { marker };
        root.AddComponent<BlobShadow>().Follow = figure.Chest.Transform;
        return root;
    }

    /// <summary>A wooden crate that bursts atom by atom.</summary>
    static SceneObject BuildCrate(TemplateRegistry templates)
    {
        var root = new SceneObject(AtomicCrate);
        var wood = new Material { Color = Color.FromHex("#B07A3C") };
        var slats = new Material { Color = Color.FromHex("#7A4E22") };
        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        body.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(0.6f, 0.6f, 0.6f), Humanoid.Spacing);
        body.AddComponent<MeshRenderer>().Material = wood;
        var band = new SceneObject("Band", root.Transform);
        band.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        band.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(0.64f, 0.12f, 0.64f), Humanoid.Spacing);
        band.AddComponent<MeshRenderer>().Material = slats;
        var prop = root.AddComponent<AtomicObject>();
        prop.AtomicParticle = templates.Get(PropAtom);
        prop.ScaleForAtomics = ScaleForAtomics;
        return root;
    }

    /// <summary>A stone bust on a plinth.</summary>
    static SceneObject BuildStatue(TemplateRegistry templates)
    {
        var root = new SceneObject(AtomicStatue);
        var stone = new Material { Color = Color.FromHex("#B9B4A8") };
        var plinth = new SceneObject("Plinth", root.Transform);
        plinth.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
        plinth.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(0.5f, 0.5f, 0.5f), Humanoid.Spacing);
        plinth.AddComponent<MeshRenderer>().Material = new Material { Color = Color.FromHex("#8C877C") };
        var bust = new SceneObject("Bust", root.Transform);
        bust.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        bust.AddComponent<MeshFilter>().Mesh = MeshBuilder.Capsule(0.2f, 0.4f, Humanoid.Spacing);
        bust.AddComponent<MeshRenderer>().Material = stone;
        var head = new SceneObject("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
        head.AddComponent<MeshFilter>().Mesh = MeshBuilder.Sphere(0.14f, Humanoid.Spacing);
        head.AddComponent<MeshRenderer>().Material = stone;
        var prop = root.AddComponent<AtomicObject>();
        prop.AtomicParticle = templates.Get(PropAtom);
        prop.ScaleForAtomics = ScaleForAtomics;
        return root;
    }
}
