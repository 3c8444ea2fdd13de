/*
 * Plays feedback sequences on scene objects and checks their timing, their effect on shared state
 * and their clean-up. Steps are added to a Feedbacks component, Play starts them together, and
 * each one waits for its own delay while Frames moves time on by 1/60 s a frame. The results are
 * read from the object's scale, the sound bank, the feedback system and Time.TimeScale. The time
 * scale is shared, so tests that set it by hand put it back to 1 at the end.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Tests.Core;

namespace Carom.Engine.Tests.Kits;

public sealed class FeedbacksTests : RuntimeTest
{
    /// <summary>
    /// A sound holds a function that renders its samples, not the samples themselves, so declaring
    /// these costs no synthesis.
    /// </summary>
    static readonly Sound Beep = new("Beep", () => Synth.Make(0.1f, 1, (t, n) => Synth.Sine(t, 440f)));
    static readonly Sound Boom = new("Boom", () => Synth.Make(0.1f, 2, (t, n) => Synth.Noise(n)));

    /// <summary>
    /// Keeps what the bank hands over without rendering it, so a test sees volume and pitch as they
    /// stand after the bank's own limits.
    /// </summary>
    sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<(Sound sound, float volume, float pitch)> Played = new();
        public void Play(Sound sound, float volume, float pitch) => Played.Add((sound, volume, pitch));
    }

    [Fact]
    public void ASequence_PlaysItsStepsAtTheirDelays_ThenStops()
    {
        var obj = new SceneObject("Win", Scene);
        var device = new RecordingDevice();
        Rt.GetSystem<SoundBank>().Device = device;
        // The delays are independent, not added up: the sequence lasts until its latest step ends,
        // here the shake at 0.1 + 0.3 = 0.4 s. The null target of the punch means the object that
        // carries the component.
        var fb = obj.AddComponent<Feedbacks>()
            .Add(FeedbackStep.PlaySound(Beep, volume: 2f))
            .Add(FeedbackStep.ScalePunch(null, new Vector3(0.2f, 0.2f, 0.2f), 0.3f))
            .Add(FeedbackStep.Shake(0.2f, 0.3f, delay: 0.1f))
            .Add(FeedbackStep.Flash(Color.White, 0.2f));
        var sys = Rt.GetSystem<FeedbackSystem>();
        int shakes = sys.ShakeRequests;

        fb.Play();
        Assert.True(fb.IsPlaying);
        // The device hears the sound with its volume held to full.
        Assert.Equal((Beep, 1f, 1f), Assert.Single(device.Played));
        Assert.True(sys.FlashAlpha > 0.5f);
        // Three frames are 0.05 s, before the shake's delay. Four more make 0.117 s, just after
        // it.
        Frames(3);
        Assert.Equal(shakes, sys.ShakeRequests);
        Assert.False(CameraShake.IsShaking);
        Assert.NotEqual(Vector3.One, obj.Transform.LocalScale);
        Frames(4);
        Assert.Equal(shakes + 1, sys.ShakeRequests);
        Assert.True(CameraShake.IsShaking);
        // That makes 22 frames, or 0.367 s: flash and punch are over but the shake still keeps the
        // sequence playing. At 25 frames, 0.417 s, it has ended too.
        Frames(15);
        Assert.True(fb.IsPlaying);
        Frames(3);
        Assert.False(fb.IsPlaying);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        Assert.Equal(0f, sys.FlashAlpha);
    }

    [Fact]
    public void HitStop_FreezesScaledTime_AndGivesItBackOnUnscaledTime()
    {
        var fb = new SceneObject("Hit", Scene).AddComponent<Feedbacks>().Add(FeedbackStep.HitStop(0.1f));
        // Starting from 0.5 instead of 1 shows that the stop gives back the scale it found, not
        // simply full speed.
        Time.TimeScale = 0.5f;
        fb.Play();
        Assert.Equal(0f, Time.TimeScale);
        float scaledBefore = Time.TimeSinceStart;
        // The stop lasts 0.1 s, which is six frames. It has to be timed on unscaled time, because
        // scaled time stands still while it runs and it would never end.
        Frames(5);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(scaledBefore, Time.TimeSinceStart);
        Frames(1);
        Assert.Equal(0.5f, Time.TimeScale);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void SlowMotion_SlowsTheGamesClock_EasesBack_AndAHitStopInsideItStillFreezes()
    {
        // 0.3 for 1.2 unscaled seconds: flat for 0.8, then easing to full speed.
        var slow = new SceneObject("Slow", Scene).AddComponent<Feedbacks>().Add(FeedbackStep.SlowMotion(0.3f, 1.2f));
        var hit = new SceneObject("Hit", Scene).AddComponent<Feedbacks>().Add(FeedbackStep.HitStop(0.05f));
        slow.Play();
        float physicsBefore = Rt.Clock.FixedTime;
        Frames(30); // half an unscaled second
        Assert.Equal(0.3f, Time.TimeScale, 4);
        // Physics ran on the slowed clock: about 0.3 x 0.5 s of steps.
        Assert.InRange(Rt.Clock.FixedTime - physicsBefore, 0.12f, 0.18f);

        hit.Play();
        Assert.Equal(0f, Time.TimeScale);
        // The 0.05 s stop is over after three frames. By now 34 frames, or 0.567 s, have passed,
        // which is still inside the flat 0.8 s, so the scale must return to 0.3 and not to 1.
        Frames(4);
        Assert.Equal(0.3f, Time.TimeScale, 4); // the stop ended inside the slow motion

        var scales = new List<float>();
        // These bring the total to 74 frames, or 1.233 s, just past the 1.2 s. The slow motion
        // must therefore keep counting during the hit stop, otherwise it would still be easing
        // here.
        for (int i = 0; i < 40; i++) { Frames(1); scales.Add(Time.TimeScale); }
        Assert.Equal(scales.OrderBy(x => x), scales); // only ever speeding up
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Rt.GetSystem<FeedbackSystem>().SlowMotionActive);
    }

    [Fact]
    public void Stop_EndsEverythingStillRunning()
    {
        var obj = new SceneObject("Kick", Scene);
        var fb = obj.AddComponent<Feedbacks>()
            .Add(FeedbackStep.HitStop(1f))
            .Add(FeedbackStep.ScalePunch(null, new Vector3(0.5f, 0.5f, 0.5f), 1f))
            .Add(FeedbackStep.PlaySound(Boom, delay: 0.5f));
        var bank = Rt.GetSystem<SoundBank>();
        fb.Play();
        Frames(3);
        // The sequence is cut off after 0.05 s, with the stop and the punch under way and the
        // sound still waiting. What has begun must be undone at once, without another frame.
        fb.Stop();
        Assert.False(fb.IsPlaying);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        // A full second takes the clock well past the sound's 0.5 s delay, so a count of 0 proves
        // that the waiting step was dropped.
        Frames(60);
        Assert.Equal(0, bank.PlayRequests);
    }

    [Fact]
    public void DeactivatingTheObject_StopsTheSequence_AndPlayOnAnInactiveOneDoesNothing()
    {
        var obj = new SceneObject("Dead", Scene);
        var fb = obj.AddComponent<Feedbacks>().Add(FeedbackStep.HitStop(1f));
        fb.Play();
        // Deactivation has to release the time scale too. Otherwise a disabled object would leave
        // the whole game frozen.
        obj.SetActive(false);
        Assert.False(fb.IsPlaying);
        Assert.Equal(1f, Time.TimeScale);
        fb.Play();
        Assert.False(fb.IsPlaying);
    }

    [Fact]
    public void AClonedSequence_PunchesTheClonesOwnPart()
    {
        var template = new SceneObject("Gun");
        var model = new SceneObject("Model", template.Transform);
        // The step names the template's own child. On cloning, that reference must be moved to the
        // clone's matching child, or playing the clone would punch the template's model.
        template.AddComponent<Feedbacks>().Add(FeedbackStep.ScalePunch(model.Transform, new Vector3(0.3f, 0.3f, 0.3f), 0.5f));
        var clone = Rt.Instantiate(template);
        clone.GetComponent<Feedbacks>()!.Play();
        Frames(5);
        Assert.Equal(Vector3.One, model.Transform.LocalScale);
        Assert.NotEqual(Vector3.One, clone.Transform.GetChild(0).LocalScale);
    }
}
