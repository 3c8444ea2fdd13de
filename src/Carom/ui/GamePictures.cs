/*
 * Registers vector-drawn pictures under string names, so that a sprite lookup runs a drawing
 * method rather than reading an image file. Each method takes a painter, the rectangle to fill and
 * a tint, and keeps no state, so the same picture can be drawn at different sizes and tints. Sizes
 * are fractions of the rectangle, with y growing upwards. Shapes are painted back to front, so the
 * order of calls within a method decides what covers what.
 */
using System.Numerics;
using Carom.Engine.Graphics;
using Carom.Engine.UI;

namespace Carom.UI;

/// <summary>
/// The game's pictures, drawn in code: coin, star, lock, play, close, check, video, needle,
/// bullet, gun and the logo. Each is drawn in its own colours multiplied by the image's tint
/// (white leaves it as drawn).
/// </summary>
public static class GamePictures
{
    /// <summary>
    /// The drawing methods are private, so a new picture can be reached by name only once it is
    /// added here. The scope picture takes its name from ScopeOverlay's own constant, which keeps
    /// the two in step.
    /// </summary>
    public static void Register(Sprites sprites)
    {
        sprites.Register("coin", Coin);
        sprites.Register("star", Star);
        sprites.Register("lock", Lock);
        sprites.Register("play", Play);
        sprites.Register("close", Close);
        sprites.Register("check", Check);
        sprites.Register("video", Video);
        sprites.Register("needle", Needle);
        sprites.Register("bullet", Bullet);
        sprites.Register("gun", Gun);
        sprites.Register("logo", Logo);
        sprites.Register(ScopeOverlay.SpriteName, ScopeOverlay.Draw);
    }

    /// <summary>
    /// Half the shorter side, so a 200 by 100 rectangle gives 50 and a round picture stays round
    /// and centred instead of stretching.
    /// </summary>
    static float Fit(UiRect r) => MathF.Min(r.Width, r.Height) * 0.5f;

    static Color Mul(Color a, Color tint) => a * tint;

    static void Coin(IUiPainter p, UiRect r, Color t)
    {
        var c = r.Center;
        float rad = Fit(r);
        // The dark disc sits lower than the gold one painted over it, leaving a rim only along the
        // lower edge: at radius 50 it reaches 53 below the centre and the gold 47.5.
        p.Circle(c + new Vector2(0, -rad * 0.08f), rad * 0.98f, Mul(Color.FromHex("#B8860B"), t));
        p.Circle(c, rad * 0.95f, Mul(Color.FromHex("#FFC83D"), t));
        p.Ring(c, rad * 0.62f, rad * 0.74f, 0, 360, Mul(Color.FromHex("#E0A100"), t));
        var s = Mul(Color.FromHex("#FFF1B8"), t);
        p.Rect(new UiRect(c.X - rad * 0.1f, c.Y - rad * 0.38f, rad * 0.2f, rad * 0.76f), s, rad * 0.08f);
    }

    static void StarShape(IUiPainter p, Vector2 c, float outer, float inner, Color col)
    {
        for (int i = 0; i < 5; i++)
        {
            // Tips are 72 degrees apart starting straight up, with the inner corners 36 degrees
            // either side. Tip 0 at 90 has its left corner at 126, which is also the right corner
            // of tip 1 at 162, so the points join without gaps.
            float a0 = MathF.PI / 2 + i * MathF.Tau / 5;
            float a1 = a0 + MathF.Tau / 10;
            float am = a0 - MathF.Tau / 10;
            var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
            var right = c + new Vector2(MathF.Cos(am), MathF.Sin(am)) * inner;
            var left = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
            p.Triangle(c, right, tip, col);
            p.Triangle(c, tip, left, col);
        }
    }

    static void Star(IUiPainter p, UiRect r, Color t)
    {
        float rad = Fit(r);
        StarShape(p, r.Center, rad, rad * 0.45f, Mul(Color.FromHex("#FFC83D"), t));
    }

    static void Lock(IUiPainter p, UiRect r, Color t)
    {
        var c = r.Center;
        float s = Fit(r);
        var body = Mul(Color.FromHex("#6B7280"), t);
        p.Ring(c + new Vector2(0, s * 0.15f), s * 0.32f, s * 0.48f, 0, 180, body);
        // Two short legs, as wide as the ring is thick (0.16), carry the half ring's ends down
        // into the body, which is painted afterwards and covers their lower part.
        p.Rect(new UiRect(c.X - s * 0.48f, c.Y + s * 0.1f, s * 0.16f, s * 0.08f), body);
        p.Rect(new UiRect(c.X + s * 0.32f, c.Y + s * 0.1f, s * 0.16f, s * 0.08f), body);
        p.Rect(new UiRect(c.X - s * 0.62f, c.Y - s * 0.8f, s * 1.24f, s * 0.95f), Mul(Color.FromHex("#9CA3AF"), t), s * 0.15f);
        p.Circle(c + new Vector2(0, -s * 0.3f), s * 0.13f, Mul(Color.FromHex("#374151"), t));
    }

