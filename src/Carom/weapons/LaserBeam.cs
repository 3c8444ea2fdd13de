using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Projectiles;
using Carom.Traps;

namespace Carom.Weapons;

/// <summary>
/// The reflecting, burning beam both lasers fire: the level gun's laser mode traces it every physics
/// step, the catalogue laser gun every frame. From the barrel it casts up to nine rays in the play
/// plane: a "Killer" surface ends it, an obstacle it touches is set off, atoms within reach of a hit
/// are burnt loose and let the beam through, anything else reflects it. Each hit leaves an effect:
/// fire where atoms burn, a scorch on a wall. One tracer per gun; it reuses its buffers.
/// </summary>
public sealed class LaserBeam
{
    public const float RayLength = 30f;
    public const float DirectionScale = 10f;
    public const int MaxRays = 9;
    public const float BurnRadius = 0.4f;
    public const float BurnPower = 3f;
    public const float BurnBlastRadius = 0.1f;
    public const float BurnCooldown = 0.5f;
    const float ObstacleWait = 0f;
    const float SurfaceGap = 1e-3f;

    // The engine's default ray-cast layers: everything but "IgnoreRaycast".
    static readonly int RayMask = ~Layers.IgnoreRaycast.Mask;
    // What ends the hop through a burnt body: solid surfaces, not the body itself.
    static readonly int SurfaceMask = RayMask & ~GameLayers.Atomic.Mask & ~GameLayers.Limb.Mask;

    readonly List<Collider> found = new(64);

    /// <summary>Rays that hit something in the last trace (tests and the bench read it).</summary>
    public int Rays { get; private set; }
    /// <summary>Atoms the last trace burnt loose.</summary>
    public int Burnt { get; private set; }

    /// <summary>The gun's side of a trace: its settings and where its effects go.</summary>
    public struct Shooter
    {
        /// <summary>The gun object: the mover is pushed toward the point opposite it.</summary>
        public Transform Gun;
        /// <summary>Scorches on walls hang under the shooter, so they go when the level goes.</summary>
        public Transform? Player;
        public SceneObject? FireEffect;
        public SceneObject? WallEffect;
        public Feedbacks? BurnFeedbacks;
        /// <summary>The catalogue laser gun also wrecks wreck switches and pushes loose obstacles.</summary>
        public bool LaserGun;
        /// <summary>The push a loose obstacle gets per trace (strength × frame time), laser gun only.</summary>
        public float Push;
        public EffectPool? Effects;
    }

    /// <summary>
    /// The press, hold and release both lasers share, run once per physics step (the level gun) or
    /// per frame (the laser gun): a press makes a fresh beam line at the barrel, a hold turns the gun
    /// to the pointer and traces the beam after the turn, a release removes the line (and the aim
    /// line's continuation, if the gun has one) at once. No shot is counted.
    /// </summary>
    public void Hold(Behaviour gun, Transform barrel, SceneObject linePrefab, Feedbacks? ready,
        ref LineRenderer? line, ref LineRenderer? cont, ref Vector3 lasDir, ref bool triggerDown, in Shooter shooter, ref float laserBurn)
    {
        var pointer = gun.Runtime.Pointer;
        if (pointer.Pressed)
        {
            if (ready.Exists()) ready!.Play();
            if (line.Exists()) Behaviour.Destroy(line!.SceneObject);
            lasDir = Vector3.Zero;
            line = gun.Runtime.Instantiate(linePrefab).GetComponent<LineRenderer>()!;
            ToBarrel(line, barrel.Position);
            line.SceneObject.SetActive(true);
            triggerDown = true;
        }
        if (pointer.Held && line.Exists())
        {
            lasDir = PistolAim.PointerOffset(gun.Transform);
            ToBarrel(line!, barrel.Position);
            gun.Transform.LookAt(lasDir, Vector3.UnitY);
            // Traced after the turn: the beam follows the pointer at once.
            Trace(line!, barrel.Position, barrel.Forward, shooter, ref laserBurn);
        }
        if (pointer.Released && triggerDown)
        {
            if (line.Exists()) line!.PositionCount = 1;
            triggerDown = false;
            PistolAim.Clear(ref line, ref cont);
        }
    }

    static void ToBarrel(LineRenderer line, Vector3 barrel)
    {
        line.PositionCount = 1;
        line.Transform.Position = barrel;
        line.SetPosition(0, barrel);
    }

