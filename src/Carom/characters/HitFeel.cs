using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;

namespace Carom.Characters;

/// <summary>
/// How a hit on an enemy feels: a hit stop and a camera shake sized to the blow (how many atoms
/// it tore loose this frame), with a thud that grows with it. All on the game's clock and on
/// unscaled frame time, so a headless run of a script stays a replay.
/// </summary>
public static class HitFeel
{
    const float StopSeconds = 0.05f, BigStopSeconds = 0.09f;
    const float MinShake = 0.04f, MaxShake = 0.22f;

    /// <summary>Answers one frame's blow on one enemy.</summary>
    public static void Blow(int atomsTorn)
    {
        if (atomsTorn <= 0) return;
        // Square root: a blast that tears a hundred atoms feels bigger than one that tears ten,
        // but not ten times bigger; past about a thousand it is as big as it gets.
        float size = Math.Clamp(MathF.Sqrt(atomsTorn) / 32f, 0f, 1f);
        CameraShake.Add(MinShake + (MaxShake - MinShake) * size, 0.2f + 0.25f * size);
        var rt = Runtime.Current;
        rt.GetSystem<FeedbackSystem>().BeginHitStop(StopSeconds + (BigStopSeconds - StopSeconds) * size);
        rt.GetSystem<SoundBank>().Play(GameSounds.Hit, 0.35f + 0.5f * size, 1.15f - 0.35f * size);
    }
}
