/*
 * Gives gun tests a shooter in the scene, prefabs for bullets and aim lines, and helpers that add
 * guns, move the pointer and read back what happened. A test adds a gun, changes the pointer, lets
 * frames run, and then counts bullets, shots or feedback requests. The pointer helpers only change
 * state, so a frame must run between a press and a release for the press to be seen.
 */
using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;

namespace Carom.Tests.Weapons;

/// <summary>Builds guns on a bare shooter at the world origin for the gun tests.</summary>
public abstract class GunTestBase : WeaponSceneTest
{
    protected Player Shooter = null!;
    protected SceneObject BulletT = null!;
    protected SceneObject LineT = null!, ContT = null!;

    protected GunTestBase()
    {
        // A shooter outside the level flow: it counts the shots reported to it, and its guns'
        // bullets go free in the scene.
        Shooter = new SceneObject("Shooter", Scene).AddComponent(new Player());
        BulletT = BulletTemplate();
        LineT = new SceneObject("LineT");
        LineT.AddComponent(new LineRenderer());
        ContT = new SceneObject("ContT");
        ContT.AddComponent(new LineRenderer());
    }

    protected static Feedbacks NewFeedbacks(SceneObject host) => host.AddComponent(new Feedbacks());

    /// <summary>
    /// Runs setup before the gun is attached and entered in the scene, so its fields are filled by
    /// then. The Barrel child is made here, but callers assign gun.Barrel themselves.
    /// </summary>
    protected T AddGun<T>(Vector3 at, Action<T> setup) where T : Behaviour, new()
    {
        var o = new SceneObject("Gun");
        o.Transform.Position = at;
        WeaponPartsForTests.Barrel(o, new Vector3(0f, 0f, 0.3f));
        var gun = new T();
        setup(gun);
        o.AddComponent(gun);
        Scene.Add(o);
        return gun;
    }

    /// <summary>Counted shots the guns reported to their shooter.</summary>
    protected int ShotsCounted() => Shooter.ShotsReported;
    /// <summary>
    /// Counts shake requests, which equal fire plays only while the fire feedback alone shakes,
    /// once per play.
    /// </summary>
    protected int FirePlays() => Rt.GetSystem<FeedbackSystem>().ShakeRequests;
    protected int NotReadyPlays() => Rt.GetSystem<FeedbackSystem>().VibrationRequests;

    protected void Press(Vector2 at) { Pointer.Down = true; Pointer.Position = at; }
    protected void MoveTo(Vector2 at) => Pointer.Position = at;
    protected void Release() => Pointer.Down = false;

    /// <summary>
    /// Keeps the order of ActiveObjects; the shotgun test relies on it to find the middle pellet at
    /// index 1.
    /// </summary>
    protected List<Projectiles.BulletController> Bullets()
    {
        var list = new List<Projectiles.BulletController>();
        foreach (var o in Rt.ActiveObjects())
        {
            var b = o.GetComponent<Projectiles.BulletController>();
            if (b != null) list.Add(b);
        }
        return list;
    }
}

internal static class WeaponPartsForTests
{
    public static SceneObject Barrel(SceneObject gun, Vector3 at)
    {
        var b = new SceneObject("Barrel", gun.Transform);
        b.Transform.LocalPosition = at;
        return b;
    }
}
