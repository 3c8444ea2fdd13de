using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Input;
using Carom.Engine.Physics;
using Carom.Projectiles;

namespace Carom.Weapons;

/// <summary>
/// The drag-to-aim pieces every pistol-type gun shares: the press-drag-release loop, the pointer
/// offset from the gun's screen point, and the aim line that shows the shot up to its first bounce
/// off a wall (a second segment, the continuation, shows where the bounce goes; the bounce is the
/// bullet's own <see cref="Ricochet"/> rule). Each gun keeps its own two lines; these helpers
/// create, trace and remove them.
/// </summary>
public static class PistolAim
{
    const float RayLength = 30f;
    // Direction and "nothing hit" end point are the traced direction scaled by this.
    const float DirectionScale = 10f;
    // The tracer recurses once per bounce it shows; it never gets near this bound.
    const int MaxStep = 9;

    static readonly int AimMask = ~GameLayers.IgnoreBullet.Mask;

    /// <summary>The pointer's offset in pixels from the gun object's screen point (z 0). Turning a gun
    /// to it makes it face the world point with these coordinates, which, with the gun near the
    /// origin, is along the screen direction of the drag.</summary>
    public static Vector3 PointerOffset(Transform gun)
    {
        var pointer = Runtime.Current.Pointer.Position;
        var cam = Camera.Main;
        var screen = cam != null ? cam.WorldToScreenPoint(gun.Position) : Vector3.Zero;
        return new Vector3(pointer.X - screen.X, pointer.Y - screen.Y, 0f);
    }

    /// <summary>
    /// One frame of the press-drag-release aim every drag-aimed gun shares. A press raises
    /// <paramref name="triggerDown"/>; while the pointer is held after it, the offset goes into
    /// <paramref name="lasDir"/>, the aim line is traced from the barrel as it stands and then the gun
    /// turns to the offset (so a frame's line shows the aim of the frame before). The release that
    /// lowers the trigger removes both lines and returns true: the caller fires.
    /// </summary>
    public static bool Drag(Pointer pointer, Transform gun, Transform barrel, SceneObject linePrefab, SceneObject contPrefab,
        ref bool triggerDown, ref Vector3 lasDir, ref LineRenderer? line, ref LineRenderer? cont)
    {
        if (pointer.Pressed) triggerDown = true;
        if (pointer.Held && triggerDown)
        {
            lasDir = PointerOffset(gun);
            Hold(ref line, ref cont, linePrefab, contPrefab, barrel);
            gun.LookAt(lasDir, Vector3.UnitY);
        }
        if (!pointer.Released || !triggerDown) return false;
        triggerDown = false;
        Clear(ref line, ref cont);
        return true;
    }

    /// <summary>One held frame of the drag: makes the lines on the first frame, resets the aim line to
    /// the barrel (in the play plane) and traces it from the barrel along its forward axis.</summary>
    static void Hold(ref LineRenderer? line, ref LineRenderer? cont, SceneObject linePrefab, SceneObject contPrefab, Transform barrel)
    {
        var b = barrel.Position;
        if (!line.Exists())
        {
            line = Behaviour.Instantiate(linePrefab).GetComponent<LineRenderer>()!;
            line.PositionCount = 1;
            line.Transform.Position = b;
            line.SetPosition(0, b);
            line.SceneObject.SetActive(true);
            cont = Behaviour.Instantiate(contPrefab).GetComponent<LineRenderer>()!;
            cont.PositionCount = 0;
            cont.SceneObject.SetActive(false);
        }
        var start = new Vector3(b.X, b.Y, 0f);
        line!.PositionCount = 1;
        line.Transform.Position = start;
        line.SetPosition(0, start);
        Trace(line, cont, b, barrel.Forward, 1);
    }

    /// <summary>
    /// Traces step i of the aim line from <paramref name="from"/> along <paramref name="to"/>, both
    /// flattened into the play plane. The first ray ends the line at what it hits; only a hit on the
    /// bounce layer (<see cref="Ricochet.AimLineBounces"/>) is followed by the reflected ray, which
    /// the continuation draws to its hit, or which, if it hits nothing, becomes a third point of the
    /// line. "IgnoreBullet" never stops a ray.
    /// </summary>
    public static void Trace(LineRenderer line, LineRenderer? cont, Vector3 from, Vector3 to, int i)
    {
        var origin = new Vector3(from.X, from.Y, 0f);
        var dir = new Vector3(to.X * DirectionScale, to.Y * DirectionScale, 0f);
        RaycastHit hit = default;
        bool hasHit = i <= MaxStep && dir.LengthSquared() > 1e-12f
            && Physics.Raycast(origin, Vector3.Normalize(dir), out hit, RayLength, AimMask);

        if (hasHit && i <= 1)
        {
            line.PositionCount += 1;
            line.SetPosition(i, hit.Point);
            if (hit.Collider != null && Ricochet.AimLineBounces(hit.Collider.SceneObject))
            {
                var r = Ricochet.Reflect(hit.Point - origin, hit.Normal);
                Trace(line, cont, hit.Point, new Vector3(r.X, r.Y, 0f), i + 1);
            }
            else if (cont.Exists())
            {
                cont!.SceneObject.SetActive(false);
            }
            return;
        }

        if (hasHit)
        {
            if (!cont.Exists()) return;
            cont!.Transform.Position = line.Transform.Position;
            cont.PositionCount = 2;
            cont.SetPosition(0, line.GetPosition(1));
            cont.SetPosition(1, hit.Point);
            cont.SceneObject.SetActive(true);
            return;
        }

        if (cont.Exists()) cont!.SceneObject.SetActive(false);
        line.PositionCount += 1;
        line.SetPosition(i, dir);
    }

    /// <summary>Removes both lines, if present; the next held frame makes new ones.</summary>
    public static void Clear(ref LineRenderer? line, ref LineRenderer? cont)
    {
        // Switched off first: the shot's own frame already draws without them.
        if (line.Exists()) { line!.SceneObject.SetActive(false); Behaviour.Destroy(line.SceneObject); }
        if (cont.Exists()) { cont!.SceneObject.SetActive(false); Behaviour.Destroy(cont.SceneObject); }
        // Destruction lands at the end of the frame; forget them now so nothing draws on them meanwhile.
        line = null;
        cont = null;
    }
}
