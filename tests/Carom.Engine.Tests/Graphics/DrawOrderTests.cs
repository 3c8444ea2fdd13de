using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Tests.Core;

namespace Carom.Engine.Tests.Graphics;

public sealed class DrawOrderTests : RuntimeTest
{
    static readonly Mesh Cube = MeshBuilder.Box(Vector3.One, 1f);

    MeshRenderer Add(string name, Vector3 at, float alpha, Mesh? mesh = null)
    {
        var o = new SceneObject(name, Scene);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>().Mesh = mesh ?? Cube;
        var r = o.AddComponent<MeshRenderer>();
        r.Material = new Material(Color.White.WithAlpha(alpha));
        return r;
    }

    [Fact]
    public void SeeThroughMeshes_ComeAfterEverySolidOne_FarthestFirst()
    {
        // The hint dots (see-through) stand in front of the skyline (solid, registered after them);
        // a far pane between them. The camera looks along +z from z -15.
        var near = Add("NearDot", new Vector3(0, 1, 0), 0.85f);
        var mid = Add("FarDot", new Vector3(2, 1, 3), 0.85f);
        var floor = Add("Floor", new Vector3(0, -2, 0), 1f);
        // A mesh placed at the origin with its vertices far away: its depth is its bounds', not its pivot's.
        var farMesh = MeshBuilder.Box(Vector3.One, 1f);
        farMesh.Vertices = farMesh.Vertices.Select(v => v + new Vector3(0, 0, 20)).ToArray();
        var pane = Add("FarPane", Vector3.Zero, 0.5f, farMesh);
        var skyline = Add("Skyline", new Vector3(0, 0, 8), 1f);

        var order = new DrawOrder();
        order.Sort(GraphicsWorld.Of(), new Vector3(0, 4, -15), Vector3.UnitZ);
        Assert.Equal(new[] { floor, skyline }, order.Solid);
        Assert.Equal(new[] { pane, mid, near }, order.SeeThrough);

        // Seen from the other side, the see-through order turns round; the solid order holds.
        order.Sort(GraphicsWorld.Of(), new Vector3(0, 4, 40), -Vector3.UnitZ);
        Assert.Equal(new[] { floor, skyline }, order.Solid);
        Assert.Equal(new[] { near, mid, pane }, order.SeeThrough);
    }
}
