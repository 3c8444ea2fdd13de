using Carom.Catalogue;
using Carom.Levels;

namespace Carom.Bench;

/// <summary>Benches name their default level by file: the catalogue's order is the campaign's and
/// changes as levels are added.</summary>
static class BenchLevels
{
    /// <summary>The level's catalogue index, or -1 when the catalogue has no level of that name.</summary>
    public static int IndexOf(LevelScriptableObject catalogue, string name)
    {
        for (int i = 0; i < catalogue.Levels.Count; i++)
            if (catalogue.Levels[i].SceneName == LevelLoader.ScenePrefix + name) return i;
        return -1;
    }
}
