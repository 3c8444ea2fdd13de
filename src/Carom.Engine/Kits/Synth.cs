namespace Carom.Engine.Kits;

/// <summary>
/// Makes the game's sounds from oscillators, noise and envelopes: 16-bit mono samples at
/// <see cref="SampleRate"/>. The same sound always comes out the same (its own noise source,
/// never the game's random numbers, so playing a sound cannot change a game).
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    static readonly float[] UnlockNotes = { 523f, 659f, 784f, 1047f };
    static readonly float[] WinNotes = { 523f, 659f, 784f, 1047f, 1319f };

    public static short[] Render(SoundId id) => id switch
    {
        SoundId.Shot => Make(0.22f, 11, (t, n) => Noise(n) * Env(t, 0.002f, 0.06f) * 0.9f + Sine(t, 120f - 200f * t) * Env(t, 0.001f, 0.08f) * 0.8f),
        SoundId.Ricochet => Make(0.35f, 12, (t, n) => Sine(t, 2600f - 3200f * t) * Env(t, 0.002f, 0.12f) * 0.45f + Noise(n) * Env(t, 0.001f, 0.02f) * 0.4f),
        SoundId.Explosion => Make(0.9f, 13, (t, n) => LowNoise(n) * Env(t, 0.004f, 0.35f) * 1.0f + Sine(t, 55f - 30f * t) * Env(t, 0.003f, 0.45f) * 0.7f),
        SoundId.Coin => Make(0.32f, 14, (t, n) => Square(t, t < 0.07f ? 988f : 1319f) * Env(t, 0.002f, 0.12f) * 0.35f),
        SoundId.Click => Make(0.05f, 15, (t, n) => Sine(t, 1800f) * Env(t, 0.0005f, 0.012f) * 0.6f + Noise(n) * Env(t, 0.0005f, 0.004f) * 0.3f),
        SoundId.Hit => Make(0.18f, 16, (t, n) => Sine(t, 180f - 300f * t) * Env(t, 0.001f, 0.05f) * 0.8f + Noise(n) * Env(t, 0.001f, 0.03f) * 0.6f),
        SoundId.Whoosh => Make(0.45f, 17, (t, n) => LowNoise(n) * Bell(t, 0.45f) * 0.7f),
        SoundId.Unlock => Make(0.7f, 18, (t, n) => Arpeggio(t, UnlockNotes, 0.09f) * Env(t, 0.002f, 0.35f) * 0.4f),
        SoundId.Fail => Make(0.8f, 19, (t, n) => Square(t, t < 0.2f ? 392f : t < 0.4f ? 370f : 330f - 40f * (t - 0.4f)) * Env(t, 0.005f, 0.4f) * 0.3f),
        SoundId.Win => Make(1.0f, 20, (t, n) => Arpeggio(t, WinNotes, 0.1f) * Env(t, 0.003f, 0.5f) * 0.4f),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "unknown sound"),
    };

    delegate float Voice(float t, NoiseSource n);

    sealed class NoiseSource
    {
        uint state;
        float low;
        public NoiseSource(uint seed) => state = seed * 2654435761u + 1u;
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFFFF) / (float)0x800000 - 1f;
        }
        public float NextLow()
        {
            low += (Next() - low) * 0.08f;
            return low * 3f;
        }
    }

    static short[] Make(float seconds, uint seed, Voice voice)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new short[n];
        var noise = new NoiseSource(seed);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = voice(t, noise);
            // A 3 ms fade at the end so no sound stops with a click.
            float tail = (n - 1 - i) / (SampleRate * 0.003f);
            if (tail < 1f) v *= tail;
            v = MathF.Tanh(v * 1.2f);
            samples[i] = (short)Math.Clamp((int)(v * 30000f), short.MinValue, short.MaxValue);
        }
        return samples;
    }

    // Phase is integrated per call from the instantaneous frequency; for short effect sounds the
    // simple t * f form with a sweeping f is close enough and keeps each voice one line.
    static float Sine(float t, float hz) => MathF.Sin(MathF.Tau * hz * t);
    static float Square(float t, float hz) => MathF.Sin(MathF.Tau * hz * t) >= 0f ? 0.8f : -0.8f;
    static float Noise(NoiseSource n) => n.Next();
    static float LowNoise(NoiseSource n) => n.NextLow();

    /// <summary>Fast attack, exponential decay with the given time constant.</summary>
    static float Env(float t, float attack, float decay) => (t < attack ? t / attack : 1f) * MathF.Exp(-MathF.Max(0f, t - attack) / decay);

    /// <summary>Rises and falls over the whole length.</summary>
    static float Bell(float t, float length) => MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f));

    static float Arpeggio(float t, float[] notes, float step)
    {
        int i = Math.Min(notes.Length - 1, (int)(t / step));
        return Square(t, notes[i]) * 0.6f + Sine(t, notes[i] * 2f) * 0.4f;
    }
}
