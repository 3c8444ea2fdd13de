using System.Numerics;
using Carom.Engine.UI;
using Raylib_cs;
using Color = Carom.Engine.Graphics.Color;
using RColor = Raylib_cs.Color;

namespace Carom.Engine.Desktop;

/// <summary>
/// The window's painter: the only place the UI calls Raylib. Flips the engine's bottom-left
/// pixels to Raylib's top-left ones. Fonts are loaded lazily, one per pixel size, from the first
/// TrueType face found; Raylib's built-in font stands in when none is.
/// </summary>
public sealed class RaylibPainter : IUiPainter
{
    static readonly string[] FontPaths =
    {
        // A package brings its own face beside the executable (Windows has no DejaVu).
        Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf"),
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    };

    readonly Dictionary<int, Font> fonts = new();
    string? fontPath;
    bool fontSearched;
    readonly List<string> lines = new();

    static RColor C(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    static float H => Raylib.GetScreenHeight();

    static Vector2 P(Vector2 p) => new(p.X, H - p.Y);

    static Rectangle R(UiRect r) => new(r.X, H - r.Y - r.Height, r.Width, r.Height);

    public void Rect(UiRect rect, Color color, float radius = 0f)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float m = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f) Raylib.DrawRectangleRec(R(rect), C(color));
        else Raylib.DrawRectangleRounded(R(rect), Math.Clamp(radius * 2f / m, 0f, 1f), 12, C(color));
    }

    public void RectOutline(UiRect rect, Color color, float thickness, float radius = 0f)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float m = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f) Raylib.DrawRectangleLinesEx(R(rect), thickness, C(color));
        else Raylib.DrawRectangleRoundedLinesEx(R(rect), Math.Clamp(radius * 2f / m, 0f, 1f), 12, thickness, C(color));
    }

    public void Gradient(UiRect rect, Color top, Color bottom)
    {
        var r = R(rect);
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), C(top), C(bottom));
    }

    public void Circle(Vector2 centre, float radius, Color color) =>
        Raylib.DrawCircleV(P(centre), radius, C(color));

    public void Ring(Vector2 centre, float inner, float outer, float startDeg, float endDeg, Color color) =>
        Raylib.DrawRing(P(centre), inner, outer, -endDeg, -startDeg, 36, C(color));

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var pa = P(a);
        var pb = P(b);
        var pc = P(c);
        // Raylib culls one winding: put the corners in the order it draws.
        float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (cross > 0) (pb, pc) = (pc, pb);
        Raylib.DrawTriangle(pa, pb, pc, C(color));
    }

    public void Line(Vector2 a, Vector2 b, float thickness, Color color) =>
        Raylib.DrawLineEx(P(a), P(b), thickness, C(color));

    public void Text(string text, UiRect rect, float size, Color color, TextAlign align)
    {
        float px = Math.Clamp(size, 4f, 400f);
        var font = FontFor(LoadSize(px), out bool builtIn);
        float spacing = builtIn ? px / 10f : 0f;
        lines.Clear();
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                lines.Add(Printable(text, start, i - start));
                start = i + 1;
            }
        }
        // Text never spills out of its widget: a line wider than the rectangle shrinks the whole
        // text to fit (a big coin total, a long title in a narrow bar).
        float widest = 0f;
        foreach (var line in lines) widest = MathF.Max(widest, Raylib.MeasureTextEx(font, line, px, spacing).X);
        float room = rect.Width;
        if (room > 1f && widest > room)
        {
            px = MathF.Max(4f, px * room / widest);
            font = FontFor(LoadSize(px), out builtIn);
            spacing = builtIn ? px / 10f : 0f;
        }
        float lineH = px * 1.15f;
        float total = lineH * (lines.Count - 1) + px;
        // Screen rectangle in Raylib's top-left space.
        var r = R(rect);
        int col = (int)align % 3, row = (int)align / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) * 0.5f,
            _ => r.Y + r.Height - total,
        };
        var rc = C(color);
        foreach (var line in lines)
        {
            float w = Raylib.MeasureTextEx(font, line, px, spacing).X;
            float x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - w) * 0.5f,
                _ => r.X + r.Width - w,
            };
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, rc);
            y += lineH;
        }
    }

    /// <summary>Set by the window: the texture of a model's picture (rendered on first use), or null.</summary>
    internal Func<Carom.Engine.Graphics.ModelPicture, Texture2D?>? PictureTextures;

    public void Picture(Carom.Engine.Graphics.ModelPicture picture, UiRect rect, Color tint)
    {
        if (PictureTextures?.Invoke(picture) is not { } texture) return;
        // Fitted with its proportions and centred; the render target's rows run bottom to top.
        float s = MathF.Min(rect.Width / texture.Width, rect.Height / texture.Height);
        float w = texture.Width * s, h = texture.Height * s;
        var dest = R(new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h));
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), dest, Vector2.Zero, 0f, C(tint));
    }

    static string Printable(string s, int start, int length)
    {
        bool clean = true;
        for (int i = start; i < start + length; i++) if (s[i] < 32 || s[i] > 126) { clean = false; break; }
        if (clean) return start == 0 && length == s.Length ? s : s.Substring(start, length);
        var chars = new char[length];
        for (int i = 0; i < length; i++)
        {
            char ch = s[start + i];
            chars[i] = ch >= 32 && ch <= 126 ? ch : '?';
        }
        return new string(chars);
    }

    /// <summary>
    /// The pixel size a font is loaded at for text drawn at <paramref name="px"/> (4 to 400): every
    /// pixel up to 24, 4-pixel steps up to 48, then 16-pixel steps rounded up, so big text is drawn
    /// a little smaller than its face was made, never larger. Text is drawn at its exact size from
    /// the face loaded nearest, so a punched or pressed label does not load a face every frame; a big
    /// title popping in (the level-completed screen's, 92 to 104 px) loaded a face each of the
    /// frames it grew through, 2.5-4 ms each.
    /// </summary>
    public static int LoadSize(float px)
    {
        px = Math.Clamp(px, 4f, 400f);
        if (px <= 24f) return (int)MathF.Round(px);
        if (px <= 48f) return (int)MathF.Round(px / 4f) * 4;
        return Math.Min(400, (int)MathF.Ceiling(px / 16f) * 16);
    }

    /// <summary>Sizes loaded ahead of need, biggest first, from 8 px up to the largest the screens draw
    /// at. Smaller ones are left to be loaded if drawn: making a face of 4-7 px, Raylib warns on the
    /// console that a glyph is taller than the face.</summary>
    static readonly int[] AheadSizes = MakeAheadSizes(8, 128);
    int aheadNext;

    static int[] MakeAheadSizes(int smallest, int largest)
    {
        var sizes = new SortedSet<int>();
        for (int px = smallest; px <= largest; px++) sizes.Add(LoadSize(px));
        return sizes.Reverse().ToArray();
    }

    /// <summary>
    /// Loads one more face at a size the screens may ask for; false once all are loaded. The window
    /// calls it in frames with time to spare (the loading screen's): a face loaded where it is
    /// first drawn cost that frame 0.6-7 ms (a level's first frame, the level-completed screen's).
    /// </summary>
    public bool LoadOneAhead()
    {
        while (aheadNext < AheadSizes.Length)
        {
            int px = AheadSizes[aheadNext++];
            if (fonts.ContainsKey(px)) continue;
            FontFor(px, out bool builtIn);
            return !builtIn;
        }
        return false;
    }

    Font FontFor(int px, out bool builtIn)
    {
        if (!fontSearched)
        {
            fontSearched = true;
            foreach (var p in FontPaths) if (File.Exists(p)) { fontPath = p; break; }
        }
        builtIn = fontPath == null;
        if (builtIn) return Raylib.GetFontDefault();
        if (fonts.TryGetValue(px, out var f)) return f;
        // Null codepoints: Raylib loads ASCII 32..126, which is all the game writes.
        f = Raylib.LoadFontEx(fontPath!, px, null!, 0);
        if (f.GlyphCount <= 0)
        {
            fontPath = null;
            builtIn = true;
            return Raylib.GetFontDefault();
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[px] = f;
        return f;
    }
}
