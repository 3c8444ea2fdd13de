using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Looks;

namespace Carom.Levels;

/// <summary>What a level block is, for the level's palette.</summary>
public enum BlockKind { Wall, Platform, Killer, Floor, Decoration, Pillar }

/// <summary>
/// Marks a level building block and lets a level file colour it with one field: its own
/// <see cref="Color"/> when set, else the colour the level's <see cref="LevelLook"/> gives its
/// kind, else the template's. The block takes a copy of its material, so tinting one wall never
/// tints the others.
/// </summary>
public sealed class LevelBlock : Behaviour
{
    public BlockKind Kind;
    /// <summary>This block's own colour (overrides the level's palette).</summary>
    public Color? Color;
    /// <summary>How much of the colour the block gives off on its own (killers glow a little).</summary>
    public float Glow;

    protected override void Awake()
    {
        var colour = Color ?? PaletteColour();
        if (colour is not { } c) return;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) return;
        var m = renderer.Material.Clone();
        m.Color = c;
        m.Emission = c * Glow;
        renderer.Material = m;
    }

    Color? PaletteColour()
    {
        var root = Transform.Root;
        var look = root.SceneObject.GetComponentInChildren<LevelLook>(includeInactive: true);
        return look?.ColourFor(Kind);
    }
}
