using System.Numerics;
using Carom.Engine.Core;

namespace Carom.Traps;

/// <summary>Turns its object by a fixed amount every frame, about its own axes (a spinning fan, a
/// turning sign). The rate is per frame, not per second.</summary>
public sealed class Rotator : Behaviour
{
    /// <summary>Euler angles in degrees applied every frame.</summary>
    public Vector3 RotationDirection;

    protected override void Update()
    {
        if (RotationDirection != Vector3.Zero) Transform.Rotate(RotationDirection);
    }
}
