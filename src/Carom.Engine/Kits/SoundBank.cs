using Carom.Engine.Core;

namespace Carom.Engine.Kits;

/// <summary>
/// Plays the game's sounds on the runtime's audio device, if it has one (the window's host gives
/// it one; headless runs have none and stay silent). Counts every play either way, so tests can
/// see that a feedback made its sound.
/// </summary>
public sealed class SoundBank : IFrameSystem
{
    /// <summary>Where plays go; null plays nothing.</summary>
    public IAudioDevice? Device { get; set; }

    /// <summary>How many plays were asked for (also without a device).</summary>
    public int PlayRequests { get; private set; }
    public Sound? LastPlayed { get; private set; }

    public int Order => FrameOrder.Sound;

    public void Play(Sound sound, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(sound);
        PlayRequests++;
        LastPlayed = sound;
        Device?.Play(sound, Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.25f, 4f));
    }
}
