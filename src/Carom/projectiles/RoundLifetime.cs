using Carom.Engine.Core;

namespace Carom.Projectiles;

/// <summary>
/// Removes a free round that has flown for its time without ending on a wall, a trap or a killing
/// surface: the sniper's rounds belong to no level, and one fired over every roof would otherwise
/// fly on for the rest of the game.
/// </summary>
public sealed class RoundLifetime : Behaviour
{
    public float Seconds = 6f;

    float age;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= Seconds) Destroy(SceneObject);
    }
}
