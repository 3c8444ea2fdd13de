using System.Numerics;

namespace Carom.Engine.UI;

/// <summary>An axis-aligned rectangle, origin at its bottom-left corner, y up.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static UiRect FromMinMax(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Shrinks the rectangle by d on every side (negative grows it).</summary>
    public UiRect Inset(float d) => new(X + d, Y + d, MathF.Max(0f, Width - 2 * d), MathF.Max(0f, Height - 2 * d));

    /// <summary>A sub-rectangle given in fractions of this one (0..1 on both axes).</summary>
    public UiRect Sub(float fx, float fy, float fw, float fh) => new(X + Width * fx, Y + Height * fy, Width * fw, Height * fh);
}

/// <summary>Scale then offset, per axis: the mapping from a widget's own layout space to screen pixels.</summary>
internal readonly record struct UiMap(Vector2 Scale, Vector2 Offset)
{
    public Vector2 Apply(Vector2 p) => p * Scale + Offset;
    public UiRect Apply(UiRect r) => UiRect.FromMinMax(Apply(r.Min), Apply(r.Max));
}
