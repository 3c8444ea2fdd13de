using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.UI;

namespace Carom.Engine.Kits;

/// <summary>
/// A running tween. It ends by itself at its duration (the end value set exactly, then its
/// completion handlers), when killed, or silently when its target is destroyed.
/// </summary>
public sealed class TweenHandle
{
    internal enum Kind { Fade, Slider, PunchScale, Float }

    internal Kind kind;
    internal Graphic? graphic;
    internal Slider? slider;
    internal Transform? transform;
    internal Action<float>? setter;
    internal object? target;
    internal float from, to, duration, elapsed, delay;
    internal Vector3 baseScale, punch;
    internal int vibrato;
    internal float elasticity;
    internal Ease ease;
    internal bool snapping, unscaled, started;
    Action? onComplete;

    public bool IsActive { get; internal set; } = true;
    public float Duration => duration;
    public object? Target => target;

    /// <summary>Adds a handler run once when the tween reaches its end (not when killed or its target dies).</summary>
    public TweenHandle OnComplete(Action handler)
    {
        onComplete += handler;
        return this;
    }

    public TweenHandle SetEase(Ease e)
    {
        ease = e;
        return this;
    }

    /// <summary>Waits this many seconds before it starts moving.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs on unscaled time, so a hit stop (time scale 0) does not freeze it.</summary>
    public TweenHandle SetUnscaled(bool value = true)
    {
        unscaled = value;
        return this;
    }

    /// <summary>Stops the tween where it is; with complete, jumps to the end value first (and runs the completion handlers).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && TargetAlive())
        {
            Apply(1f);
            Finish(true);
            return;
        }
        Finish(false);
    }

    internal bool TargetAlive() => kind switch
    {
        Kind.Fade => graphic.Exists(),
        Kind.Slider => slider.Exists(),
        Kind.PunchScale => transform.Exists(),
        _ => target is not Component c || c.Exists(),
    };

    internal void Begin()
    {
        started = true;
        switch (kind)
        {
            case Kind.Fade: from = graphic!.Opacity; break;
            case Kind.Slider: from = slider!.Value; break;
        }
    }

    /// <summary>Advances by dt; returns false once the tween is over.</summary>
    internal bool Step(float dt)
    {
        if (!IsActive) return false;
        if (!TargetAlive())
        {
            Finish(false);
            return false;
        }
        if (delay > 0f)
        {
            delay -= dt;
            if (delay > 0f) return true;
            dt = -delay;
            delay = 0f;
        }
        if (!started) Begin();
        elapsed += dt;
        if (elapsed >= duration - 1e-4f)
        {
            Apply(1f);
            Finish(true);
            return false;
        }
        Apply(elapsed / duration);
        return true;
    }

    internal void Apply(float t)
    {
        switch (kind)
        {
            case Kind.Fade:
                graphic!.Opacity = Value(t);
                break;
            case Kind.Slider:
                {
                    float v = Value(t);
                    if (snapping) v = MathF.Round(v);
                    slider!.Value = v;
                    break;
                }
            case Kind.Float:
                setter!(Value(t));
                break;
            case Kind.PunchScale:
                transform!.LocalScale = baseScale + punch * PunchCurve(t, vibrato, elasticity);
                break;
        }
    }

    float Value(float t) => t >= 1f ? to : from + (to - from) * Easing.Evaluate(ease, t);

    /// <summary>
    /// The punch: out to the full punch at once, then swinging back and forth with a decaying
    /// amplitude, vibrato swings in all, and at rest exactly at the end. Elasticity 0 never
    /// swings past the start, 1 swings past it as far as the decay allows.
    /// </summary>
    internal static float PunchCurve(float t, int vibrato, float elasticity)
    {
        if (t >= 1f) return 0f;
        int v = Math.Max(1, vibrato);
        // A quarter wave out to the first peak, then v more waves while the envelope runs down.
        float phase = t * (v + 0.25f) * MathF.Tau;
        float k = MathF.Sin(phase) * (1f - t);
        if (k < 0f) k *= Math.Clamp(elasticity, 0f, 1f);
        return k;
    }

    void Finish(bool completed)
    {
        IsActive = false;
        var h = onComplete;
        onComplete = null;
        if (completed) h?.Invoke();
    }
}
