using Carom.Engine.Kits;
using Raylib_cs;

namespace Carom.Engine.Desktop;

/// <summary>
/// The window's audio output. The device is opened on the first play, and when there is none (a
/// machine without sound) every play is a silent no-op. Each sound is loaded on its first play
/// with a few voices, so quick repeats (a burst of shots) overlap.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    const int VoicesPerSound = 4;

    sealed class Voices
    {
        public required Raylib_cs.Sound[] Set;
        public int Next;
    }

    readonly Dictionary<Kits.Sound, Voices> loaded = new(ReferenceEqualityComparer.Instance);
    bool tried, ready;

    /// <summary>True once the audio device is open.</summary>
    public bool Ready => ready;

    public void Play(Kits.Sound sound, float volume, float pitch)
    {
        if (!EnsureDevice()) return;
        if (!loaded.TryGetValue(sound, out var voices))
        {
            voices = Load(sound);
            loaded[sound] = voices;
        }
        var s = voices.Set[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Set.Length;
        Raylib.SetSoundVolume(s, volume);
        Raylib.SetSoundPitch(s, pitch);
        Raylib.PlaySound(s);
    }

    /// <summary>False only when Linux plainly has nothing to play on: no card, no sound server,
    /// no ALSA configuration of one's own (which may name a null device).</summary>
    static bool AudioLooksAvailable()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        try
        {
            const string cards = "/proc/asound/cards";
            if (File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.Ordinal)) return true;
            var run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(run) && (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0"))))
                return true;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
        return false;
    }

    bool EnsureDevice()
    {
        if (tried) return ready;
        tried = true;
        // With no sound card at all the audio library fills standard error with complaints before
        // giving up; skip straight to silence instead.
        if (!AudioLooksAvailable()) return false;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ready = false;
        }
        return ready;
    }

    static unsafe Voices Load(Kits.Sound sound)
    {
        var samples = sound.Samples;
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int k = 0; k < samples.Length; k++) data[k] = samples[k];
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = Synth.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };
        var main = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        var set = new Raylib_cs.Sound[VoicesPerSound];
        set[0] = main;
        for (int k = 1; k < set.Length; k++) set[k] = Raylib.LoadSoundAlias(main);
        return new Voices { Set = set };
    }

    /// <summary>Releases the sounds and the device (the window's host calls this when it closes).</summary>
    public void Dispose()
    {
        if (ready)
        {
            foreach (var v in loaded.Values)
            {
                for (int k = v.Set.Length - 1; k >= 1; k--) Raylib.UnloadSoundAlias(v.Set[k]);
                Raylib.UnloadSound(v.Set[0]);
            }
            Raylib.CloseAudioDevice();
        }
        loaded.Clear();
        ready = false;
        tried = false;
    }
}
