using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Looks;

/// <summary>Plays every particle effect under its object each time the object is shown, so an
/// effect a trap shows again (a push block's puff) plays again.</summary>
public sealed class ShowEffects : Behaviour
{
    protected override void OnEnable()
    {
        foreach (var effect in SceneObject.GetComponentsInChildren<ParticleEffect>()) effect.Play();
    }
}
