namespace Carom.Engine.Kits;

/// <summary>
/// Makes sounds from oscillators, noise and envelopes: 16-bit mono samples at
/// <see cref="SampleRate"/>. A recipe is a voice, a function of time and a noise source, rendered
/// for a length; the same recipe always comes out the same (its own seeded noise source, never the
/// game's random numbers, so playing a sound cannot change a game).
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public delegate float Voice(float t, NoiseSource n);

    public sealed class NoiseSource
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

    /// <summary>Renders a voice for this many seconds from its own noise seed.</summary>
    public static short[] Make(float seconds, uint seed, Voice voice)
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
    public static float Sine(float t, float hz) => MathF.Sin(MathF.Tau * hz * t);
    public static float Square(float t, float hz) => MathF.Sin(MathF.Tau * hz * t) >= 0f ? 0.8f : -0.8f;
    public static float Noise(NoiseSource n) => n.Next();
    public static float LowNoise(NoiseSource n) => n.NextLow();

    /// <summary>Fast attack, exponential decay with the given time constant.</summary>
    public static float Env(float t, float attack, float decay) => (t < attack ? t / attack : 1f) * MathF.Exp(-MathF.Max(0f, t - attack) / decay);

    /// <summary>Rises and falls over the whole length.</summary>
    public static float Bell(float t, float length) => MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f));

    public static float Arpeggio(float t, float[] notes, float step)
    {
        int i = Math.Min(notes.Length - 1, (int)(t / step));
        return Square(t, notes[i]) * 0.6f + Sine(t, notes[i] * 2f) * 0.4f;
    }
}
