using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Engine.UI;

/// <summary>
/// The runtime's pictures drawn from 3D models, by sprite name: an <see cref="Image"/> whose
/// sprite names one shows that model's picture (in the window; a headless run draws nothing). The
/// window renders the registered pictures ahead, one a frame, so a screen showing them opens smoothly.
/// </summary>
public sealed class ModelPictures : IFrameSystem
{
    readonly Dictionary<string, ModelPicture> pictures = new(StringComparer.Ordinal);

    public int Count => pictures.Count;

    /// <summary>Counts registrations, so a renderer can tell when there is something new to prepare.</summary>
    public int Version { get; private set; }

    /// <summary>Every picture registered (a struct enumerator: no allocation).</summary>
    public Dictionary<string, ModelPicture>.ValueCollection All => pictures.Values;

    /// <summary>Makes the sprite name show this picture (replacing any picture of that name).</summary>
    public void Register(string sprite, ModelPicture picture)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentNullException.ThrowIfNull(picture);
        pictures[sprite] = picture;
        Version++;
    }

    public bool TryGet(string sprite, out ModelPicture picture) => pictures.TryGetValue(sprite, out picture!);
}
