/*
 * Checks each sound in GameSounds.All for a unique name, a length of 20 ms to 2 s, a peak from
 * 3000 to 32000 and a final sample of zero.
 */
namespace Carom.Tests;

public sealed class GameSoundsTests
{
    [Fact]
    public void EverySound_IsShortAudibleUnclippedAndNamedOnce()
    {
        var names = new HashSet<string>();
        foreach (var sound in GameSounds.All)
        {
            Assert.True(names.Add(sound.Name), sound.Name);
            var a = sound.Samples;
            Assert.InRange(a.Length, Engine.Kits.Synth.SampleRate / 50, Engine.Kits.Synth.SampleRate * 2);
            Assert.InRange(a.Max(s => Math.Abs((int)s)), 3000, 32000);
            Assert.Equal(0, a[^1]);
        }
    }
}
