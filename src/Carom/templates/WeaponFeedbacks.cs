/*
 * Builds weapon feedback sequences: each method hangs a new child object under the given parent,
 * adds a Feedbacks component, appends its steps and returns it for the caller. Only Blast also
 * attaches a component to the parent to start its sequence.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Looks;

namespace Carom.Templates;

/// <summary>The feedback sequences of the weapons: the shot (sound, a small shake, the model's
/// recoil punch), the not-ready click, the ricochet and the blast.</summary>
internal static class WeaponFeedbacks
{
    public static Feedbacks Shot(Transform parent, Transform? recoil, float pitch, float shake)
    {
        var f = new SceneObject("FireFeedbacks", parent).AddComponent(new Feedbacks());
        // The shake's length grows with its strength: 0.2 lasts 0.12 + 0.1 = 0.22 s.
        f.Add(FeedbackStep.PlaySound(GameSounds.Shot, 0.9f, pitch, pitchJitter: 0.06f))
         .Add(FeedbackStep.Shake(shake, 0.12f + shake * 0.5f));
        // The kick: the model squashes back along the barrel and springs out again.
        if (recoil != null) f.Add(FeedbackStep.ScalePunch(recoil, new Vector3(0.08f, 0.08f, -0.22f), 0.18f, vibrato: 6, elasticity: 0.6f));
        // The threshold is inclusive: 0.1 vibrates, 0.09 does not.
        if (shake >= 0.1f) f.Add(FeedbackStep.Vibrate(0.08f, 0.6f));
        return f;
    }

    public static Feedbacks NotReady(Transform parent, Transform? model)
    {
        var f = new SceneObject("NotReadyFeedbacks", parent).AddComponent(new Feedbacks());
        f.Add(FeedbackStep.PlaySound(GameSounds.Click, 0.7f, 0.6f));
        // Without a model the click plays alone; opposite signs narrow the model while stretching
        // it upward.
        if (model != null) f.Add(FeedbackStep.ScalePunch(model, new Vector3(-0.05f, 0.05f, 0f), 0.15f, vibrato: 8));
        return f;
    }

    public static Feedbacks Ricochet(Transform parent)
    {
        var f = new SceneObject("RicochetFeedbacks", parent).AddComponent(new Feedbacks());
        // The widest pitch jitter here keeps repeated bounces from sounding identical.
        f.Add(FeedbackStep.PlaySound(GameSounds.Ricochet, 0.6f, 1f, pitchJitter: 0.15f));
        return f;
    }

    public static Feedbacks Blast(Transform parent, float shake)
    {
        var f = new SceneObject("BlastFeedbacks", parent).AddComponent(new Feedbacks());
        f.Add(FeedbackStep.PlaySound(GameSounds.Explosion, 1f, 1f, pitchJitter: 0.1f))
         .Add(FeedbackStep.Shake(shake, 0.35f))
         .Add(FeedbackStep.Vibrate(0.15f, 0.8f));
        // This goes on the parent, not the feedback child, so the blast follows the parent's
        // start.
        parent.SceneObject.AddComponent(new PlayFeedbacksOnStart { Feedbacks = f });
        return f;
    }
}
