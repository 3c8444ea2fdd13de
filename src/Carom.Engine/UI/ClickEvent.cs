namespace Carom.Engine.UI;

/// <summary>A button's click handlers, called in the order they were added.</summary>
public sealed class ClickEvent
{
    readonly List<Action> listeners = new();
    Action[] snapshot = Array.Empty<Action>();
    bool dirty;

    public int Count => listeners.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        listeners.Add(handler);
        dirty = true;
    }

    public void RemoveListener(Action handler)
    {
        if (listeners.Remove(handler)) dirty = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        dirty = true;
    }

    /// <summary>Calls every handler; handlers added or removed meanwhile take effect from the next click.</summary>
    public void Invoke()
    {
        if (dirty)
        {
            snapshot = listeners.ToArray();
            dirty = false;
        }
        var s = snapshot;
        for (int i = 0; i < s.Length; i++) s[i]();
    }

    internal ClickEvent Copy()
    {
        var c = new ClickEvent();
        c.listeners.AddRange(listeners);
        c.dirty = true;
        return c;
    }
}
