using System.Numerics;
using Carom.Engine.Graphics;

namespace Carom.Engine.UI;

/// <summary>
/// What the canvas draws with. Every position is in screen pixels, origin bottom-left, y up;
/// sizes are pixels too (already scaled from the reference size). The window's painter turns
/// these into drawing calls (the desktop backend's RaylibPainter); tests can record them instead.
/// </summary>
public interface IUiPainter
{
    /// <summary>A filled rectangle; radius rounds its corners (0 = square).</summary>
    void Rect(UiRect rect, Color color, float radius = 0f);
    /// <summary>A rectangle outline of the given thickness.</summary>
    void RectOutline(UiRect rect, Color color, float thickness, float radius = 0f);
    /// <summary>A vertical gradient from top colour to bottom colour.</summary>
    void Gradient(UiRect rect, Color top, Color bottom);
    void Circle(Vector2 centre, float radius, Color color);
    /// <summary>A ring (or arc) between two radii; angles in degrees, 0 = +x, counter-clockwise.</summary>
    void Ring(Vector2 centre, float inner, float outer, float startDeg, float endDeg, Color color);
    void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void Line(Vector2 a, Vector2 b, float thickness, Color color);
    /// <summary>Text placed inside a rectangle; several lines are split at '\n'.</summary>
    void Text(string text, UiRect rect, float size, Color color, TextAlign align);
    /// <summary>A picture drawn from a 3D model, fitted into the rectangle with its proportions and
    /// tinted. Painters without textures (headless, recording) draw nothing.</summary>
    void Picture(ModelPicture picture, UiRect rect, Color tint) { }
}
