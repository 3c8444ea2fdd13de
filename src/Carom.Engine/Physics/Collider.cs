using Carom.Engine.Core;

namespace Carom.Engine.Physics;

/// <summary>
/// Base of the physics shapes. A collider without a rigid body on its object (or an ancestor) is
/// static. A trigger reports entry and exit but never pushes.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
