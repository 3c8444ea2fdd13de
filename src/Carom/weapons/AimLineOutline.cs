using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Weapons;

/// <summary>
/// A wider, dark copy of the aim line drawn under it, so the bright dashes read over a pale sky as
/// well as over a dark wall. It lives on a child of the line's object and copies the parent's
/// points every frame after the guns have traced them.
/// </summary>
public sealed class AimLineOutline : Behaviour
{
    /// <summary>Outline width as a multiple of the line's own.</summary>
    public float WidthFactor = 2.2f;

    LineRenderer? source, own;

    protected override void OnEnable()
    {
        own = GetComponent<LineRenderer>();
        source = Transform.Parent?.SceneObject.GetComponent<LineRenderer>();
    }

    protected override void LateUpdate()
    {
        if (own == null || source == null) return;
        int n = source.PositionCount;
        own.PositionCount = n;
        for (int i = 0; i < n; i++) own.SetPosition(i, source.GetPosition(i));
        own.StartWidth = source.StartWidth * WidthFactor;
        own.EndWidth = source.EndWidth * WidthFactor;
    }
}
