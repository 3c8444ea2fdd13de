using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;

namespace Carom.Characters;

/// <summary>
/// One atom of an atomic body. While its body stands it is a kinematic trigger riding its mesh part;
/// every weapon and trap acts on bodies only through the three releases below, each of which acts
/// once and, on its first effect, tells the atom's owner (that is how one hit knocks a body down).
/// </summary>
public sealed class AtomicParticle : Behaviour
{
    /// <summary>The owning enemy, copied from the template when the atom is cloned.</summary>
    public AtomicCharacterCreator? AtomicCharacterCreator;
    /// <summary>The owning shooter, copied from the template when the atom is cloned.</summary>
    public Player? Player;
    /// <summary>What the atom's renderer turns into when an explosion asks for a material change.</summary>
    public Material? BloodMaterial;
    public ForceMode ForceMode = ForceMode.VelocityChange;

    Rigidbody? rb;
    SphereCollider? cl;
    bool Exploded;
    bool Vacoomed;
    bool MagnetActivated;

    public bool IsExploded => Exploded;
    public bool IsVacoomed => Vacoomed;
    public bool IsMagnetActivated => MagnetActivated;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        cl = GetComponent<SphereCollider>();
    }

    /// <summary>The atom blast (an explosion at a point): tears the atom loose and blows it away
    /// from the point (bullets, shells, lasers, traps).</summary>
    public void AtomicExplotion(float power, Vector3 explosionPos, float radius, bool changeMaterialAfterExplode)
    {
        if (Exploded) return;
        // Marked before the body test: an atom without physics ignores every later explosion too.
        Exploded = true;
        if (!rb.Exists()) return;
        AtomicCharacterCreator?.AtomTorn();
        AtomicCharacterCreator?.ActivateRagDoll(false, false);
        Player?.ActivateRagDoll();
        Release(rb!, gravity: true);
        if (cl.Exists())
        {
            cl!.IsTrigger = false;
            cl.Radius *= 10f;
        }
        rb!.AddExplosionForce(power, explosionPos, radius, 0f, ForceMode);
        if (changeMaterialAfterExplode && BloodMaterial != null)
        {
            var sphere = GetComponent<SphereRenderer>();
            if (sphere != null) sphere.Color = BloodMaterial.Color;
            var mesh = GetComponent<MeshRenderer>();
            if (mesh != null) mesh.Material = BloodMaterial;
        }
    }

    /// <summary>Tears the atom loose and keeps steering it at a point every physics step, for good.</summary>
    public void Magnet(float power, Vector3 magnetPos)
    {
        if (!rb.Exists() || MagnetActivated) return;
        MagnetActivated = true;
        Release(rb!, gravity: true);
        if (cl.Exists())
        {
            cl!.IsTrigger = false;
            cl.Radius *= 10f;
        }
        var pull = SceneObject.AddComponent<AtomMagnetPull>();
        pull.MagnetPosition = magnetPos;
        pull.MagnetPower = power;
        AtomicCharacterCreator?.ActivateMagnet(magnetPos);
    }

    /// <summary>The vacuum's pull: tears the atom loose, strips its collider and flings it once at a point.</summary>
    public void Vacoom(float power, Vector3 vacoomPos)
    {
        if (!rb.Exists() || Vacoomed) return;
        Vacoomed = true;
        Release(rb!, gravity: false);
        if (cl.Exists()) Destroy(cl);
        cl = null;
        var dir = vacoomPos - Transform.Position;
        float len = dir.Length();
        if (len > 1e-6f) rb!.AddForce(dir / len * power, ForceMode.VelocityChange);
        AtomicCharacterCreator?.ActivateVacoom();
    }

    static void Release(Rigidbody body, bool gravity)
    {
        body.IsKinematic = false;
        body.UseGravity = gravity;
    }
}
