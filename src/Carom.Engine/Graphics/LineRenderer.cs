using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Engine.Graphics;

/// <summary>
/// A polyline drawn as a flat ribbon that always faces the camera (aim lines, laser beams, drawn
/// paths). Width and colour run from the start values to the end values along the line's length.
/// Points are in world space unless <see cref="UseWorldSpace"/> is off, then in the object's space.
/// Disabling the behaviour hides the line.
/// </summary>
public sealed class LineRenderer : Behaviour, IRegistered
{
    Vector3[] positions = new Vector3[2];
    int count = 2;

    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public bool Dashed;
    /// <summary>Length of a dash and of the gap after it, in world units.</summary>
    public float DashLength = 0.25f;
    public float GapLength = 0.18f;
    /// <summary>Draws a wide faint halo under the line, added to what is behind (beams).</summary>
    public bool Glow;
    public bool UseWorldSpace = true;
    /// <summary>Lines draw in ascending order of this (lines do not hide one another by depth): a
    /// dark outline under a bright line takes a lower value than the line.</summary>
    public int SortingOrder;

    int IRegistered.RegistrySlot { get; set; } = -1;

    public int PositionCount
    {
        get => count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "a line cannot have a negative number of points");
            if (value > positions.Length) Array.Resize(ref positions, Math.Max(value, positions.Length * 2));
            for (int i = count; i < value; i++) positions[i] = Vector3.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} is outside the line's {count} points");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} is outside the line's {count} points");
        return positions[index];
    }

    /// <summary>Replaces every point (the count becomes the array's length).</summary>
    public void SetPositions(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        SetPositions(points.AsSpan());
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Copies the points into a buffer; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> buffer)
    {
        int n = Math.Min(buffer.Length, count);
        positions.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    protected override void OnEnable() => GraphicsWorld.Of(Runtime).lines.Add(this);
    protected override void OnDisable() => GraphicsWorld.Of(Runtime).lines.Remove(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        ((IRegistered)this).RegistrySlot = -1;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // Each clone draws its own line.
        positions = (Vector3[])positions.Clone();
    }

    /// <summary>
    /// Builds the camera-facing quads of the line into a reused list: each quad spans one piece of
    /// the line (a segment, or a dash of it) with width and colour interpolated along the length.
    /// widthScale widens the whole line (the glow pass).
    /// </summary>
    internal void BuildRibbon(Vector3 eye, List<RibbonQuad> quads, float widthScale = 1f)
    {
        quads.Clear();
        if (count < 2) return;
        float total = 0f;
        for (int i = 1; i < count; i++) total += Vector3.Distance(GetWorldPosition(i - 1), GetWorldPosition(i));
        if (total <= 1e-6f) return;

        float dash = MathF.Max(1e-3f, DashLength), gap = MathF.Max(0f, GapLength);
        float period = dash + gap;
        float walked = 0f;
        var prev = GetWorldPosition(0);
        for (int i = 1; i < count; i++)
        {
            var next = GetWorldPosition(i);
            float len = Vector3.Distance(prev, next);
            if (len > 1e-6f)
            {
                if (!Dashed)
                {
                    AddQuad(quads, prev, next, walked / total, (walked + len) / total, eye, widthScale);
                }
                else
                {
                    // Walk the dash pattern along this segment, continuing the pattern from the last one.
                    float s = 0f;
                    while (s < len)
                    {
                        float phase = (walked + s) % period;
                        float e;
                        if (phase < dash)
                        {
                            e = MathF.Min(len, s + (dash - phase));
                            AddQuad(quads, Vector3.Lerp(prev, next, s / len), Vector3.Lerp(prev, next, e / len),
                                (walked + s) / total, (walked + e) / total, eye, widthScale);
                        }
                        else
                        {
                            e = MathF.Min(len, s + (period - phase));
                        }
                        // Rounding can leave a sliver; always move on.
                        s = MathF.Max(e, s + 1e-4f);
                    }
                }
            }
            walked += len;
            prev = next;
        }
    }

    void AddQuad(List<RibbonQuad> quads, Vector3 a, Vector3 b, float ta, float tb, Vector3 eye, float widthScale)
    {
        var along = b - a;
        var mid = (a + b) * 0.5f;
        var side = Vector3.Cross(along, eye - mid);
        if (side.LengthSquared() < 1e-12f) side = Vector3.Cross(along, Vector3.UnitY);
        if (side.LengthSquared() < 1e-12f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        float wa = (StartWidth + (EndWidth - StartWidth) * ta) * 0.5f * widthScale;
        float wb = (StartWidth + (EndWidth - StartWidth) * tb) * 0.5f * widthScale;
        quads.Add(new RibbonQuad
        {
            A0 = a - side * wa, A1 = a + side * wa,
            B0 = b - side * wb, B1 = b + side * wb,
            ColorA = Color.LerpUnclamped(StartColor, EndColor, ta),
            ColorB = Color.LerpUnclamped(StartColor, EndColor, tb),
        });
    }
}

/// <summary>One camera-facing piece of a line: two edges (A at the start, B at the end) and their colours.</summary>
internal struct RibbonQuad
{
    public Vector3 A0, A1, B0, B1;
    public Color ColorA, ColorB;
}
