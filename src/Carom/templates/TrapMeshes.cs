using System.Numerics;
using Carom.Engine.Graphics;

namespace Carom.Templates;

/// <summary>Shapes the traps need that the engine's builders do not make.</summary>
internal static class TrapMeshes
{
    /// <summary>An open funnel along y: <paramref name="bottomRadius"/> wide at the foot (the mouth),
    /// <paramref name="topRadius"/> at the top, both faces drawn.</summary>
    public static Mesh Funnel(float bottomRadius, float topRadius, float height, int around = 28)
    {
        var v = new List<Vector3>();
        var tris = new List<int>();
        float h = height * 0.5f;
        for (int side = 0; side < 2; side++)
        {
            int start = v.Count;
            for (int i = 0; i <= around; i++)
            {
                float a = MathF.Tau * i / around;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                v.Add(dir * bottomRadius + new Vector3(0, -h, 0));
                v.Add(dir * topRadius + new Vector3(0, h, 0));
            }
            for (int i = 0; i < around; i++)
            {
                int b0 = start + 2 * i, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
                if (side == 0) { tris.Add(b0); tris.Add(t0); tris.Add(b1); tris.Add(b1); tris.Add(t0); tris.Add(t1); }
                else { tris.Add(b0); tris.Add(b1); tris.Add(t0); tris.Add(b1); tris.Add(t1); tris.Add(t0); }
            }
        }
        var mesh = new Mesh { Name = "Funnel", Vertices = v.ToArray(), Triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}
