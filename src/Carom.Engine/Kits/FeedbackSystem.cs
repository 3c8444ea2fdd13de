using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Hosting;
using Carom.Engine.UI;

namespace Carom.Engine.Kits;

/// <summary>
/// Runs the playing feedback sequences on unscaled time, once per frame in the late phase, and
/// owns the effects that are global: the hit stop (time scale 0 until it ends), the slow motion
/// (a lower time scale easing back to full speed) and the screen flash (drawn over everything in
/// the window). Both time effects act on the game's clock, so physics, sequences and effects slow
/// together, and they run on unscaled frame time, so a headless run stays a replay. When neither
/// is on, the time scale from before them is back.
/// </summary>
public sealed class FeedbackSystem : IFrameSystem
{
    const int FlashLayerOrder = 5000;

    readonly List<Feedbacks> playing = new();
    Runtime? runtime;

    // Hit stop
    bool hitStopActive;
    float hitStopUntil;
    float savedTimeScale = 1f;

    // Slow motion
    bool slowActive;
    float slowStart, slowUntil, slowScale = 1f;

    // Screen flash
    Color flashColor;
    float flashStart, flashDuration;
    bool flashActive;
    Action<IUiPainter>? flashDraw;

    /// <summary>Camera shakes and vibrations asked for (tests and the window's stand-ins read these).</summary>
    public int ShakeRequests { get; private set; }
    public int VibrationRequests { get; private set; }

    public bool HitStopActive => hitStopActive;
    public int PlayingCount => playing.Count;

    public int Order => FrameOrder.Feedbacks;

    public void Attach(Runtime rt)
    {
        runtime = rt;
        flashDraw = DrawFlash;
        rt.GetSystem<ScreenLayers>().Add(FlashLayerOrder, flashDraw);
    }

    float Now => runtime!.Clock.UnscaledTime;

    internal void Begin(Feedbacks f)
    {
        f.elapsed = 0f;
        f.length = 0f;
        if (f.fired.Length != f.Steps.Count) f.fired = new bool[f.Steps.Count];
        else Array.Clear(f.fired);
        foreach (var s in f.Steps) f.length = MathF.Max(f.length, s.Delay + MathF.Max(0f, s.Duration));
        f.IsPlaying = true;
        playing.Add(f);
        Advance(f, 0f);
    }

    /// <summary>Fires the steps whose delay has passed; false once the sequence is over.</summary>
    bool Advance(Feedbacks f, float dt)
    {
        if (!f.Exists() || !f.IsActiveAndEnabled)
        {
            End(f);
            return false;
        }
        f.elapsed += dt;
        var steps = f.Steps;
        for (int i = 0; i < steps.Count && i < f.fired.Length; i++)
        {
            if (f.fired[i] || f.elapsed < steps[i].Delay) continue;
            f.fired[i] = true;
            Fire(f, steps[i]);
        }
        if (f.elapsed >= f.length - 1e-4f)
        {
            for (int i = 0; i < f.fired.Length; i++) if (!f.fired[i]) return true;
            f.IsPlaying = false;
            f.punches.Clear();
            f.ownsHitStop = f.ownsFlash = false;
            return false;
        }
        return true;
    }

    void Fire(Feedbacks f, FeedbackStep s)
    {
        switch (s.Kind)
        {
            case FeedbackKind.CameraShake:
                ShakeRequests++;
                CameraShake.Add(s.Amplitude, s.Duration);
                break;
            case FeedbackKind.Vibration:
                // No rumble motor on a desktop: a small, short camera tremor stands in for it.
                VibrationRequests++;
                CameraShake.Add(0.03f * Math.Clamp(s.Amplitude, 0f, 1f), MathF.Min(s.Duration, 0.15f));
                break;
            case FeedbackKind.ScalePunch:
                {
                    var t = s.Target ?? f.Transform;
                    if (t.Exists()) f.punches.Add(Tween.PunchScale(t, s.Punch, s.Duration, s.Vibrato, s.Elasticity).SetUnscaled());
                    break;
                }
            case FeedbackKind.ScreenFlash:
                flashColor = s.FlashColor;
                flashStart = Now;
                flashDuration = MathF.Max(0.01f, s.Duration);
                flashActive = true;
                f.ownsFlash = true;
                break;
            case FeedbackKind.Sound:
                {
                    float pitch = s.Pitch;
                    if (s.PitchJitter > 0f) pitch *= 1f + (NextJitter() * 2f - 1f) * s.PitchJitter;
                    if (s.Sound != null) runtime!.GetSystem<SoundBank>().Play(s.Sound, s.Volume, pitch);
                    break;
                }
            case FeedbackKind.HitStop:
                BeginHitStop(s.Duration);
                f.ownsHitStop = true;
                break;
            case FeedbackKind.Effect:
                if (s.Effect.Exists()) s.Effect!.Play();
                break;
            case FeedbackKind.SlowMotion:
                BeginSlowMotion(s.Amplitude, s.Duration);
                break;
        }
    }

