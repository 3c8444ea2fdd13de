using System.Numerics;
using System.Runtime.InteropServices;

namespace Carom.Engine.Graphics;

/// <summary>
/// One atom as the batch holds it: centre and radius, colour, emission (x of Extra) and a spare vector.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct AtomRecord
{
    public Vector4 CentreRadius;
    public Vector4 Color;
    public Vector4 Extra;
    public Vector4 Unused;
}

/// <summary>
/// Collects every enabled <see cref="SphereRenderer"/> (and round particles) into one reused
/// buffer of records, so the window draws thousands of atoms in one or two draw calls (opaque,
/// then see-through; 21,845 atoms a call). Filling is plain maths and runs headless in tests.
/// </summary>
public sealed class AtomBatch
{
    internal AtomRecord[] Opaque = new AtomRecord[1024];
    internal AtomRecord[] Transparent = new AtomRecord[256];
    public int OpaqueCount { get; private set; }
    public int TransparentCount { get; private set; }

    public void Clear()
    {
        OpaqueCount = 0;
        TransparentCount = 0;
    }

    public void Add(Vector3 centre, float radius, Color color, float emission = 0f)
    {
        if (!(radius > 0f) || color.A <= 0.003f) return;
        var rec = new AtomRecord
        {
            CentreRadius = new Vector4(centre, radius),
            Color = new Vector4(color.R, color.G, color.B, color.A),
            Extra = new Vector4(emission, 0f, 0f, 0f),
        };
        if (color.A >= 0.999f)
        {
            if (OpaqueCount == Opaque.Length) Array.Resize(ref Opaque, Opaque.Length * 2);
            Opaque[OpaqueCount++] = rec;
        }
        else
        {
            if (TransparentCount == Transparent.Length) Array.Resize(ref Transparent, Transparent.Length * 2);
            Transparent[TransparentCount++] = rec;
        }
    }

    /// <summary>Adds every enabled sphere renderer of a world.</summary>
    public void AddAll(GraphicsWorld world)
    {
        var list = world.spheres;
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            Add(s.Transform.Position, s.WorldRadius, s.Color, s.Emission);
        }
    }
}
