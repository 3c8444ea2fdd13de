using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.UI;

namespace Carom.Engine.Kits;

/// <summary>
/// Tweening: fades, slider values and scale punches, advanced once per frame in the late phase
/// on scaled time (<see cref="TweenHandle.SetUnscaled"/> for screens that must move through a
/// hit stop). A tween made during a frame starts moving on the next frame, and sets its end
/// value exactly on the frame its duration is reached.
/// </summary>
public static class Tween
{
    static TweenSystem System => Runtime.Current.GetSystem<TweenSystem>();

    /// <summary>Makes the tween service ready (nothing else to set up: the defaults are the settings).</summary>
    public static void Init() => _ = System;

    /// <summary>Fades an image (or any graphic) from its current opacity to a target opacity.</summary>
    public static TweenHandle Fade(Graphic graphic, float to, float duration, Ease ease = Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var h = new TweenHandle { kind = TweenHandle.Kind.Fade, graphic = graphic, target = graphic, to = Math.Clamp(to, 0f, 1f) };
        return Start(h, duration, ease);
    }

    /// <summary>Animates a slider's value from where it is to a target (kept in the slider's range); snapping rounds to whole numbers.</summary>
    public static TweenHandle SliderValue(Slider slider, float to, float duration, Ease ease = Ease.OutQuad, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(slider);
        var h = new TweenHandle { kind = TweenHandle.Kind.Slider, slider = slider, target = slider, to = to, snapping = snapping };
        return Start(h, duration, ease);
    }

    /// <summary>
    /// Punches a transform's scale by a vector and lets it swing back to where it was: vibrato
    /// is the number of swings, elasticity (0..1) how far each swings back past the start. A new
    /// punch on a transform still punching first puts it back at rest, so repeated punches never
    /// leave it grown.
    /// </summary>
    public static TweenHandle PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var sys = System;
        sys.FindPunch(transform)?.Kill(complete: true);
        var h = new TweenHandle
        {
            kind = TweenHandle.Kind.PunchScale,
            transform = transform,
            target = transform,
            baseScale = transform.LocalScale,
            punch = punch,
            vibrato = vibrato,
            elasticity = elasticity,
            ease = Ease.Linear,
            started = true,
        };
        return Start(h, duration, Ease.Linear);
    }

    /// <summary>Any float, through a setter; the owner, when given, ends the tween when it is destroyed.</summary>
    public static TweenHandle To(Action<float> setter, float from, float to, float duration, Ease ease = Ease.OutQuad, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var h = new TweenHandle { kind = TweenHandle.Kind.Float, setter = setter, target = owner, from = from, to = to, started = true };
        return Start(h, duration, ease);
    }

    /// <summary>Kills every tween on a target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => System.KillTarget(target, complete);

    static TweenHandle Start(TweenHandle h, float duration, Ease ease)
    {
        h.duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        h.ease = ease;
        if (h.duration <= 0f)
        {
            // Nothing to animate: the end value now, the completion handlers on the next frame.
            h.Begin();
            h.Apply(1f);
        }
        System.Add(h);
        return h;
    }
}