    // The pitch spread uses its own sequence so that sounds never draw from the game's random numbers.
    uint jitterState = 0x9E3779B9u;
    float NextJitter()
    {
        jitterState ^= jitterState << 13;
        jitterState ^= jitterState >> 17;
        jitterState ^= jitterState << 5;
        return (jitterState & 0xFFFF) / 65535f;
    }

    /// <summary>Freezes scaled time for this many unscaled seconds (overlapping stops extend it).</summary>
    public void BeginHitStop(float seconds)
    {
        if (runtime == null || seconds <= 0f) return;
        SaveTimeScale();
        hitStopUntil = hitStopActive ? MathF.Max(hitStopUntil, Now + seconds) : Now + seconds;
        hitStopActive = true;
        ApplyTimeScale();
    }

    /// <summary>Slows scaled time to <paramref name="scale"/> for this many unscaled seconds, easing
    /// back over the last third. A new one replaces a running one; a hit stop inside it still freezes.</summary>
    public void BeginSlowMotion(float scale, float seconds)
    {
        if (runtime == null || seconds <= 0f) return;
        SaveTimeScale();
        slowActive = true;
        slowStart = Now;
        slowUntil = Now + seconds;
        slowScale = Math.Clamp(scale, 0.01f, 1f);
        ApplyTimeScale();
    }

    public bool SlowMotionActive => slowActive;

    void SaveTimeScale()
    {
        if (!hitStopActive && !slowActive) savedTimeScale = runtime!.Clock.TimeScale;
    }

    void EndHitStop()
    {
        if (!hitStopActive || runtime == null) return;
        hitStopActive = false;
        ApplyTimeScale();
    }

    void EndSlowMotion()
    {
        if (!slowActive || runtime == null) return;
        slowActive = false;
        ApplyTimeScale();
    }

    void ApplyTimeScale()
    {
        var clock = runtime!.Clock;
        if (hitStopActive) { clock.TimeScale = 0f; return; }
        if (!slowActive) { clock.TimeScale = savedTimeScale; return; }
        float length = slowUntil - slowStart;
        float easeFrom = slowStart + length * (2f / 3f);
        float u = Now <= easeFrom ? 0f : Math.Clamp((Now - easeFrom) / MathF.Max(1e-4f, slowUntil - easeFrom), 0f, 1f);
        u = u * u * (3f - 2f * u);
        clock.TimeScale = savedTimeScale * (slowScale + (1f - slowScale) * u);
    }

    /// <summary>Current flash opacity (0 when none).</summary>
    public float FlashAlpha
    {
        get
        {
            if (!flashActive || runtime == null) return 0f;
            float u = (Now - flashStart) / flashDuration;
            if (u >= 1f) return 0f;
            return flashColor.A * (1f - u) * (1f - u);
        }
    }

    internal void StopFeedbacks(Feedbacks f)
    {
        playing.Remove(f);
        End(f);
    }

    void End(Feedbacks f)
    {
        foreach (var p in f.punches) p.Kill(complete: true);
        f.punches.Clear();
        if (f.ownsHitStop) EndHitStop();
        if (f.ownsFlash) flashActive = false;
        f.ownsHitStop = f.ownsFlash = false;
        f.IsPlaying = false;
    }

    public void LateFrame(float dt)
    {
        if (runtime == null) return;
        float udt = runtime.Clock.UnscaledDeltaTime;
        for (int i = 0; i < playing.Count; i++)
        {
            if (!Advance(playing[i], udt)) playing.RemoveAt(i--);
        }
        if (hitStopActive && Now >= hitStopUntil - 1e-4f) EndHitStop();
        if (slowActive)
        {
            if (Now >= slowUntil - 1e-4f) EndSlowMotion();
            else ApplyTimeScale();
        }
        if (flashActive && Now - flashStart >= flashDuration) flashActive = false;
    }

    void DrawFlash(IUiPainter painter)
    {
        float a = FlashAlpha;
        if (a <= 0.001f) return;
        var size = Canvas.ScreenSize;
        painter.Rect(new UiRect(0, 0, size.X, size.Y), flashColor.WithAlpha(a));
    }

    public void Dispose()
    {
        EndHitStop();
        EndSlowMotion();
        if (flashDraw != null) runtime?.FindSystem<ScreenLayers>()?.Remove(flashDraw);
        playing.Clear();
    }
}
