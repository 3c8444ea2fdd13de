using Carom.Engine.Core;
using Raylib_cs;

namespace Carom.Engine.Kits;

/// <summary>
/// Plays the synthesised sounds. Headless runs never touch audio; in the window the audio device
/// is opened on the first sound, and when there is none (a machine without sound) every play is
/// a silent no-op. Each sound has a few voices so quick repeats (a burst of shots) overlap.
/// </summary>
public static class SoundBank
{
    const int VoicesPerSound = 4;

    static bool tried, ready;
    static Sound[][]? voices;
    static int[]? nextVoice;

    /// <summary>How many plays were asked for (also headless): lets tests see that a feedback made its sound.</summary>
    public static int PlayRequests { get; private set; }
    public static SoundId? LastPlayed { get; private set; }

    /// <summary>True once the audio device is open and sounds are loaded.</summary>
    public static bool AudioReady => ready;

    public static void Play(SoundId id, float volume = 1f, float pitch = 1f)
    {
        PlayRequests++;
        LastPlayed = id;
        var rt = Runtime.CurrentOrNull;
        if (rt == null || rt.Headless) return;
        if (!EnsureAudio()) return;
        int i = (int)id;
        var set = voices![i];
        int v = nextVoice![i];
        nextVoice[i] = (v + 1) % set.Length;
        var s = set[v];
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(s, Math.Clamp(pitch, 0.25f, 4f));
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

    static unsafe bool EnsureAudio()
    {
        if (tried) return ready;
        tried = true;
        // With no sound card at all the audio library fills standard error with complaints before
        // giving up; skip straight to silence instead.
        if (!AudioLooksAvailable()) return false;
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return false;
            var ids = Enum.GetValues<SoundId>();
            voices = new Sound[ids.Length][];
            nextVoice = new int[ids.Length];
            foreach (var id in ids)
            {
                var samples = Synth.Render(id);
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
                var set = new Sound[VoicesPerSound];
                set[0] = main;
                for (int k = 1; k < set.Length; k++) set[k] = Raylib.LoadSoundAlias(main);
                voices[(int)id] = set;
            }
            ready = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ready = false;
        }
        return ready;
    }

    /// <summary>Releases the sounds and the device (the window host calls this when it closes).</summary>
    public static void Shutdown()
    {
        if (ready && voices != null)
        {
            foreach (var set in voices)
            {
                for (int k = set.Length - 1; k >= 1; k--) Raylib.UnloadSoundAlias(set[k]);
                Raylib.UnloadSound(set[0]);
            }
            Raylib.CloseAudioDevice();
        }
        voices = null;
        nextVoice = null;
        ready = false;
        tried = false;
    }
}
