/*
 * Checks sound synthesis and the silent sound bank without the shared test base. Make turns a
 * voice, a length and a seed into samples, and the bank counts requests even when no device is
 * there to play them.
 */
using Carom.Engine.Core;
using Carom.Engine.Kits;

namespace Carom.Engine.Tests.Kits;

public sealed class SynthTests
{
    [Fact]
    public void Make_IsTheLengthAsked_EndsInSilence_AndAlwaysTheSame()
    {
        // Noise at four times its strength plus a square wave drives the signal far beyond full
        // scale, which forces the limiter to act.
        Synth.Voice loud = (t, n) => Synth.Noise(n) * 4f + Synth.Square(t, 300f);
        var a = Synth.Make(0.25f, 7, loud);
        Assert.Equal(Synth.SampleRate / 4, a.Length);
        Assert.Equal(0, a[^1]);
        // The cast to int comes first because Math.Abs on a short throws for -32768.
        Assert.InRange(a.Max(s => Math.Abs((int)s)), 3000, 32000);   // soft-clipped, never wrapped
        // The seed decides the noise: 7 gives the same samples again, 8 gives others.
        Assert.Equal(a, Synth.Make(0.25f, 7, loud));
        Assert.NotEqual(a, Synth.Make(0.25f, 8, loud));
    }

    [Fact]
    public void Play_WithoutADevice_OnlyCounts()
    {
        var rt = new Runtime(new RuntimeOptions { Headless = true });
        var bank = rt.GetSystem<SoundBank>();
        // The sound's function throws if it is ever called, so the test fails should the bank
        // render anything without a device.
        bank.Play(new Sound("Tick", () => throw new InvalidOperationException("a silent bank never renders")), 2f, 0f);
        Assert.Equal(1, bank.PlayRequests);
        Assert.Equal("Tick", bank.LastPlayed!.Name);
        rt.Shutdown();
    }
}
