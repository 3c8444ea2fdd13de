/*
 * Clears the window to the main camera's background, or to a fixed colour when there is no main
 * camera.
 */
using Carom.Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Carom.Engine.Graphics;

/// <summary>Draws a runtime's graphics world with Raylib (the desktop host only; never headless).</summary>
public sealed class SceneRenderer : IDisposable
{
    public void Draw(Runtime runtime)
    {
        var cam = Camera.Main;
        var bg = cam?.Background ?? Color.FromHex("#9FC3E0");
        Raylib.ClearBackground(ToRl(bg));
    }

    /// <summary>
    /// Clamping keeps the byte casts in range and adding 0.5 rounds to nearest: 0.5 becomes 128.
    /// </summary>
    internal static RlColor ToRl(Color c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public void Dispose() { }
}
