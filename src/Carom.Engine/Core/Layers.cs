namespace Carom.Engine.Core;

/// <summary>
/// The 32 object layers, by name. The engine names a few of its own in fixed slots; a game names
/// its layers with <see cref="Define"/> (in a slot of its choosing, so dumps and logs read the same
/// from run to run), and any other name gets the next free slot the first time anyone asks for it.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int AllMask = -1;

    static readonly string?[] names = new string?[Count];
    static readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    static readonly object gate = new();

    public static readonly Layer Default = Define("Default", 0);
    public static readonly Layer TransparentFX = Define("TransparentFX", 1);
    public static readonly Layer IgnoreRaycast = Define("IgnoreRaycast", 2);
    public static readonly Layer Water = Define("Water", 4);
    public static readonly Layer UI = Define("UI", 5);

    /// <summary>
    /// Names a layer, in the preferred slot when it is free; a name already known keeps its slot,
    /// so asking twice (or after someone asked by name) gives the same layer.
    /// </summary>
    public static Layer Define(string name, int preferredIndex)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if ((uint)preferredIndex >= Count) throw new ArgumentOutOfRangeException(nameof(preferredIndex), preferredIndex, "layer index must be 0..31");
        lock (gate)
        {
            if (!byName.TryGetValue(name, out int index))
            {
                index = names[preferredIndex] == null ? preferredIndex : FreeSlot(name);
                Name(index, name);
            }
            return new Layer(index, name);
        }
    }

    static void Name(int index, string name)
    {
        names[index] = name;
        byName[name] = index;
    }

    static int FreeSlot(string name)
    {
        for (int i = 0; i < Count; i++) if (names[i] == null) return i;
        throw new InvalidOperationException($"no free layer for \"{name}\": all {Count} are named");
    }

    /// <summary>The index of a layer, assigning a free slot to a name never seen before.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            if (byName.TryGetValue(name, out int index)) return index;
            index = FreeSlot(name);
            Name(index, name);
            return index;
        }
    }

    /// <summary>True when the name is a layer already (asking <see cref="NameToLayer"/> would make one).</summary>
    public static bool IsNamed(string name)
    {
        lock (gate) return byName.ContainsKey(name);
    }

    public static string LayerToName(int layer)
    {
        if ((uint)layer >= Count) return "";
        lock (gate) return names[layer] ?? "";
    }

    /// <summary>A bit mask of the named layers.</summary>
    public static int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames) mask |= 1 << NameToLayer(n);
        return mask;
    }
}
