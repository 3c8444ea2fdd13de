using Carom.Engine.Core;

namespace Carom.Engine.Kits;

/// <summary>
/// An authored feedback sequence (a shot's kick, a level won): camera shake, scale punch, screen
/// flash, sound, hit stop and vibration steps, each with its own delay. Play starts them all
/// (playing again restarts); Stop ends what is still running: punches settle back, the flash
/// goes, a hit stop it began gives time back. Deactivating or destroying the object stops it.
/// </summary>
public sealed class Feedbacks : Behaviour
{
    public List<FeedbackStep> Steps = new();

    internal float elapsed;
    internal float length;
    internal bool[] fired = Array.Empty<bool>();
    internal List<TweenHandle> punches = new();
    internal bool ownsHitStop;
    internal bool ownsFlash;

    public bool IsPlaying { get; internal set; }

    /// <summary>Appends a step (for building sequences in code).</summary>
    public Feedbacks Add(FeedbackStep step)
    {
        Steps.Add(step);
        return this;
    }

    public void Play()
    {
        if (!this.Exists() || !IsActiveAndEnabled) return;
        var sys = Runtime.GetSystem<FeedbackSystem>();
        if (IsPlaying) sys.StopFeedbacks(this);
        sys.Begin(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        RuntimeOrNull?.FindSystem<FeedbackSystem>()?.StopFeedbacks(this);
    }

    protected override void OnDisable() => Stop();

    protected internal override void OnCloned(CloneMap map)
    {
        var copy = new List<FeedbackStep>(Steps.Count);
        foreach (var s in Steps)
        {
            var c = s.Copy();
            if (c.Target != null) c.Target = map.Remap(c.Target);
            if (c.Effect != null) c.Effect = map.Remap(c.Effect);
            copy.Add(c);
        }
        Steps = copy;
        IsPlaying = false;
        fired = Array.Empty<bool>();
        punches = new List<TweenHandle>();
        ownsHitStop = ownsFlash = false;
    }
}
