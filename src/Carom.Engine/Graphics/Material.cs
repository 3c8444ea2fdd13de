namespace Carom.Engine.Graphics;

/// <summary>
/// How a mesh's surface looks: base colour, emitted colour (added on top of the lit colour) and
/// whether light applies at all. Shared by reference between renderers, so a tint on a shared
/// material changes every user; copy it first (<see cref="Clone"/>) to tint one object.
/// </summary>
public sealed class Material
{
    public Color Color = Color.White;
    public Color Emission = Color.Black;
    public bool Unlit;

    public Material() { }
    public Material(Color color) => Color = color;

    public Material Clone() => new() { Color = Color, Emission = Emission, Unlit = Unlit };
}
