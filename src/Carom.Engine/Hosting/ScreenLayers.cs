namespace Carom.Engine.Hosting;

/// <summary>
/// Things drawn over the 3D view in screen space (the UI canvases, the screen flash, the ad
/// overlay). The desktop host draws the scene, then calls <see cref="DrawAll"/>; lower orders
/// draw first, equal orders in the order they were added. Headless runs never draw.
/// </summary>
public static class ScreenLayers
{
    static readonly List<(int order, long seq, Action draw)> layers = new();
    static Action[] snapshot = Array.Empty<Action>();
    static bool dirty;
    static long nextSeq;

    public static void Add(int order, Action draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        layers.Add((order, nextSeq++, draw));
        dirty = true;
    }

    public static void Remove(Action draw)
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

    public static int Count => layers.Count;

    /// <summary>Draws every layer; a layer may add or remove layers while drawing (seen next frame).</summary>
    public static void DrawAll()
    {
        if (dirty)
        {
            layers.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.seq.CompareTo(b.seq));
            snapshot = new Action[layers.Count];
            for (int i = 0; i < layers.Count; i++) snapshot[i] = layers[i].draw;
            dirty = false;
        }
        var s = snapshot;
        for (int i = 0; i < s.Length; i++) s[i]();
    }
}
