using Carom.Engine.Kits;

namespace Carom.Engine.Tests.Kits;

public sealed class SynthTests
{
    [Fact]
    public void EverySound_IsShortAudibleUnclippedAndAlwaysTheSame()
    {
        foreach (var id in Enum.GetValues<SoundId>())
        {
            var a = Synth.Render(id);
            Assert.InRange(a.Length, Synth.SampleRate / 50, Synth.SampleRate * 2);
            int peak = a.Max(s => Math.Abs((int)s));
            Assert.InRange(peak, 3000, 32000);
            Assert.Equal(0, a[^1]);
            Assert.Equal(a, Synth.Render(id));
        }
    }

    [Fact]
    public void Play_Headless_IsSilentAndHarmless()
    {
        var rt = new Carom.Engine.Core.Runtime(new Carom.Engine.Core.RuntimeOptions { Headless = true });
        SoundBank.Play(SoundId.Shot, 2f, 0f);
        Assert.False(SoundBank.AudioReady);
        rt.Shutdown();
    }
}
