namespace Carom.Engine.Graphics;

/// <summary>The effects the game's templates use.</summary>
public enum ParticlePreset
{
    /// <summary>Bright streaks thrown out and pulled down (ricochets, hits on metal).</summary>
    Sparks,
    /// <summary>Soft grey puffs that rise and fade.</summary>
    Smoke,
    /// <summary>A fireball, sparks and smoke (barrels, bazooka shells).</summary>
    Explosion,
    /// <summary>A very short flash along the object's forward (gun muzzles).</summary>
    MuzzleFlash,
    /// <summary>A ring of small glowing balls in the effect's colour (atom hits, pickups).</summary>
    Burst,
    /// <summary>Coloured paper flakes that flutter down (level won).</summary>
    Confetti,
}
