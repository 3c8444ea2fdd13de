using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Engine.Kits;

public enum FeedbackKind { CameraShake, ScalePunch, ScreenFlash, Sound, HitStop, Vibration, Effect, SlowMotion }

/// <summary>
/// One authored step of a feedback sequence. Every step starts <see cref="Delay"/> seconds after
/// Play (unscaled time, so steps still run during a hit stop) and lasts <see cref="Duration"/>.
/// Only the fields of its kind are read.
/// </summary>
public sealed class FeedbackStep
{
    public FeedbackKind Kind;
    public float Delay;
    public float Duration = 0.2f;

    /// <summary>Camera shake amplitude in world units; vibration strength 0..1.</summary>
    public float Amplitude = 0.15f;

    /// <summary>Scale punch: the transform (null: the feedback's own object), the punch, swings, elasticity.</summary>
    public Transform? Target;
    public Vector3 Punch = new(0.2f, 0.2f, 0.2f);
    public int Vibrato = 10;
    public float Elasticity = 1f;

    /// <summary>Screen flash colour (its alpha is the flash's peak opacity).</summary>
    public Color FlashColor = Color.White.WithAlpha(0.6f);

    /// <summary>Sound: what to play (nothing when null).</summary>
    public Sound? Sound;

    /// <summary>Effect: the particle effect to play (a burst where a body went down); skipped once gone.</summary>
    public ParticleEffect? Effect;
    public float Volume = 1f;
    public float Pitch = 1f;
    /// <summary>Random pitch spread (+/-), so repeated sounds do not all sound the same.</summary>
    public float PitchJitter;

    public static FeedbackStep Shake(float amplitude, float duration, float delay = 0f) =>
        new() { Kind = FeedbackKind.CameraShake, Amplitude = amplitude, Duration = duration, Delay = delay };

    public static FeedbackStep ScalePunch(Transform? target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, float delay = 0f) =>
        new() { Kind = FeedbackKind.ScalePunch, Target = target, Punch = punch, Duration = duration, Vibrato = vibrato, Elasticity = elasticity, Delay = delay };

    public static FeedbackStep Flash(Color color, float duration, float delay = 0f) =>
        new() { Kind = FeedbackKind.ScreenFlash, FlashColor = color, Duration = duration, Delay = delay };

    public static FeedbackStep PlaySound(Sound sound, float volume = 1f, float pitch = 1f, float pitchJitter = 0f, float delay = 0f) =>
        new() { Kind = FeedbackKind.Sound, Sound = sound, Volume = volume, Pitch = pitch, PitchJitter = pitchJitter, Duration = 0f, Delay = delay };

    public static FeedbackStep HitStop(float duration, float delay = 0f) =>
        new() { Kind = FeedbackKind.HitStop, Duration = duration, Delay = delay };

    /// <summary>Slows the game's clock to <paramref name="scale"/> for <paramref name="duration"/> unscaled
    /// seconds, easing back to full speed over the last third.</summary>
    public static FeedbackStep SlowMotion(float scale, float duration, float delay = 0f) =>
        new() { Kind = FeedbackKind.SlowMotion, Amplitude = scale, Duration = duration, Delay = delay };

    public static FeedbackStep PlayEffect(ParticleEffect effect, float delay = 0f) =>
        new() { Kind = FeedbackKind.Effect, Effect = effect, Duration = 0f, Delay = delay };

    public static FeedbackStep Vibrate(float duration = 0.1f, float strength = 0.5f, float delay = 0f) =>
        new() { Kind = FeedbackKind.Vibration, Duration = duration, Amplitude = strength, Delay = delay };

    internal FeedbackStep Copy() => (FeedbackStep)MemberwiseClone();
}