    static void Play(IUiPainter p, UiRect r, Color t)
    {
        var c = r.Center;
        float s = Fit(r);
        p.Triangle(c + new Vector2(-s * 0.45f, s * 0.6f), c + new Vector2(-s * 0.45f, -s * 0.6f), c + new Vector2(s * 0.6f, 0), t);
    }

    static void Close(IUiPainter p, UiRect r, Color t)
    {
        var c = r.Center;
        float s = Fit(r) * 0.6f;
        p.Line(c + new Vector2(-s, -s), c + new Vector2(s, s), s * 0.35f, t);
        p.Line(c + new Vector2(-s, s), c + new Vector2(s, -s), s * 0.35f, t);
    }

    static void Check(IUiPainter p, UiRect r, Color t)
    {
        var c = r.Center;
        float s = Fit(r) * 0.7f;
        // Both strokes share the low corner point; move it in both calls or the tick breaks apart.
        p.Line(c + new Vector2(-s, 0), c + new Vector2(-s * 0.25f, -s * 0.7f), s * 0.3f, t);
        p.Line(c + new Vector2(-s * 0.25f, -s * 0.7f), c + new Vector2(s, s * 0.7f), s * 0.3f, t);
    }

    static void Video(IUiPainter p, UiRect r, Color t)
    {
        var c = r.Center;
        float s = Fit(r);
        p.Rect(new UiRect(c.X - s * 0.9f, c.Y - s * 0.55f, s * 1.3f, s * 1.1f), t, s * 0.2f);
        // The triangle's tip starts at 0.35, just inside the body's right edge at 0.4, so the two
        // shapes overlap and read as one.
        p.Triangle(c + new Vector2(s * 0.35f, 0), c + new Vector2(s * 0.95f, -s * 0.5f), c + new Vector2(s * 0.95f, s * 0.5f), t);
    }

    static void Needle(IUiPainter p, UiRect r, Color t)
    {
        // Uses the whole rectangle rather than Fit, so it stretches with it; the point is at the
        // middle of the bottom edge.
        p.Triangle(new Vector2(r.X, r.Y + r.Height), new Vector2(r.Center.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), t);
    }

    static void Bullet(IUiPainter p, UiRect r, Color t)
    {
        float w = r.Width * 0.5f;
        var brass = Mul(Color.FromHex("#E0A100"), t);
        p.Rect(new UiRect(r.Center.X - w * 0.5f, r.Y, w, r.Height * 0.65f), brass, w * 0.15f);
        // The round tip is centred on the top of the case, so its upper half shows above; the band
        // painted next covers the join between them.
        p.Circle(new Vector2(r.Center.X, r.Y + r.Height * 0.65f), w * 0.5f, Mul(Color.FromHex("#B87333"), t));
        p.Rect(new UiRect(r.Center.X - w * 0.5f, r.Y + r.Height * 0.55f, w, r.Height * 0.12f), Mul(Color.FromHex("#B87333"), t));
    }

    static void Gun(IUiPainter p, UiRect r, Color t)
    {
        var dark = Mul(Color.FromHex("#374151"), t);
        var mid = Mul(Color.FromHex("#6B7280"), t);
        p.Rect(r.Sub(0.08f, 0.55f, 0.84f, 0.22f), mid, r.Height * 0.04f);
        p.Rect(r.Sub(0.08f, 0.2f, 0.26f, 0.4f), dark, r.Height * 0.05f);
        p.Rect(r.Sub(0.76f, 0.77f, 0.08f, 0.07f), dark);
        // The radii come from the height alone, so the trigger guard stays round in a wide
        // rectangle; 180 to 360 degrees is the lower half.
        p.Ring(new Vector2(r.X + r.Width * 0.42f, r.Y + r.Height * 0.5f), r.Height * 0.07f, r.Height * 0.12f, 180, 360, dark);
    }

    /// <summary>The game's logo: a ball with its bounce path.</summary>
    static void Logo(IUiPainter p, UiRect r, Color t)
    {
        float s = Fit(r);
        var c = r.Center;
        var path = Mul(Color.FromHex("#FFFFFF").WithAlpha(0.8f), t);
        var a = c + new Vector2(-s * 0.9f, -s * 0.5f);
        var b = c + new Vector2(s * 0.1f, s * 0.6f);
        var d = c + new Vector2(s * 0.7f, -s * 0.2f);
        p.Line(a, b, s * 0.08f, path);
        p.Line(b, d, s * 0.08f, path);
        // The slab's underside is 0.04 above the bend, half the path's thickness, so the path
        // appears to bounce off it.
        p.Rect(new UiRect(b.X - s * 0.6f, b.Y + s * 0.04f, s * 1.2f, s * 0.12f), Mul(Color.FromHex("#3B82F6"), t), s * 0.05f);
        // Painted after the path to cover its end.
        p.Circle(d, s * 0.28f, Mul(Color.FromHex("#EF4444"), t));
        p.Circle(d + new Vector2(-s * 0.08f, s * 0.08f), s * 0.08f, Mul(Color.White.WithAlpha(0.6f), t));
    }
}
