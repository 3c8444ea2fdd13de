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

    /// <summary>Spawn, face the target (world up as up hint), push along forward × speed.</summary>
    public static SceneObject Fire(SceneObject template, Vector3 at, Transform? parent, Vector3 target, float speed, ForceMode mode)
    {
        var obj = Spawn(template, at, parent, out var rb, out var bullet);
        obj.Transform.LookAt(target, Vector3.UnitY);
        Push(rb, bullet, obj.Transform.Forward * speed, mode);
        return obj;
    }
}
