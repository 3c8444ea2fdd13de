using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom;

namespace Carom.Templates;

/// <summary>The traps' feedback sequences: each blast, drop, push and pull has its sound and a
/// camera shake sized to it (the TNT charge and the cube shake hardest, a switch's click barely).</summary>
internal static class TrapFeedbacks
{
    static Feedbacks Make(SceneObject parent, string name) =>
        new SceneObject(name, parent.Transform).AddComponent(new Feedbacks());

    /// <summary>A charge going off: the boom, a hard shake, a brief warm flash.</summary>
    public static Feedbacks TntBlast(SceneObject parent) => Make(parent, "BlastFeedbacks")
        .Add(FeedbackStep.PlaySound(GameSounds.Explosion, 1f, 0.95f, pitchJitter: 0.08f))
        .Add(FeedbackStep.Shake(0.32f, 0.45f))
        .Add(FeedbackStep.Flash(Color.FromHex("#FFB040").WithAlpha(0.18f), 0.18f))
        .Add(FeedbackStep.Vibrate(0.18f, 0.9f));

    /// <summary>A plank bursting: a drier, higher crack and a lighter shake.</summary>
    public static Feedbacks WoodBlast(SceneObject parent) => Make(parent, "BlastFeedbacks")
        .Add(FeedbackStep.PlaySound(GameSounds.Explosion, 0.75f, 1.45f, pitchJitter: 0.1f))
        .Add(FeedbackStep.PlaySound(GameSounds.Crack, 1f, 1f, pitchJitter: 0.08f))
        .Add(FeedbackStep.Shake(0.16f, 0.3f));

    /// <summary>The cube: its own fireball (it shows no effect object), a deep boom and the hardest shake.</summary>
    public static Feedbacks CubeBlast(SceneObject parent)
    {
        var fx = new SceneObject("CubeFireball", parent.Transform);
        var fire = fx.AddComponent(new ParticleEffect { Preset = ParticlePreset.Explosion, Color = Color.FromHex("#FF7A20"), Scale = 2.2f, PlayOnAwake = false, DestroyWhenDone = false });
        var smoke = fx.AddComponent(new ParticleEffect { Preset = ParticlePreset.Smoke, Color = Color.FromHex("#5A5550"), Scale = 1.6f, PlayOnAwake = false, DestroyWhenDone = false });
        return Make(parent, "BlastFeedbacks")
            .Add(FeedbackStep.PlayEffect(fire))
            .Add(FeedbackStep.PlayEffect(smoke, delay: 0.1f))
            .Add(FeedbackStep.PlaySound(GameSounds.Explosion, 1f, 0.7f, pitchJitter: 0.05f))
            .Add(FeedbackStep.Shake(0.38f, 0.5f))
            .Add(FeedbackStep.Vibrate(0.2f, 1f));
    }

    /// <summary>A weight landing on a body: a heavy thud and a solid shake.</summary>
    public static Feedbacks DropImpact(SceneObject parent)
    {
        var fx = new SceneObject("Dust", parent.Transform);
        fx.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
        var dust = fx.AddComponent(new ParticleEffect { Preset = ParticlePreset.Smoke, Color = Color.FromHex("#B8A890"), Scale = 1.4f, PlayOnAwake = false, DestroyWhenDone = false });
        return Make(parent, "DropFeedbacks")
            .Add(FeedbackStep.PlayEffect(dust))
            .Add(FeedbackStep.PlaySound(GameSounds.Thud, 1f, 1f))
            .Add(FeedbackStep.Shake(0.26f, 0.35f))
            .Add(FeedbackStep.Vibrate(0.12f, 0.8f));
    }

    /// <summary>The crunch of the weight tearing into a body.</summary>
    public static Feedbacks DropCrush(SceneObject parent) => Make(parent, "GunHitFeedbacks")
        .Add(FeedbackStep.PlaySound(GameSounds.Explosion, 0.55f, 0.6f, pitchJitter: 0.05f));

    /// <summary>A push: a knock and the faintest shake.</summary>
    public static Feedbacks Push(SceneObject parent, Transform model) => Make(parent, "PushFeedbacks")
        .Add(FeedbackStep.PlaySound(GameSounds.Hit, 0.8f, 1.3f, pitchJitter: 0.1f))
        .Add(FeedbackStep.ScalePunch(model, new Vector3(0.12f, -0.08f, 0.12f), 0.2f, vibrato: 6))
        .Add(FeedbackStep.Shake(0.05f, 0.12f));

    /// <summary>The push block ploughing into a body.</summary>
    public static Feedbacks PushCrush(SceneObject parent) => Make(parent, "DropFeedbacks")
        .Add(FeedbackStep.PlaySound(GameSounds.Explosion, 0.5f, 1.1f))
        .Add(FeedbackStep.Shake(0.12f, 0.25f));

    /// <summary>A switch: a click and a punch of its button; <paramref name="pull"/> adds the rising
    /// whoosh of a magnet or vacuum starting (lower for the magnet) and a long low shake.</summary>
    public static Feedbacks Switch(SceneObject parent, Transform button, float pull = 0f)
    {
        var f = Make(parent, "TriggerFeedback")
            .Add(FeedbackStep.PlaySound(GameSounds.Click, 0.9f, 1.1f))
            .Add(FeedbackStep.ScalePunch(button, new Vector3(0.25f, 0.25f, -0.3f), 0.25f, vibrato: 5))
            .Add(FeedbackStep.Shake(0.04f, 0.1f));
        if (pull > 0f)
        {
            f.Add(FeedbackStep.PlaySound(pull < 1f ? GameSounds.Hum : GameSounds.Suck, 1f, 1f, delay: 0.05f))
             .Add(FeedbackStep.PlaySound(GameSounds.Whoosh, 0.6f, pull, delay: 0.3f))
             .Add(FeedbackStep.Shake(0.09f, 0.9f, delay: 0.05f));
        }
        return f;
    }
}
