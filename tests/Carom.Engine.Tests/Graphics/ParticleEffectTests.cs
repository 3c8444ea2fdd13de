/*
 * Checks the life of particle effects without a window: starting, thinning out, stopping,
 * replaying and removing their object. Spawn places an effect in the inherited Scene at (1, 2, 0),
 * and Frames moves time on. DestroyWhenDone decides whether the object goes once the particles are
 * finished, and PlayOnAwake whether it starts by itself.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Tests.Core;

namespace Carom.Engine.Tests.Graphics;

public sealed class ParticleEffectTests : RuntimeTest
{
    ParticleEffect Spawn(ParticlePreset preset, bool destroyWhenDone = true, bool playOnAwake = true)
    {
        var o = new SceneObject("Effect", Scene);
        o.Transform.Position = new Vector3(1, 2, 0);
        // The properties are set before the component is attached, because an effect with
        // PlayOnAwake is already playing when AddComponent returns.
        return o.AddComponent(new ParticleEffect { Preset = preset, DestroyWhenDone = destroyWhenDone, PlayOnAwake = playOnAwake });
    }

    [Theory]
    [InlineData(ParticlePreset.Sparks)]
    [InlineData(ParticlePreset.Smoke)]
    [InlineData(ParticlePreset.Explosion)]
    [InlineData(ParticlePreset.MuzzleFlash)]
    [InlineData(ParticlePreset.Burst)]
    [InlineData(ParticlePreset.Confetti)]
    public void EveryPreset_PlaysHeadless_ThenRemovesItsObject(ParticlePreset preset)
    {
        var fx = Spawn(preset);
        // The object is kept in a variable so that its existence can still be asked after the
        // effect has removed it.
        var obj = fx.SceneObject;
        Assert.True(fx.IsPlaying);
        Assert.True(fx.AliveCount > 0);
        Frames(2);
        Assert.True(obj.Exists());
        // No effect lasts longer than a few seconds.
        Frames(60 * 5);
        Assert.False(fx.IsPlaying);
        Assert.False(obj.Exists());
    }

    [Fact]
    public void Particles_MoveAway_AndThinOut()
    {
        // With removal off, the effect can still be read after its particles have died.
        var fx = Spawn(ParticlePreset.Burst, destroyWhenDone: false);
        int start = fx.AliveCount;
        Frames(10);
        var spread = 0f;
        // The distance is measured from the spawn position, and the farthest particle counts.
        foreach (var p in fx.Particles) spread = MathF.Max(spread, Vector3.Distance(p.Position, new Vector3(1, 2, 0)));
        Assert.True(spread > 0.2f);
        Frames(60);
        Assert.True(fx.AliveCount < start);
    }

    [Fact]
    public void KeptEffect_StopsButStays_AndCanPlayAgain()
    {
        var fx = Spawn(ParticlePreset.MuzzleFlash, destroyWhenDone: false);
        Frames(60);
        Assert.False(fx.IsPlaying);
        Assert.True(fx.SceneObject.Exists());
        fx.Play();
        Assert.True(fx.IsPlaying);
        fx.Stop();
        Assert.False(fx.IsPlaying);
        // Stop drops the living particles at once and does not let them fade.
        Assert.Equal(0, fx.AliveCount);
        Frames(1);
        Assert.True(fx.SceneObject.Exists());
    }

    [Fact]
    public void StopOnAnEffectThatRemovesItself_RemovesItAtTheEndOfTheFrame()
    {
        var fx = Spawn(ParticlePreset.Smoke);
        fx.Stop();
        // Removal is deferred: the object outlives the call to Stop and is gone after the next
        // frame.
        Assert.True(fx.SceneObject.Exists());
        Frames(1);
        Assert.False(fx.SceneObject.Exists());
    }

    [Fact]
    public void ClonesOfATemplate_PlayTheirOwnParticles_AndATemplateNeverPlays()
    {
        // Created without a scene, this object is a template, so its effect does not start despite
        // the default settings.
        var template = new SceneObject("Sparks");
        var t = template.AddComponent(new ParticleEffect { Preset = ParticlePreset.Sparks });
        Assert.False(t.IsPlaying);
        var a = Rt.Instantiate(template).GetComponent<ParticleEffect>()!;
        // The first clone is three frames ahead when the second starts, so equal positions would
        // point to shared particles.
        Frames(3);
        var b = Rt.Instantiate(template).GetComponent<ParticleEffect>()!;
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.False(t.IsPlaying);
        Assert.NotEqual(a.Particles[0].Position, b.Particles[0].Position);
        Frames(120);
        Assert.False(a.SceneObject.Exists());
        Assert.False(b.SceneObject.Exists());
        // Both clones have left the graphics world, and the template was never counted in it.
        Assert.Equal(0, Rt.GetSystem<GraphicsWorld>().ParticleEffectCount);
    }

    [Fact]
    public void PlayOnAwakeOff_WaitsForPlay()
    {
        var fx = Spawn(ParticlePreset.Sparks, playOnAwake: false);
        Frames(5);
        Assert.False(fx.IsPlaying);
        Assert.True(fx.SceneObject.Exists());
        fx.Play();
        Assert.True(fx.AliveCount > 0);
    }
}
