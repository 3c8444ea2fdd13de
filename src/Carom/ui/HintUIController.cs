using Carom.Engine.Core;

namespace Carom.UI;

/// <summary>Holds a hint's screen object. Nothing reads it; the hint screens the level controller shows come from the catalogue.</summary>
public sealed class HintUIController : Behaviour
{
    public SceneObject? HintUI;
}
