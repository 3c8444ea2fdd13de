using System.Numerics;

namespace Carom.Engine.Graphics;

/// <summary>
/// Screen shake: each <see cref="Add"/> jiggles the drawn view by up to an amplitude (world units)
/// that fades out over a duration. Shakes add up. Only the picture moves: aiming and the screen
/// projections keep the steady camera. Runs on unscaled time so a hit stop still shakes.
/// </summary>
public static class CameraShake
{
    public static void Add(float amplitude, float duration)
    {
        if (!(amplitude > 0f) || !(duration > 0f)) return;
        GraphicsWorld.Of().shake.Add(amplitude, duration);
    }

    /// <summary>The current offset of the drawn view in camera space (x right, y up) and its roll in degrees (z).</summary>
    public static Vector3 CurrentOffset => GraphicsWorld.OfOrNull()?.shake.Offset ?? Vector3.Zero;

    public static bool IsShaking => GraphicsWorld.OfOrNull()?.shake.Active ?? false;

    internal sealed class State
    {
        const int Max = 16;
        readonly float[] amp = new float[Max], dur = new float[Max], age = new float[Max], phase = new float[Max];
        int count, made;

        public Vector3 Offset { get; private set; }
        public bool Active => count > 0;

        public void Add(float amplitude, float duration)
        {
            int i = count < Max ? count++ : Weakest();
            amp[i] = amplitude; dur[i] = duration; age[i] = 0f;
            // A fixed sequence of phases keeps runs repeatable without touching the game's random source.
            phase[i] = (++made * 2.3999632f) % MathF.Tau;
        }

        int Weakest()
        {
            int w = 0;
            for (int i = 1; i < count; i++) if (amp[i] * (1 - age[i] / dur[i]) < amp[w] * (1 - age[w] / dur[w])) w = i;
            return w;
        }

        public void Update(float dt)
        {
            var sum = Vector3.Zero;
            for (int i = 0; i < count; i++)
            {
                age[i] += dt;
                if (age[i] >= dur[i])
                {
                    count--;
                    amp[i] = amp[count]; dur[i] = dur[count]; age[i] = age[count]; phase[i] = phase[count];
                    i--;
                    continue;
                }
                float fade = 1f - age[i] / dur[i];
                float a = amp[i] * fade * fade;
                float t = age[i] * 31f + phase[i];
                sum.X += a * (MathF.Sin(t) * 0.7f + MathF.Sin(t * 2.37f + 1.3f) * 0.3f);
                sum.Y += a * (MathF.Sin(t * 1.13f + 2.1f) * 0.7f + MathF.Sin(t * 2.91f + 0.4f) * 0.3f);
                sum.Z += a * 4f * MathF.Sin(t * 0.87f + 4.2f);
            }
            Offset = sum;
        }
    }
}
