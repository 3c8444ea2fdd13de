using System.Numerics;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Physics;
using Carom.Tests.Characters;
using Carom.Traps;

namespace Carom.Tests.Traps;

/// <summary>Counts how often its object was switched on, and the frame of the first time: an effect
/// that shows at a blast tells the test when (and how often) the blast happened.</summary>
internal sealed class ShowCounter : Behaviour
{
    public int Shown;
    public int FirstFrame = -1;
    protected override void OnEnable()
    {
        Shown++;
        if (FirstFrame < 0) FirstFrame = Runtime.Current.Clock.FrameCount;
    }
}

/// <summary>Small traps with watched effects, built the way a level builds them.</summary>
public abstract class TrapFixture : CharacterFixture
{
    internal int Frame => Rt.Clock.FrameCount;

    /// <summary>An inactive child whose showing is counted.</summary>
    internal static ShowCounter Watched(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.Transform);
        var counter = o.AddComponent<ShowCounter>();
        o.SetActive(false);
        return counter;
    }

    internal (ObstacleTNT tnt, ShowCounter effect) Tnt(Vector3 at, float radius = 1f, float power = 5f)
    {
        var o = new SceneObject("TNT") { LayerName = "Obstacle" };
        o.Transform.LocalPosition = at;
        o.AddComponent<CapsuleCollider>().Radius = 0.3f;
        var trigger = o.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(0.8f);
        var tnt = o.AddComponent<ObstacleTNT>();
        tnt.radius = radius;
        tnt.power = power;
        var model = new SceneObject("Model", o.Transform);
        tnt.Model = model;
        var effect = Watched(o, "Effect");
        tnt.Effect = effect.SceneObject;
        Scene.Add(o);
        return (tnt, effect);
    }

    /// <summary>An enemy of <paramref name="atoms"/> atoms (a 10 x 10 grid, 0.1 apart) whose limb stands
    /// at <paramref name="at"/> + (0, 0.5, 0), with a standing volume under its soles.</summary>
    internal AtomicCharacterCreator Enemy(Vector3 at, int atoms = 20)
    {
        var body = MakeBody("Enemy", at, GridMesh(atoms));
        var feet = body.Root.AddComponent<BoxCollider>();
        feet.IsTrigger = true;
        feet.Size = new Vector3(0.5f, 0.16f, 0.4f);
        var enemy = AddEnemy(body);
        Scene.Add(body.Root);
        return enemy;
    }
}
