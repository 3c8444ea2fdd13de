using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Levels;

namespace Carom.Looks;

/// <summary>
/// A level's own look: the background gradient, the light and the colours of its blocks. Placed in
/// a level file, it dresses the main camera while the level is loaded and gives the previous look
/// back when it goes; blocks without a colour of their own take their kind's colour from here.
/// </summary>
public sealed class LevelLook : Behaviour
{
    public Color Top = Color.FromHex("#8EC5E8");
    public Color Bottom = Color.FromHex("#F3D9B8");
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.55f));
    public Color LightColor = new(1f, 0.97f, 0.9f);
    public Color Ambient = new(0.42f, 0.45f, 0.52f);
    public Color? WallColor;
    public Color? PlatformColor;
    public Color? KillerColor;
    public Color? FloorColor;
    public Color? DecorationColor;
    public Color? PillarColor;

    /// <summary>The level's colour for a kind of block, or null to keep the template's.</summary>
    public Color? ColourFor(BlockKind kind) => kind switch
    {
        BlockKind.Wall => WallColor,
        BlockKind.Platform => PlatformColor,
        BlockKind.Killer => KillerColor,
        BlockKind.Floor => FloorColor,
        BlockKind.Decoration => DecorationColor,
        _ => PillarColor,
    };

    Camera? dressed;
    Color oldTop, oldLight, oldAmbient;
    Color? oldBottom;
    Vector3 oldDirection;

    protected override void OnEnable() => Apply();

    protected override void Update()
    {
        // The main camera may come after the level (it lives in the main scene).
        if (dressed == null || !dressed.Exists()) Apply();
    }

    void Apply()
    {
        var cam = Camera.Main;
        if (cam == null || cam == dressed) return;
        dressed = cam;
        oldTop = cam.Background; oldBottom = cam.BackgroundBottom;
        oldDirection = cam.LightDirection; oldLight = cam.LightColor; oldAmbient = cam.Ambient;
        cam.Background = Top;
        cam.BackgroundBottom = Bottom;
        cam.LightDirection = Vector3.Normalize(LightDirection);
        cam.LightColor = LightColor;
        cam.Ambient = Ambient;
    }

    protected override void OnDisable()
    {
        if (dressed == null || !dressed.Exists()) return;
        dressed.Background = oldTop; dressed.BackgroundBottom = oldBottom;
        dressed.LightDirection = oldDirection; dressed.LightColor = oldLight; dressed.Ambient = oldAmbient;
        dressed = null;
    }
}
