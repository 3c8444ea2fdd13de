/*
 * Checks that sphere renderers reach the draw batch with world position and scaled radius. One
 * parent carries 3000 spheres; three are then taken out in different ways, and the counts in
 * GraphicsWorld and AtomBatch must follow.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Tests.Core;

namespace Carom.Engine.Tests.Graphics;

public sealed class SphereBatchTests : RuntimeTest
{
    [Fact]
    public void Batch_HoldsEveryEnabledSphere_AtItsWorldPlaceAndScaledRadius()
    {
        var parent = new SceneObject("Body", Scene);
        parent.Transform.Position = new Vector3(0, 1, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var spheres = new List<SphereRenderer>();
        for (int i = 0; i < 3000; i++)
        {
            var atom = new SceneObject("Atom", parent.Transform);
            atom.Transform.LocalPosition = new Vector3(i * 0.01f, 0, 0);
            var s = atom.AddComponent<SphereRenderer>();
            s.Radius = 0.05f;
            // Even indices are opaque and odd ones see-through, 1500 of each.
            s.Color = i % 2 == 0 ? Color.Red : Color.Blue.WithAlpha(0.5f);
            spheres.Add(s);
        }
        var world = Rt.GetSystem<GraphicsWorld>();
        Assert.Equal(3000, world.SphereCount);

        spheres[10].Enabled = false;
        spheres[11].SceneObject.SetActive(false);
        Rt.Destroy(spheres[12].SceneObject);
        // The frame lets the destruction of sphere 12 take effect before counting.
        Frames(1);
        Assert.Equal(2997, world.SphereCount);

        var batch = new AtomBatch();
        batch.AddAll(world);
        Assert.Equal(2997, batch.OpaqueCount + batch.TransparentCount);
        // Of the three removed, just number 11 was see-through: 1500 - 1 = 1499.
        Assert.Equal(1499, batch.TransparentCount);
        // Sphere 2 is sought at x = 2 * 0.02 = 0.04. Take limits the search to the filled part of
        // Opaque.
        var found = batch.Opaque.Take(batch.OpaqueCount).Single(r => MathF.Abs(r.CentreRadius.X - 2 * 0.02f) < 1e-5f);
        Assert.Equal(1f, found.CentreRadius.Y, 5);
        Assert.Equal(0.1f, found.CentreRadius.W, 5);

        // A clone's spheres join the batch on their own.
        Rt.Instantiate(parent);
        Assert.Equal(2 * 2997, world.SphereCount);
    }
}
