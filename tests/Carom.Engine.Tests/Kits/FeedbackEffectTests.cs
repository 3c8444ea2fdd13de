/*
 * Checks that a feedback step which refers to a particle effect follows the copy when its object
 * is cloned. The template holds both the effect and the step that names it. Two clones are made
 * and only the first is played, so the effect that starts shows which object the step really
 * points at.
 */
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Tests.Core;

namespace Carom.Engine.Tests.Kits;

public sealed class FeedbackEffectTests : RuntimeTest
{
    [Fact]
    public void EffectStep_PlaysTheCloneOwnEffect_AtItsDelay()
    {
        var template = new SceneObject("Body");
        var burst = new SceneObject("Burst", template.Transform).AddComponent<ParticleEffect>();
        burst.Preset = ParticlePreset.Burst;
        // With PlayOnAwake off, the feedback step is the only thing here that asks for the effect,
        // and with DestroyWhenDone off the objects remain to be inspected.
        burst.PlayOnAwake = false;
        burst.DestroyWhenDone = false;
        template.AddComponent<Feedbacks>().Add(FeedbackStep.PlayEffect(burst, delay: 0.05f));

        var a = Rt.Instantiate(template);
        var b = Rt.Instantiate(template);
        var effectA = a.Transform.Find("Burst")!.SceneObject.GetComponent<ParticleEffect>()!;
        var effectB = b.Transform.Find("Burst")!.SceneObject.GetComponent<ParticleEffect>()!;
        a.GetComponent<Feedbacks>()!.Play();
        Assert.False(effectA.IsPlaying);
        // Four frames of 1/60 s are about 0.067 s, just past the 0.05 s delay. The check before
        // them shows that Play does not start a delayed step at once.
        Frames(4);
        Assert.True(effectA.IsPlaying);
        Assert.False(effectB.IsPlaying);
        Assert.False(burst.IsPlaying);
    }
}
