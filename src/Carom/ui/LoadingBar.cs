using Carom.Engine.Core;

namespace Carom.UI;

/// <summary>The boot scene's loading bar value (the boot scene's widgets draw it).</summary>
public sealed class LoadingBar : Behaviour
{
    public float MinValue;
    public float MaxValue = 2f;
    public float Value;
}
