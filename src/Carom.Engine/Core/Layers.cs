namespace Carom.Engine.Core;

/// <summary>
/// The 32 object layers, by name. The game's layer set is authored, so names are assigned the next
/// free index the first time anyone asks for them; the built-in ones keep fixed indices so a scene
/// dump reads the same from run to run.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int AllMask = -1;

    static readonly string?[] names = new string?[Count];
    static readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    static readonly object gate = new();

    static Layers()
    {
        Define(0, "Default");
        Define(1, "TransparentFX");
        Define(2, "IgnoreRaycast");
        Define(4, "Water");
        Define(5, "UI");
        // The game's layers get fixed slots too: the collision matrix and the tests read them by name,
        // but stable numbers keep dumps and logs comparable.
        Define(8, "Atomic");
        Define(9, "Obstacle");
        Define(10, "Wall");
        Define(11, "Killer");
        Define(12, "IgnoreBullet");
        Define(13, "zZero");
        Define(14, "Limb");
        Define(15, "Bullet");
    }

    static void Define(int index, string name)
    {
        names[index] = name;
        byName[name] = index;
    }

    /// <summary>The index of a layer, assigning a free slot to a name never seen before.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (gate)
        {
            if (byName.TryGetValue(name, out int index)) return index;
            for (int i = 0; i < Count; i++)
            {
                if (names[i] == null)
                {
                    Define(i, name);
                    return i;
                }
            }
            throw new InvalidOperationException($"no free layer for \"{name}\": all {Count} are named");
        }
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
