using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using static Carom.UI.Widgets;

namespace Carom.Templates;

/// <summary>
/// Flat pictures of the offerable guns for the gun unlocked screen, drawn from a few rectangles
/// each (barrel, body, grip, details) so the screen needs no image files.
/// </summary>
internal static class GunPictures
{
    readonly record struct Part(float X, float Y, float W, float H, string Colour, float Shape = Round);

    static readonly Dictionary<string, Part[]> Shapes = new(StringComparer.Ordinal)
    {
        ["ak47"] = new Part[]
        {
            // The wooden stock goes under the receiver, so the metal reads as one piece on top.
            new(-128, 4, 76, 34, "#8A5A2B"), new(-10, 10, 250, 30, "#3B3F4A"), new(120, 14, 60, 12, "#2A2D35"),
            new(-30, -30, 26, 56, "#8A5A2B"), new(40, -34, 30, 60, "#2A2D35"), new(60, 30, 40, 8, "#2A2D35"),
        },
        ["bazooka"] = new Part[]
        {
            new(0, 14, 300, 46, "#4E6B3A"), new(160, 14, 30, 56, "#2F4123"), new(-160, 14, 26, 52, "#2F4123"),
            new(-20, -30, 28, 50, "#2A2D35"), new(40, 48, 50, 18, "#2A2D35"),
        },
        ["laser"] = new Part[]
        {
            new(-10, 10, 220, 40, "#C9D2E8"), new(115, 10, 40, 18, "#44E0FF"), new(-20, 10, 120, 12, "#44E0FF"),
            new(-60, -30, 30, 56, "#5B6478"), new(-120, 14, 40, 30, "#5B6478"),
        },
        ["axe"] = new Part[]
        {
            new(0, -10, 26, 200, "#8A5A2B"), new(40, 60, 80, 70, "#AEB7C2"), new(70, 60, 20, 80, "#E1E6EC"),
        },
        ["mac10"] = new Part[]
        {
            new(0, 16, 150, 44, "#2A2D35"), new(95, 20, 40, 14, "#1B1D22"), new(-20, -34, 30, 70, "#3B3F4A"),
            new(40, -20, 22, 40, "#3B3F4A"),
        },
        // The starting gun is never offered, but the shop lists it with the rest.
        ["pistol"] = new Part[]
        {
            new(10, 22, 170, 34, "#7D8794"), new(5, 6, 160, 18, "#3B3F4A"), new(-55, -34, 40, 74, "#2A2D35"),
            new(92, 22, 14, 12, "#1B1D22"), new(-5, -18, 30, 14, "#3B3F4A"),
        },
        ["revolver"] = new Part[]
        {
            new(40, 20, 150, 22, "#7D8794"), new(-30, 14, 56, 44, "#5B6478", Circle), new(-70, -24, 34, 66, "#6B3F1F"),
            new(-75, 30, 40, 18, "#5B6478"),
        },
        ["shotgun"] = new Part[]
        {
            new(20, 18, 260, 20, "#3B3F4A"), new(20, 0, 200, 16, "#2A2D35"), new(-130, 0, 70, 40, "#8A5A2B"),
            new(30, -4, 60, 22, "#8A5A2B"),
        },
        ["shuriken"] = new Part[]
        {
            new(0, 0, 150, 30, "#AEB7C2"), new(0, 0, 30, 150, "#AEB7C2"), new(0, 0, 60, 60, "#7D8794", Circle),
            new(0, 0, 20, 20, "#2A2D35", Circle),
        },
    };

    public static bool Has(string gunName) => Shapes.ContainsKey(gunName);

    public static SceneObject Build(string name, Transform parent, string gunName)
    {
        var picture = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 200f));
        int i = 0;
        foreach (var part in Shapes[gunName])
            Box("Part" + i++, picture.Transform, new Vector2(0.5f, 0.5f), new Vector2(part.X, part.Y), new Vector2(part.W, part.H), Color.FromHex(part.Colour), part.Shape);
        picture.SetActive(false);
        return picture;
    }
}
