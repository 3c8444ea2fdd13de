using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;
using Carom.Projectiles;

namespace Carom.Weapons;

/// <summary>
/// How every gun puts a bullet into the world: a clone of its bullet template at the barrel, with
/// no rotation, turned to a target, pushed once along its forward axis and told the velocity it
/// was given (the bullet's bounces mirror that recorded velocity, not what the physics left).
/// </summary>
public static class BulletLaunch
{
    /// <summary>A bullet at the barrel, unrotated, under <paramref name="parent"/> (or free).</summary>
    public static SceneObject Spawn(SceneObject template, Vector3 at, Transform? parent, out Rigidbody? rb, out BulletController? bullet)
    {
        var obj = Behaviour.Instantiate(template, at, Quaternion.Identity, parent);
        rb = obj.GetComponent<Rigidbody>();
        bullet = obj.GetComponent<BulletController>();
        return obj;
    }

    /// <summary>Gives the bullet its launch velocity v: one push in <paramref name="mode"/> and the record.</summary>
    public static void Push(Rigidbody? rb, BulletController? bullet, Vector3 v, ForceMode mode)
    {
        rb?.AddForce(v, mode);
        if (bullet != null) bullet.Velocity = v;
    }

    /// <summary>
    /// Where a drag-aimed shot starts: under the barrel, on the play plane z = 0. The aim line is
    /// traced on that plane, and a muzzle held a little in front of or behind it (the shooter's
    /// pose puts the hand off the body's middle) would otherwise send the bullet past bodies the
    /// line shows it hitting, and, with the depth part dropped at each bounce, keep it off the
    /// plane for good.
    /// </summary>
    public static Vector3 OnPlayPlane(Vector3 barrel) => new(barrel.X, barrel.Y, 0f);

    /// <summary>Spawn, face the target (world up as up hint), push along forward × speed.</summary>
    public static SceneObject Fire(SceneObject template, Vector3 at, Transform? parent, Vector3 target, float speed, ForceMode mode)
    {
        var obj = Spawn(template, at, parent, out var rb, out var bullet);
        obj.Transform.LookAt(target, Vector3.UnitY);
        Push(rb, bullet, obj.Transform.Forward * speed, mode);
        return obj;
    }
}
