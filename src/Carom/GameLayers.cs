using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom;

/// <summary>
/// The game's layers and its layer collision matrix. Level files and the scene dump name the
/// layers; code uses these constants. Pairs switched off here never reach the narrow phase, which
/// is most of what keeps thousands of loose atoms affordable.
/// </summary>
public static class GameLayers
{
    /// <summary>Atoms: bullets and shells blast where they enter one; vacuums eat them; traps look for them.</summary>
    public static readonly Layer Atomic;
    /// <summary>Traps and their switches: a bullet or beam touching one sets its trap off.</summary>
    public static readonly Layer Obstacle;
    /// <summary>Walls: the aim line bounces only off them; a dropped limb touching one blows atoms off.</summary>
    public static readonly Layer Wall;
    /// <summary>Surfaces that destroy bullets and stop beams.</summary>
    public static readonly Layer Killer;
    /// <summary>Left out of the aim lines' ray casts and of bullets' contacts (scenery, trails).</summary>
    public static readonly Layer IgnoreBullet;
    /// <summary>The invisible drawing surface drawn paths are projected onto.</summary>
    public static readonly Layer zZero;
    /// <summary>Rag-doll limbs of the characters.</summary>
    public static readonly Layer Limb;
    public static readonly Layer Bullet;
    /// <summary>Screen widgets (the engine's own layer).</summary>
    public static readonly Layer UI = Layers.UI;

    // A static constructor, so the names exist before anything (a level file's "layer") looks them up.
    static GameLayers()
    {
        // Fixed slots: the collision matrix and the tests read them by name, but stable numbers
        // keep dumps and logs comparable.
        Atomic = Layers.Define("Atomic", 8);
        Obstacle = Layers.Define("Obstacle", 9);
        Wall = Layers.Define("Wall", 10);
        Killer = Layers.Define("Killer", 11);
        IgnoreBullet = Layers.Define("IgnoreBullet", 12);
        zZero = Layers.Define("zZero", 13);
        Limb = Layers.Define("Limb", 14);
        Bullet = Layers.Define("Bullet", 15);
    }

    /// <summary>Makes sure the game's layer names are known (the static constructor names them).</summary>
    public static void Define() { }

    /// <summary>Sets the game's layer collision matrix on the runtime's physics world.</summary>
    public static void Setup(Runtime runtime)
    {
        var physics = PhysicsWorld.For(runtime);
        // Loose atoms fall and bounce off the level, not off each other: piles of thousands of
        // touching spheres cost many times more than the look is worth.
        physics.IgnoreLayerCollision(Atomic, Atomic);
        // Nor off the rag dolls' limbs: those capsules are never drawn (a figure is its atoms), so a
        // loose atom resting on one floats on the figure, and the pairs cost most of a big heap's
        // step (Level40 after its second blast: 18,500 of the tree's 29,000 pairs were a loose atom
        // and a fallen limb). An atom touching a limb also tied it into the rag doll's island, so
        // the heap could fall asleep only with the figure in it.
        physics.IgnoreLayerCollision(Atomic, Limb);
        // Pellets of one shot fly through each other; decorations are scenery to bullets.
        physics.IgnoreLayerCollision(Bullet, Bullet);
        physics.IgnoreLayerCollision(Bullet, IgnoreBullet);
        physics.IgnoreLayerCollision(Atomic, IgnoreBullet);
        // A bullet flies through a figure: its atoms are what a shot hits. A solid limb would stop
        // the bullet on the limb's surface, just short of the atoms sitting on it, and a shot
        // through the legs or the chest would glance off without tearing anything loose.
        physics.IgnoreLayerCollision(Bullet, Limb);
        // The drawing surface is only for the drawn-path gun's ray casts.
        for (int l = 0; l < Layers.Count; l++) physics.IgnoreLayerCollision(zZero, l);
    }
}
