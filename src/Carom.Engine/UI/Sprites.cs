using Carom.Engine.Core;
using Carom.Engine.Graphics;

namespace Carom.Engine.UI;

/// <summary>Draws a picture into a screen rectangle with a tint.</summary>
public delegate void SpriteArt(IUiPainter painter, UiRect rect, Color tint);

/// <summary>
/// A runtime's pictures by name, drawn in code so nothing ships image files. The engine knows two
/// plain shapes ("circle", "rounded"); the game registers its own pictures.
/// </summary>
public sealed class Sprites : IFrameSystem
{
    readonly Dictionary<string, SpriteArt> arts = new(StringComparer.Ordinal);

    public Sprites()
    {
        Register("circle", (p, r, t) => p.Circle(r.Center, MathF.Min(r.Width, r.Height) * 0.5f, t));
        Register("rounded", (p, r, t) => p.Rect(r, t, MathF.Min(r.Width, r.Height) * 0.25f));
    }

    public int Order => FrameOrder.Screen;

    public void Register(string name, SpriteArt art)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(art);
        arts[name] = art;
    }

    public bool Has(string name) => arts.ContainsKey(name);

    public bool TryGet(string name, out SpriteArt art) => arts.TryGetValue(name, out art!);
}
