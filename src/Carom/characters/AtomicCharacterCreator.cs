using System.Collections;
using System.Numerics;
using Carom.Controllers;
using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Traps;

namespace Carom.Characters;

/// <summary>
/// An enemy, and the builder of its body: as soon as it becomes active its visible body is rebuilt
/// as atoms riding its kinematic, animated rag-doll limbs. The first thing that releases one of its atoms, drops it off its
/// obstacle, or pulls it with a magnet or vacuum knocks it down, which is its death: it then reports
/// itself to the level controller exactly once.
/// </summary>
public sealed class AtomicCharacterCreator : Behaviour
{
    static readonly int ObstacleLayer = GameLayers.Obstacle.Index;

    /// <summary>Written by the level controller once the level scene has loaded.</summary>
    public LevelController? levelController;
    /// <summary>The chest limb; spun at the end of a magnet or vacuum flight.</summary>
    public Rigidbody? ChestRb;
    /// <summary>Root of the rag-doll model: limbs and meshes are collected under it.</summary>
    public SceneObject? Model;
    /// <summary>The atom template, cloned once per vertex.</summary>
    public SceneObject? AtomicParticle;
    public float ScaleForAtomics = 0.1f;
    public Feedbacks? EnemyDeadFeedbacks;
    /// <summary>Played as well when this enemy is the last of its level to go down (optional): the
    /// win's slow motion.</summary>
    public Feedbacks? LastEnemyFeedbacks;
    public bool RagdollActive;
    public bool Dropped;
    public int ExplodedLimbCount;

    Rigidbody[] RigidBodies = Array.Empty<Rigidbody>();
    MeshFilter[] MeshFilters = Array.Empty<MeshFilter>();
    Animator? Animator;

    /// <summary>How many times this enemy has reported its death (tests: once at most).</summary>
    internal int DeathsReported;

    /// <summary>Atoms torn off this frame: the size of the blow the hit feel answers.</summary>
    int atomsTorn;

    /// <summary>The limbs found at the build (for tests and effects).</summary>
    public IReadOnlyList<Rigidbody> Limbs => RigidBodies;

    protected override void Awake()
    {
        Animator = AtomBuild.FirstActive<Animator>(SceneObject);
    }

    protected override void OnEnable()
    {
        if (Model == null || AtomicParticle == null) return;
        RigidBodies = AtomBuild.CollectActive<Rigidbody>(Model);
        MeshFilters = AtomBuild.CollectActive<MeshFilter>(Model);
        foreach (var limb in RigidBodies)
        {
            // A second wake-up must not give a limb a second contact handler.
            var atomicLimb = limb.SceneObject.GetComponent<AtomicLimb>() ?? limb.SceneObject.AddComponent<AtomicLimb>();
            atomicLimb.AtomicCharacterCreator = this;
        }
        foreach (var limb in RigidBodies)
        {
            limb.IsKinematic = true;
            limb.UseGravity = false;
        }
        var template = AtomicParticle.GetComponent<AtomicParticle>();
        if (template != null)
        {
            template.AtomicCharacterCreator = this;
            template.Player = null;
        }
        foreach (var filter in MeshFilters)
        {
            AtomBuild.CloneAtoms(filter, AtomicParticle, ScaleForAtomics, distinctPositions: false, null);
            Destroy(filter);
        }
    }

    /// <summary>The plain knock-down: the rag doll falls, carrying its atoms.</summary>
    public void ActivateRagDoll(bool dropped, bool skipWaits)
    {
        if (RagdollActive) return;
        Dropped = dropped;
        if (Animator != null) Animator.Enabled = false;
        RagdollActive = true;
        ReleaseLimbs();
        if (EnemyDeadFeedbacks.Exists()) EnemyDeadFeedbacks!.Play();
        StartEnemyDie(skipWaits);
    }

    /// <summary>An atom of this body was blown loose (every one, not only the first).</summary>
    internal void AtomTorn() => atomsTorn++;

    protected override void LateUpdate()
    {
        if (atomsTorn == 0) return;
        HitFeel.Blow(atomsTorn);
        atomsTorn = 0;
    }

    /// <summary>Knock-down with a flight toward a magnet.</summary>
    public void ActivateMagnet(Vector3 magnetPos)
    {
        if (RagdollActive) return;
        if (Animator != null) Animator.Enabled = false;
        RagdollActive = true;
        ReleaseLimbs();
        StartSequence(MagnetFly(magnetPos));
        StartEnemyDie(false);
    }

    /// <summary>Knock-down with a lift-off toward a vacuum.</summary>
    public void ActivateVacoom()
    {
        if (RagdollActive) return;
        if (Animator != null) Animator.Enabled = false;
        RagdollActive = true;
        ReleaseLimbs();
        StartSequence(VacoomFly());
        StartEnemyDie(false);
    }

    IEnumerator MagnetFly(Vector3 magnetPos)
    {
        yield return Wait.Seconds(0.1f);
        if (EnemyDeadFeedbacks.Exists()) EnemyDeadFeedbacks!.Play();
        foreach (var limb in RigidBodies)
        {
            if (!limb.Exists()) continue;
            limb.UseGravity = false;
            limb.AddForce(50f * (magnetPos - limb.Transform.Position));
        }
        if (ChestRb.Exists()) ChestRb!.AddTorque(new Vector3(0f, 0f, 100f), ForceMode.VelocityChange);
    }

    IEnumerator VacoomFly()
    {
        yield return Wait.Seconds(0.1f);
        if (EnemyDeadFeedbacks.Exists()) EnemyDeadFeedbacks!.Play();
        foreach (var limb in RigidBodies)
        {
            if (!limb.Exists()) continue;
            limb.UseGravity = false;
            limb.AddForce(Vector3.UnitY * 500f);
        }
        yield return Wait.Seconds(2f);
        foreach (var limb in RigidBodies)
        {
            if (!limb.Exists()) continue;
            limb.UseGravity = false;
            limb.IsKinematic = false;
            limb.AddForce(Vector3.UnitY * Rand.Range(2, 8), ForceMode.VelocityChange);
        }
        if (ChestRb.Exists()) ChestRb!.AddTorque(new Vector3(0f, 0f, 100f), ForceMode.VelocityChange);
    }

    void ReleaseLimbs()
    {
        foreach (var limb in RigidBodies)
        {
            if (!limb.Exists()) continue;
            limb.IsKinematic = false;
            limb.UseGravity = true;
        }
    }

    void StartEnemyDie(bool skipWaits)
    {
        DeathsReported++;
        if (IsLastStanding() && LastEnemyFeedbacks.Exists()) LastEnemyFeedbacks!.Play();
        // The sequence is ours: it ends with this enemy if the level scene goes away first.
        if (levelController != null && SceneObject.ActiveInHierarchy)
            StartSequence(levelController.EnemyDie(skipWaits));
    }

    /// <summary>Every enemy of a level still being played is down now that this one is.</summary>
    bool IsLastStanding()
    {
        var lc = levelController;
        if (lc == null || lc.LevelEnded || lc.Enemies.Length == 0) return false;
        foreach (var e in lc.Enemies)
            if (e.Exists() && !e.RagdollActive) return false;
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Layer != ObstacleLayer) return;
        var wood = o.GetComponent<ObstacleWood>();
        if (wood != null) wood.AtomicCharacterCreatorForDrop = this;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Layer != ObstacleLayer) return;
        ActivateRagDoll(true, false);
    }
}
