using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;

namespace Carom.Templates;

/// <summary>The feedback sequences of the atomic bodies going down.</summary>
internal static class CharacterFeedbacks
{
    /// <summary>An enemy down: a burst in its shirt's colour, a thud and a little shake (kept small:
    /// several may go down at once).</summary>
    public static Feedbacks EnemyDead(SceneObject root, Color burstColor)
    {
        var o = new SceneObject("EnemyDeadFeedbacks", root.Transform);
        o.Transform.LocalPosition = new System.Numerics.Vector3(0, 1.2f, 0);
        var burst = o.AddComponent<ParticleEffect>();
        burst.Preset = ParticlePreset.Burst;
        burst.Color = burstColor;
        burst.Scale = 1.2f;
        burst.PlayOnAwake = false;
        burst.DestroyWhenDone = false;
        return o.AddComponent<Feedbacks>()
            .Add(FeedbackStep.PlayEffect(burst))
            .Add(FeedbackStep.PlaySound(GameSounds.Hit, volume: 0.9f, pitch: 0.8f, pitchJitter: 0.12f))
            .Add(FeedbackStep.Shake(0.06f, 0.25f));
    }

    /// <summary>The last enemy of a level down: the game slows to a quarter for a moment and eases back,
    /// with a deep whoosh and a heavier shake, so the winning blow lands.</summary>
    public static Feedbacks LastEnemyDown(SceneObject root)
    {
        var o = new SceneObject("LastEnemyFeedbacks", root.Transform);
        return o.AddComponent<Feedbacks>()
            .Add(FeedbackStep.SlowMotion(0.25f, 1.3f))
            .Add(FeedbackStep.PlaySound(GameSounds.Whoosh, volume: 0.9f, pitch: 0.55f))
            .Add(FeedbackStep.Shake(0.16f, 0.5f))
            .Add(FeedbackStep.Flash(Color.White.WithAlpha(0.18f), 0.25f));
    }

    /// <summary>The player's own shooter down: heavier, with a red flash, so the loss is never missed.</summary>
    public static Feedbacks ShooterDead(SceneObject root)
    {
        var o = new SceneObject("DeadFeedbacks", root.Transform);
        o.Transform.LocalPosition = new System.Numerics.Vector3(0, 1.2f, 0);
        return o.AddComponent<Feedbacks>()
            .Add(FeedbackStep.PlaySound(GameSounds.Hit, volume: 1f, pitch: 0.65f))
            .Add(FeedbackStep.Flash(Color.FromHex("#D02020").WithAlpha(0.35f), 0.35f))
            .Add(FeedbackStep.Shake(0.12f, 0.35f));
    }
}
