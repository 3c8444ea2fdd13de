using Carom.Engine.Core;
using Carom.Engine.Kits;

namespace Carom.Weapons;

/// <summary>
/// The hum of a held beam. It rides on the beam's line object, which lives exactly from the press to
/// the release, so the hum starts with the beam and stops with it. The sound is a short swell played
/// again before the last one has faded: overlapping, the plays make one steady drone.
/// </summary>
public sealed class LaserHum : Behaviour
{
    /// <summary>Seconds between plays; shorter than the sound, so they overlap.</summary>
    public float Interval = 0.22f;
    public float Volume = 0.35f;

    float wait;

    protected override void OnEnable() => wait = 0f;

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f) return;
        wait += Interval;
        if (wait <= 0f) wait = Interval;
        Runtime.GetSystem<SoundBank>().Play(GameSounds.LaserHum, Volume);
    }
}
