using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Projectiles;

/// <summary>
/// The game's one ricochet rule, used by the bouncing bullet and by the pistol-type guns' aim
/// line, so the line shows where the bullet goes: shots bounce off the bounce layer ("Wall") as a
/// clean mirror, end on a trap (which they set off) or on a "Killer" surface, and fly through
/// anything else. The bullet templates bounce off <see cref="BounceMask"/>; a bullet given another
/// mask leaves the line's prediction.
/// </summary>
public static class Ricochet
{
    public static string BounceLayerName => GameLayers.Wall.Name;

    static readonly int BounceLayer = GameLayers.Wall;
    static readonly int ObstacleLayer = GameLayers.Obstacle;
    static readonly int KillerLayer = GameLayers.Killer;

    /// <summary>The bounce mask of the game's bullets: the bounce layer alone.</summary>
    public static int BounceMask => 1 << BounceLayer;

    /// <summary>What a flying bullet does on touching an object.</summary>
    public enum Contact
    {
        /// <summary>Mirrors its recorded flight about the contact normal.</summary>
        Bounce,
        /// <summary>Sets off the trap and is removed.</summary>
        SetOffTrap,
        /// <summary>Is removed, without effect.</summary>
        Vanish,
        /// <summary>Flies on at its recorded velocity.</summary>
        PassThrough,
    }

    /// <summary>
    /// The bullet's rule for a contact with <paramref name="touched"/>. Only the bullet's own bounce
    /// layer bounces, and only when its mask names that layer alone (a mask of two or more layers
    /// bounces off none). An "Obstacle" carrying a trap is set off (<paramref name="trap"/>, the first
    /// in trap order); one carrying none is bounced off like a wall. "Killer" removes the bullet.
    /// </summary>
    public static Contact ForBullet(SceneObject touched, int bounceMask, out IBulletTrap? trap)
    {
        trap = null;
        int layer = touched.Layer;
        if ((1 << layer) == bounceMask) return Contact.Bounce;
        if (layer == ObstacleLayer)
        {
            trap = FirstTrap(touched);
            return trap != null ? Contact.SetOffTrap : Contact.Bounce;
        }
        return layer == KillerLayer ? Contact.Vanish : Contact.PassThrough;
    }

    /// <summary>
    /// Whether the aim line follows a hit on <paramref name="hit"/> with its reflected segment: only
    /// on the bounce layer. This is the one place the line and the bullet part: the bullet also
    /// glances off an "Obstacle" that carries no trap, but the line ends on every obstacle. An
    /// obstacle is what a player aims at to set it off, and the line reads its layer, not what it
    /// carries: a trap-less obstacle (a spent or bare one) is the bullet's fallback, so a shot that
    /// meets one goes on rather than sinking into it, not a surface to plan a bounce on.
    /// </summary>
    public static bool AimLineBounces(SceneObject hit) => hit.Layer == BounceLayer;

    /// <summary>The mirror of <paramref name="d"/> about the surface normal <paramref name="n"/>
    /// (r = d - 2 (d · n) n), the same length; a zero normal leaves it unchanged.</summary>
    public static Vector3 Reflect(Vector3 d, Vector3 n)
    {
        if (n.LengthSquared() < 1e-12f) return d;
        n = Vector3.Normalize(n);
        return d - 2f * Vector3.Dot(d, n) * n;
    }

    /// <summary>The trap on the object that comes first in the bullet's order, or none.</summary>
    static IBulletTrap? FirstTrap(SceneObject obj)
    {
        IBulletTrap? best = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is IBulletTrap t && !comps[i].IsDestroyed && (best == null || t.BulletTrapOrder < best.BulletTrapOrder))
                best = t;
        }
        return best;
    }
}
