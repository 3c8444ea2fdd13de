/*
 * Holds an immutable RGBA value and converts it to and from hex text, blends it and does
 * arithmetic per channel. Channels are stored as given: neither the constructor nor the operators
 * clamp, so sums and scaled colours can leave 0..1, and ToHex clamps when it writes bytes.
 * TryFromHex wraps FromHex, and both blends share LerpUnclamped.
 */
using System.Globalization;
using System.Numerics;

namespace Carom.Engine.Graphics;

/// <summary>A colour with float channels 0..1 (linear as authored; no gamma handling).</summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float R, G, B, A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Cyan = new(0f, 1f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f);
    public static readonly Color Orange = new(1f, 0.55f, 0f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Gray; above it, it would
    /// copy a still zeroed colour.
    /// </summary>
    public static readonly Color Grey = Gray;

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.StartsWith('#') ? hex.AsSpan(1) : hex.AsSpan();
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"\"{hex}\" is not a colour (expected #RRGGBB or #RRGGBBAA)");
        // Six digits are moved up a byte and given alpha FF, so both forms unpack alike: "#FF8000"
        // becomes FF8000FF, which is red 1, green 128/255 (about 0.502), blue 0 and alpha 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public static bool TryFromHex(string? hex, out Color color)
    {
        // Null or malformed text leaves the result at default, which is transparent black, not
        // opaque black.
        color = default;
        if (hex == null) return false;
        try { color = FromHex(hex); return true; }
        catch (FormatException) { return false; }
    }

    /// <summary>Linear blend, t clamped to 0..1.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color WithAlpha(float a) => new(R, G, B, a);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Perceived brightness 0..1.</summary>
    public float Luminance => 0.2126f * R + 0.7152f * G + 0.0722f * B;

    public string ToHex()
    {
        // Rounds to the nearest byte, ties to even: 0.5 gives 127.5 and then 128, so Gray is
        // written as #808080 and reads back as about 0.502.
        static int B8(float f) => (int)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);
        return A >= 1f
            ? $"#{B8(R):X2}{B8(G):X2}{B8(B):X2}"
            : $"#{B8(R):X2}{B8(G):X2}{B8(B):X2}{B8(A):X2}";
    }

    /// <summary>
    /// Alpha is scaled along with the colour, so White * 0.5 is also half transparent.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
