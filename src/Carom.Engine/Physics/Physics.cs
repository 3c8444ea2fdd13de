using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Physics;

/// <summary>
/// Queries and settings of the running engine's physics world. Queries see colliders as they
/// stood at the last physics step, plus any added, removed or changed since (those are filed at
/// once); triggers are found unless a ray cast is told otherwise.
/// </summary>
public static class Physics
{
    static PhysicsWorld W => PhysicsWorld.For(Runtime.Current);

    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, on the layers in the mask.
    /// A ray starting inside a collider does not hit that collider.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.AllMask, bool hitTriggers = true) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider touching the sphere, triggers included; clears, then fills, results.</summary>
    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = Layers.AllMask) =>
        W.OverlapSphere(centre, radius, results, layerMask);

    /// <summary>Every collider touching the sphere that <paramref name="keep"/> says yes to, triggers
    /// included, in the order of the plain query; clears, then fills, results.</summary>
    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, Func<Collider, bool> keep, int layerMask = Layers.AllMask) =>
        W.OverlapSphere(centre, radius, results, layerMask, keep);

    /// <summary>Every collider touching the capsule from p0 to p1, triggers included; clears, then fills, results.</summary>
    public static int OverlapCapsule(Vector3 p0, Vector3 p1, float radius, List<Collider> results, int layerMask = Layers.AllMask) =>
        W.OverlapCapsule(p0, p1, radius, results, layerMask);

    /// <summary>Files every collider and body added or changed since the last step now, instead of at
    /// the next step or query (a scene load does it while its cover is up).</summary>
    public static void FileChanges() => W.Flush();

    /// <summary>Stops (or restores) contacts and trigger events between two layers.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Stops (or restores) contacts and trigger events between two colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => W.IgnoreCollision(a, b, ignore);
}
