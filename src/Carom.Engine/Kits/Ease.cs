/*
 * Turns a tween's linear progress into an eased fraction: the enum value picks the curve and one
 * stateless switch computes it.
 */
namespace Carom.Engine.Kits;

/// <summary>Easing curves for tweens.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    OutBack, OutElastic, OutBounce,
}

public static class Easing
{
    /// <summary>The eased fraction for t in 0..1 (0 at 0, 1 at 1; Back and Elastic overshoot between).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Progress past the end, say 1.2, gives the end value instead of extrapolating the curve.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Two parabolas meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.OutBack:
                {
                    // c3 must stay c1 + 1: at t = 0 the terms sum to 1 - c3 + c1, which is then 0.
                    const float c1 = 1.70158f, c3 = c1 + 1f;
                    return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
                }
            case Ease.OutElastic:
                // The formula gives about 1.0005 at t = 1, so the ends are returned directly.
                if (t <= 0f || t >= 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.OutBounce:
                {
                    const float n1 = 7.5625f, d1 = 2.75f;
                    // Each later arc recentres t on its lowest point; neighbouring arcs meet at 1,
                    // as here at t = 1 / 2.75.
                    if (t < 1f / d1) return n1 * t * t;
                    if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                    if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                    t -= 2.625f / d1;
                    return n1 * t * t + 0.984375f;
                }
            default: return t;
        }
    }
}
