namespace Carom.Engine.Core;

/// <summary>A loaded scene: a path (its name) and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string path, Runtime runtime)
    {
        Path = path;
        Runtime = runtime;
    }

    /// <summary>The name the scene was loaded by, for example "Scenes/Levels/Level03".</summary>
    public string Path { get; }
    public string Name => System.IO.Path.GetFileName(Path);
    public Runtime Runtime { get; }
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> GetRootObjects() => roots.ToArray();
    public int RootCount => roots.Count;

    /// <summary>Makes a detached object a root of this scene; it wakes at once when the scene is loaded.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.IsDestroyed) throw new InvalidOperationException($"\"{obj.Name}\" is destroyed");
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, true);
        obj.Scene?.RemoveRoot(obj);
        roots.Add(obj);
        obj.SetSceneRecursive(this);
        if (IsLoaded) obj.RefreshActive();
        return obj;
    }

    internal void AddRootOnly(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
    internal int IndexOfRoot(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>Wakes every root after the builder has filled the scene.</summary>
    internal void Activate()
    {
        IsLoaded = true;
        foreach (var r in roots.ToArray()) r.RefreshActive();
    }

    public override string ToString() => $"Scene \"{Path}\"";
}

public enum LoadSceneMode { Single, Additive }

/// <summary>A load or unload in progress; <see cref="IsDone"/> turns true on the frame it completes.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string path) => Path = path;
    public string Path { get; }
    public bool IsDone { get; internal set; }
    public Scene? Scene { get; internal set; }
    public string? Error { get; internal set; }
}

/// <summary>A scene that could not be built (an unknown name, a broken level file).</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string message) : base(message) { }
    public SceneLoadException(string message, Exception inner) : base(message, inner) { }
}
