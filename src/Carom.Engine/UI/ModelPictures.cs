using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Engine.UI;

/// <summary>
/// The runtime's pictures drawn from 3D models, by sprite name: an <see cref="Image"/> whose
/// sprite names one shows that model's picture (in the window; a headless run draws nothing).
/// </summary>
public sealed class ModelPictures : IFrameSystem
{
    readonly Dictionary<string, ModelPicture> pictures = new(StringComparer.Ordinal);

    public int Count => pictures.Count;

    /// <summary>Makes the sprite name show this picture (replacing any picture of that name).</summary>
    public void Register(string sprite, ModelPicture picture)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentNullException.ThrowIfNull(picture);
        pictures[sprite] = picture;
    }

    public bool TryGet(string sprite, out ModelPicture picture) => pictures.TryGetValue(sprite, out picture!);
}
