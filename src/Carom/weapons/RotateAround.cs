using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Physics;

namespace Carom.Weapons;

/// <summary>
/// A plain drag-to-aim gun for levels that want no shooter: it turns with the drag, shows its line
/// while the pointer is down and fires on release. No aim gate, no bounce preview, no shot count.
/// </summary>
public sealed class RotateAround : Behaviour
{
    public Vector3 lasDir;
    public SceneObject? Barrel;
    public float Speed;
    public ForceMode ForceMode;
    public SceneObject? Bullet;
    public LineRenderer? Line;

    protected override void Update()
    {
        var pointer = Runtime.Pointer;
        if (pointer.Pressed)
        {
            lasDir = Vector3.Zero;
            if (Line.Exists()) Line!.SceneObject.SetActive(true);
        }
        if (pointer.Held)
        {
            lasDir = PistolAim.PointerOffset(Transform);
            // Flip the up hint on the left so the model does not turn upside down.
            Transform.LookAt(lasDir, lasDir.X > 0f ? Vector3.UnitY : -Vector3.UnitY);
        }
        if (pointer.Released)
        {
            BulletLaunch.Fire(Bullet!, Barrel!.Transform.Position, Transform.Parent, lasDir, Speed, ForceMode);
            if (Line.Exists()) Line!.SceneObject.SetActive(false);
        }
    }
}
