using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Traps;

/// <summary>Keeps its object (a sign, a label) facing the main camera, mirrored on its x axis so
/// what faces the camera reads the right way round.</summary>
public sealed class LookAtCamera : Behaviour
{
    protected override void Start() => Transform.LocalScale = new Vector3(-1f, 1f, 1f);

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam.Exists()) Transform.LookAt(cam!.Transform.Position, Vector3.UnitY);
    }
}
