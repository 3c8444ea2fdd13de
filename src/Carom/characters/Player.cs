using System.Collections;
using Carom.Controllers;
using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Templates;

namespace Carom.Characters;

/// <summary>
/// The player's shooter. When the level hands it the level controller it takes the chosen gun into
/// its hand and rebuilds its own body as atoms, one per distinct vertex position. Its own bullets can
/// kill it: the first exploded atom drops it as a rag doll and, 3 seconds later, fails the level.
/// </summary>
public sealed class Player : Behaviour
{
    /// <summary>Set by <see cref="InitCharacter"/>; the pistol also reaches the level through it.</summary>
    public LevelController? levelController;
    /// <summary>Shots this shooter adds to the level's ammunition.</summary>
    public int BulletCount = 4;
    /// <summary>Where the gun goes: at its world position, as a child of its parent.</summary>
    public SceneObject? GunSlot;
    /// <summary>The atom template.</summary>
    public SceneObject? AtomicParticle;
    public float ScaleForAtomics = 0.1f;
    public Feedbacks? DeadFeedbacks;
    /// <summary>Switched on once the body has been rebuilt.</summary>
    public List<SceneObject>? ActivateAfterAtomicInit;
    List<SceneObject> gameObjects = new();
    public bool RagdollActive;
    Rigidbody[] RigidBodies = Array.Empty<Rigidbody>();
    MeshFilter[] MeshFilters = Array.Empty<MeshFilter>();
    /// <summary>Aiming and firing are allowed; the guns read it every frame.</summary>
    public bool AimActive = true;
    ParticleEffect? GunFireEffect;
    /// <summary>The first animator on the shooter or its ancestors; the level switches it off on a win.</summary>
    public Animator? ParentAnimator;

    /// <summary>How many times this shooter has told the level it died (tests: once at most).</summary>
    internal int DeathsReported;
    /// <summary>Counted shots the guns reported through <see cref="Shot"/> (tests).</summary>
    internal int ShotsReported;

    /// <summary>The shooter's atoms, in build order.</summary>
    public IReadOnlyList<SceneObject> Atoms => gameObjects;
    /// <summary>The gun placed by <see cref="InitCharacter"/>, or null.</summary>
    public SceneObject? Gun { get; private set; }

    /// <summary>Arms the shooter and rebuilds its body; called once by the level controller.</summary>
    public void InitCharacter(LevelController levelController)
    {
        this.levelController = levelController;
        RigidBodies = AtomBuild.CollectActive<Rigidbody>(SceneObject);
        ParentAnimator = FirstAnimatorUp();
        foreach (var limb in RigidBodies)
        {
            limb.IsKinematic = true;
            limb.UseGravity = false;
        }
        var template = AtomicParticle?.GetComponent<AtomicParticle>();
        if (template != null)
        {
            template.Player = this;
            template.AtomicCharacterCreator = null;
        }

        var gunPrefab = GunPrefabFor(levelController);
        if (gunPrefab != null && GunSlot != null)
        {
            var slot = GunSlot.Transform;
            Gun = Instantiate(gunPrefab, slot.Position, System.Numerics.Quaternion.Identity, slot.Parent);
            var effect = Gun.Transform.Find("Effect");
            GunFireEffect = effect?.SceneObject.GetComponent<ParticleEffect>();
            // The gun stays a solid model: its mesh is out of the search while hidden.
            var link = GunLink.Find(Gun);
            if (link.Found)
            {
                link.SetPlayer(this);
                link.GunModel?.SetActive(false);
            }
        }

        MeshFilters = AtomBuild.CollectActive<MeshFilter>(SceneObject);
        if (AtomicParticle != null)
        {
            foreach (var filter in MeshFilters)
            {
                AtomBuild.CloneAtoms(filter, AtomicParticle, ScaleForAtomics, distinctPositions: true, gameObjects);
                Destroy(filter);
            }
        }

        if (Gun != null)
        {
            var link = GunLink.Find(Gun);
            if (link.Found) link.GunModel?.SetActive(true);
        }
        if (ActivateAfterAtomicInit != null)
            foreach (var o in ActivateAfterAtomicInit) o?.SetActive(true);
    }

    /// <summary>A counted shot: the muzzle effect, then the level counts it.</summary>
    public void Shot()
    {
        ShotsReported++;
        if (GunFireEffect.Exists()) GunFireEffect!.Play();
        if (levelController != null) StartSequence(levelController.Shot());
    }

    /// <summary>One of the shooter's atoms was exploded: it falls, and the level is lost 3 s later.</summary>
    public void ActivateRagDoll()
    {
        if (RagdollActive) return;
        RagdollActive = true;
        foreach (var limb in RigidBodies)
        {
            if (!limb.Exists()) continue;
            limb.IsKinematic = false;
            limb.UseGravity = true;
        }
        if (DeadFeedbacks.Exists()) DeadFeedbacks!.Play();
        if (SceneObject.ActiveInHierarchy) StartSequence(WaitAndDie());
    }

    /// <summary>Friendly fire off: the atoms lose their physics, so nothing can find or release them.</summary>
    public void DisableEnemyFire()
    {
        foreach (var atom in gameObjects)
        {
            if (!atom.Exists()) continue;
            var collider = atom.GetComponent<Collider>();
            // A destroy request takes the shape out of the world and its queries at once.
            if (collider != null) Destroy(collider);
            var body = atom.GetComponent<Rigidbody>();
            if (body != null) Destroy(body);
        }
    }

    IEnumerator WaitAndDie()
    {
        AimActive = false;
        yield return Wait.Seconds(3f);
        DeathsReported++;
        levelController?.PlayerDie();
    }

    Animator? FirstAnimatorUp()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!o.ActiveSelf) continue;
            var a = o.GetComponent<Animator>();
            if (a != null) return a;
        }
        return null;
    }

    static SceneObject? GunPrefabFor(LevelController levelController)
    {
        var guns = levelController.LevelAsset?.Guns;
        var active = GameDataController.Instance?.GameData?.ActiveGun;
        if (guns == null) return null;
        Carom.Catalogue.Gun? chosen = null, starting = null;
        foreach (var gun in guns)
        {
            if (chosen == null && string.Equals(gun.GunName, active, StringComparison.Ordinal)) chosen = gun;
            if (starting == null && gun.GunName == Models.GameData.DefaultGun) starting = gun;
        }
        if (chosen != null && GameTemplates.Has(chosen.GunPrefabName)) return chosen.GunPrefab;
        // The record names a gun this build has no model for (listed before its gun was made, or
        // dropped from the list): the shooter takes the starting gun rather than standing unarmed
        // in a level it can then never win, or failing on the missing model.
        if (starting != null && GameTemplates.Has(starting.GunPrefabName))
        {
            Console.Error.WriteLine($"carom: the gun \"{active}\" cannot be placed in the shooter's hand; the {starting.GunName} is used");
            return starting.GunPrefab;
        }
        return null;
    }
}
