using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Engine.Tests.Physics;

using Physics = Carom.Engine.Physics.Physics;

public class SphereQueryRunTests
{
    /// <summary>
    /// A run of queries answers what the plain query answers, in the same order, while what it asks
    /// about changes under it: atoms blown (the keep test turns no and stays no), attached atoms
    /// released into bodies of their own, loose ones made, grown and destroyed, centres beyond the run's
    /// reach, and steps that move everything.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void ARun_AnswersAsThePlainQuery_WhileAtomsAreBlownReleasedMadeAndDestroyed(int seed)
    {
        var rng = new Random(seed);
        using var s = new PhysicsScene();
        Vector3 Around(float spread) => new((float)(rng.NextDouble() * 2 - 1) * spread, (float)(rng.NextDouble() * 2 - 1) * spread, (float)(rng.NextDouble() * 2 - 1) * spread);

        var attached = new List<SceneObject>();
        for (int p = 0; p < 4; p++)
        {
            var limb = s.Object("Limb" + p, Around(2f));
            limb.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
            limb.AddComponent(new CapsuleCollider { Radius = 0.2f, Height = 1f });
            for (int k = 0; k < 30; k++)
                attached.Add(s.Ball("Atom", limb.Transform.Position + Around(0.5f), 0.05f, kinematic: true, gravity: false, layer: "Atomic", trigger: true, parent: limb.Transform));
        }
        var loose = new List<SceneObject>();
        SceneObject Loose()
        {
            var o = s.Ball("Loose", Around(3f), 0.05f, gravity: false, layer: "Atomic");
            o.GetComponent<Rigidbody>()!.Velocity = Around(6f);
            loose.Add(o);
            return o;
        }
        for (int i = 0; i < 60; i++) Loose();
        for (int i = 0; i < 5; i++) s.Box("Block", Around(3f), new Vector3(0.5f, 0.5f, 0.5f), trigger: i % 2 == 0);
        s.Steps(1);

        var atomic = Layers.NameToLayer("Atomic");
        var blown = new HashSet<Collider>();
        Func<Collider, bool> keep = c => c.SceneObject.Layer == atomic && !blown.Contains(c);
        var run = new SphereQueryRun(keep, reach: 1.5f);
        var byRun = new List<Collider>();
        var plain = new List<Collider>();
        var focus = Vector3.Zero;
        int compared = 0;
        for (int q = 0; q < 200; q++)
        {
            switch (rng.Next(30))
            {
                case 0: case 5: case 6: case 7: s.Steps(2); break;
                case 1: focus = Around(2f); break;   // next centres out of the run's reach
                case 2: case 8: case 9:
                    var a = attached[rng.Next(attached.Count)];
                    if (a.Exists()) { a.GetComponent<Rigidbody>()!.IsKinematic = false; a.GetComponent<SphereCollider>()!.IsTrigger = false; }
                    break;
                case 3: case 10: Loose(); break;
                case 12: case 13:
                    // A collider changed is filed again, as a new shape.
                    var t = loose[rng.Next(loose.Count)];
                    if (t.Exists()) t.GetComponent<SphereCollider>()!.Radius *= 1.5f;
                    break;
                case 4: case 11:
                    var d = loose[rng.Next(loose.Count)];
                    if (d.Exists()) Behaviour.Destroy(d);
                    s.Frames(1);
                    break;
            }
            var centre = focus + Around(0.7f);
            float radius = 0.2f + (float)rng.NextDouble() * 1.3f;
            run.Overlap(centre, radius, byRun);
            Physics.OverlapSphere(centre, radius, plain, keep);
            Assert.Equal(plain, byRun);
            compared += plain.Count;
            // The blast: some of what it found is blown, for good.
            foreach (var c in plain) if (rng.Next(3) == 0) blown.Add(c);
        }
        Assert.True(compared > 200, $"only {compared} hits compared");
    }
}
