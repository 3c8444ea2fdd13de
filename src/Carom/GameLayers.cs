using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom;

/// <summary>
/// The game's layer collision matrix, set once on every new runtime. Pairs switched off here never
/// reach the narrow phase, which is most of what keeps thousands of loose atoms affordable.
/// </summary>
public static class GameLayers
{
    /// <summary>The layers the traps test, by index (looked up once).</summary>
    public static readonly int Atomic = Layers.NameToLayer("Atomic");
    public static readonly int Obstacle = Layers.NameToLayer("Obstacle");
    public static readonly int Wall = Layers.NameToLayer("Wall");

    public static void Setup()
    {
        int atomic = Layers.NameToLayer("Atomic");
        int bullet = Layers.NameToLayer("Bullet");
        int ignoreBullet = Layers.NameToLayer("IgnoreBullet");
        int zZero = Layers.NameToLayer("zZero");
        int limb = Layers.NameToLayer("Limb");

        // Loose atoms fall and bounce off the level, not off each other: piles of thousands of
        // touching spheres cost many times more than the look is worth.
        Physics.IgnoreLayerCollision(atomic, atomic);
        // Pellets of one shot fly through each other; decorations are scenery to bullets.
        Physics.IgnoreLayerCollision(bullet, bullet);
        Physics.IgnoreLayerCollision(bullet, ignoreBullet);
        Physics.IgnoreLayerCollision(atomic, ignoreBullet);
        // A bullet flies through a figure: its atoms are what a shot hits. A solid limb would stop
        // the bullet on the limb's surface, just short of the atoms sitting on it, and a shot
        // through the legs or the chest would glance off without tearing anything loose.
        Physics.IgnoreLayerCollision(bullet, limb);
        // The drawing surface is only for the drawn-path gun's ray casts.
        for (int l = 0; l < Layers.Count; l++) Physics.IgnoreLayerCollision(zZero, l);
    }
}
