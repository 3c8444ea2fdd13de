using Carom.Engine.Core;
using Carom.Engine.Physics;

namespace Carom.Characters;

/// <summary>An inert component kept for the scenes that carry it: its trigger handling does nothing.</summary>
public sealed class ExplodeAtomicWhenHit : Behaviour
{
    public float radius = 5f;
    public float power = 10f;

    protected override void OnTriggerEnter(Collider other) { }
}
