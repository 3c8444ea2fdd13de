namespace Carom.Engine.Kits;

/// <summary>
/// A sound the game defines: a name and a recipe that renders its samples (16-bit mono at
/// <see cref="Synth.SampleRate"/>). The samples are made once, on first use.
/// </summary>
public sealed class Sound
{
    readonly Func<short[]> render;
    short[]? samples;

    public Sound(string name, Func<short[]> render)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(render);
        Name = name;
        this.render = render;
    }

    public string Name { get; }

    public short[] Samples => LazyInitializer.EnsureInitialized(ref samples, render);

    public override string ToString() => Name;
}
