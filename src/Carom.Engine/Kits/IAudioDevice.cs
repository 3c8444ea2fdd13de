namespace Carom.Engine.Kits;

/// <summary>
/// Where the sound bank's plays go: the window's audio output. A runtime without one (every
/// headless run) plays nothing and touches no native library.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Plays the sound (loading it on first use); a device that cannot play stays silent.</summary>
    void Play(Sound sound, float volume, float pitch);
}
