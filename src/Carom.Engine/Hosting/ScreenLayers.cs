using Carom.Engine.Core;
using Carom.Engine.UI;

namespace Carom.Engine.Hosting;

/// <summary>
/// Things drawn over the 3D view in screen space (the UI canvases, the screen flash, the ad
/// overlay), one list per runtime. The desktop host draws the scene, then calls
/// <see cref="DrawAll"/> with its painter; lower orders draw first, equal orders in the order they
/// were added. A headless run has no host that draws, so the layers are only kept.
/// </summary>
public sealed class ScreenLayers : IFrameSystem
{
    readonly List<(int order, long seq, Action<IUiPainter> draw)> layers = new();
    Action<IUiPainter>[] snapshot = Array.Empty<Action<IUiPainter>>();
    bool dirty;
    long nextSeq;

    public int Order => FrameOrder.Screen;

    public void Add(int order, Action<IUiPainter> draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        layers.Add((order, nextSeq++, draw));
        dirty = true;
    }

    public void Remove(Action<IUiPainter> draw)
    {
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            if (layers[i].draw == draw)
            {
                layers.RemoveAt(i);
                dirty = true;
                return;
            }
        }
    }

    public int Count => layers.Count;

    /// <summary>Draws every layer; a layer may add or remove layers while drawing (seen next frame).</summary>
    public void DrawAll(IUiPainter painter)
    {
        if (dirty)
        {
            layers.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
            snapshot = new Action<IUiPainter>[layers.Count];
            for (int i = 0; i < layers.Count; i++) snapshot[i] = layers[i].draw;
            dirty = false;
        }
        var s = snapshot;
        for (int i = 0; i < s.Length; i++) s[i](painter);
    }

    public void Dispose()
    {
        layers.Clear();
        snapshot = Array.Empty<Action<IUiPainter>>();
    }
}
