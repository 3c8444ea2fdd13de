namespace Carom.Engine.Physics;

/// <summary>
/// The bridge's lists of body links (dynamic, kinematic, static), in a stable order. A link knows
/// its slot, so removing one is O(1): the slot is left empty and the holes are closed up before the
/// next step walks the list. Releasing or destroying thousands of atoms at once stays linear.
/// </summary>
internal sealed class LinkList
{
    BodyLink?[] items = new BodyLink?[16];
    int count, holes;

    /// <summary>Number of slots, empty ones included (read items with the indexer and skip nulls).</summary>
    public int Count => count;

    /// <summary>Number of links in the list.</summary>
    public int Live => count - holes;

    public BodyLink? this[int i] => items[i];

    public void Add(BodyLink l)
    {
        if (l.list == this) return;
        l.list?.Remove(l);
        if (count == items.Length) Array.Resize(ref items, count * 2);
        l.list = this;
        l.listIndex = count;
        items[count++] = l;
    }

    public void Remove(BodyLink l)
    {
        if (l.list != this) return;
        items[l.listIndex] = null;
        l.list = null;
        l.listIndex = -1;
        holes++;
    }

    /// <summary>Closes the holes left by removals, keeping the order.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var l = items[i];
            if (l == null) continue;
            l.listIndex = n;
            items[n++] = l;
        }
        Array.Clear(items, n, count - n);
        count = n;
        holes = 0;
    }

    long[] keys = new long[16];

    /// <summary>Sorts the links by depth in the hierarchy (holes closed first); links of equal depth keep their order.</summary>
    public void SortByDepth()
    {
        Compact();
        if (keys.Length < count) keys = new long[items.Length];
        for (int i = 0; i < count; i++) keys[i] = ((long)items[i]!.depth << 32) | (uint)i;
        Array.Sort(keys, items, 0, count);
        for (int i = 0; i < count; i++) items[i]!.listIndex = i;
    }
}