    /// <summary>
    /// Rebuilds the beam on <paramref name="line"/> (reset to its barrel point) from the barrel along
    /// <paramref name="direction"/>; <paramref name="laserBurn"/> is the gun's burn cooldown.
    /// </summary>
    public void Trace(LineRenderer line, Vector3 from, Vector3 direction, in Shooter gun, ref float laserBurn)
    {
        int killer = GameLayers.Killer, obstacle = GameLayers.Obstacle;
        var origin = new Vector3(from.X, from.Y, 0f);
        var to = new Vector3(direction.X, direction.Y, 0f);
        Rays = 0;
        Burnt = 0;
        for (int i = 1; ; i++)
        {
            var dir = to * DirectionScale;
            RaycastHit hit = default;
            bool hasHit = i <= MaxRays && dir.LengthSquared() > 1e-12f
                && Physics.Raycast(origin, Vector3.Normalize(dir), out hit, RayLength, RayMask);
            if (!hasHit)
            {
                // The beam runs on its full length past the last start point: out of the room, or,
                // once its nine rays are spent, up to the first surface in its way, so the drawn beam
                // never runs through a wall (that last look burns and sets off nothing).
                var end = origin;
                if (dir.LengthSquared() > 1e-12f)
                {
                    var d = Vector3.Normalize(dir);
                    end = origin + d * RayLength;
                    if (i > MaxRays && Physics.Raycast(origin, d, out var stop, RayLength, RayMask, hitTriggers: false)) end = stop.Point;
                }
                line.PositionCount = i + 1;
                line.SetPosition(i, end);
                return;
            }
            Rays = i;
            line.PositionCount = i + 1;
            line.SetPosition(i, hit.Point);
            var obj = hit.Collider!.SceneObject;
            if (obj.Layer == killer) return;
            if (obj.Layer == obstacle) SetOff(obj, origin, to, gun);

            int burnt = Burn(hit.Point);
            Burnt += burnt;
            if (burnt > 0)
            {
                if (laserBurn <= 0f)
                {
                    if (gun.BurnFeedbacks.Exists()) gun.BurnFeedbacks!.Play();
                    laserBurn = BurnCooldown;
                }
                Spawn(gun.Effects, gun.FireEffect, hit.Point, null);
            }
            // Atoms let the beam through, and so do a body's limbs and trigger volumes among them; a solid
            // surface does not, even with atoms beside the hit (a body standing on the floor or leaning
            // on a wall): there it burns them and reflects.
            if (burnt > 0 && (hit.Collider.IsTrigger || obj.Layer == GameLayers.Atomic || obj.Layer == GameLayers.Limb))
            {
                // On along the same line, from the far side of what just burnt, so the next ray meets
                // the next atoms, not the ones it freed; but never past a surface within that reach.
                var step = Vector3.Normalize(dir);
                float hop = BurnRadius;
                if (Physics.Raycast(hit.Point, step, out var behind, BurnRadius, SurfaceMask, hitTriggers: false))
                    hop = MathF.Max(0f, behind.Distance - SurfaceGap);
                origin = hit.Point + step * hop;
                origin.Z = 0f;
            }
            else
            {
                if (burnt == 0) Spawn(gun.Effects, gun.WallEffect, hit.Point, gun.Player);
                var r = Ricochet.Reflect(hit.Point - origin, hit.Normal);
                // Off the surface by a hair, so the reflected ray does not meet the same face again at once.
                origin = hit.Point + new Vector3(hit.Normal.X, hit.Normal.Y, 0f) * SurfaceGap;
                to = new Vector3(r.X, r.Y, 0f);
            }
        }
    }

    /// <summary>The first of the traps the beam knows, in its order; the laser gun knows two more.</summary>
    static void SetOff(SceneObject obj, Vector3 from, Vector3 to, in Shooter gun)
    {
        if (obj.GetComponent<ObstacleTNT>() is { } tnt) { tnt.Explode(ObstacleWait); return; }
        if (obj.GetComponent<ObstacleWood>() is { } wood) { wood.Explode(ObstacleWait); return; }
        if (obj.GetComponent<ObstacleMove>() is { } move) { move.Move(-gun.Gun.Position); return; }
        if (obj.GetComponent<ObstacleDropTrigger>() is { } drop) { drop.TriggerDrop(); return; }
        if (obj.GetComponent<ObstacleAnimatorTrigger>() is { } anim) { anim.TriggerDrop(); return; }
        if (gun.LaserGun && obj.GetComponent<ObstacleWreckTrigger>() is { } wreck) { wreck.TriggerWreck(); return; }
        if (obj.GetComponent<VacoomTrigger>() is { } vacoom) { vacoom.ActivateVacoom(); return; }
        if (gun.LaserGun && obj.GetComponent<Rigidbody>() is { } rb)
        {
            // Pushed along the beam, mass ignored.
            var d = new Vector3(to.X, to.Y, 0f);
            if (d.LengthSquared() > 1e-12f) rb.AddForce(Vector3.Normalize(d) * gun.Push, ForceMode.Acceleration);
        }
    }

    /// <summary>Burns loose every atom within reach of the hit; how many there were.</summary>
    int Burn(Vector3 point)
    {
        Physics.OverlapSphere(point, BurnRadius, found);
        int n = 0;
        for (int k = 0; k < found.Count; k++)
        {
            var atom = found[k].SceneObject.GetComponent<AtomicParticle>();
            if (atom == null) continue;
            atom.AtomicExplotion(BurnPower, point, BurnBlastRadius, false);
            n++;
        }
        found.Clear();
        return n;
    }

    static void Spawn(EffectPool? pool, SceneObject? template, Vector3 at, Transform? parent)
    {
        if (template == null) return;
        if (pool != null) pool.Spawn(template, at, parent);
        else Behaviour.Instantiate(template, at, Quaternion.Identity, parent);
    }
}
