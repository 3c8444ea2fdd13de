using Carom.Engine.Core;

namespace Carom.UI;

/// <summary>Holds a level's 3D hint object; the level controller removes the holder's object at the first shot.</summary>
public sealed class Hint3DController : Behaviour
{
    public SceneObject? Hint3D;
}
