namespace Carom.Engine.Core;

/// <summary>
/// Scenes by name. Builders are registered in code ("Start", "Scenes/Concept"); resolvers turn other
/// names into builders (level files). Loads and unloads complete at frame ends:
///   single load requested in frame N: every scene but the kept-objects one is torn down and the new
///     one built and announced at the end of frame N;
///   additive load requested in frame N: built and announced at the end of frame N + 1;
///   unload requested in frame N: torn down at the end of frame N + 1, never blocking a load.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<Func<string, Action<Scene>?>> resolvers = new();
    readonly List<Scene> loaded = new();
    readonly List<PendingLoad> pendingLoads = new();
    readonly List<(Scene scene, SceneOperation op, int frame)> pendingUnloads = new();
    Scene? active;

    sealed record PendingLoad(string Path, LoadSceneMode Mode, int Frame, SceneOperation Op);

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", runtime) { IsLoaded = true };
    }

    /// <summary>Where objects kept across loads live.</summary>
    public Scene Persistent { get; }

    /// <summary>Raised when a scene has been built and woken: the scene (its path) and the mode.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised when a scene could not be built; the message names what was wrong.</summary>
    public event Action<string, string>? LoadFailed;

    /// <summary>A scene finished unloading: its objects are gone (systems drop what they kept for them).</summary>
    public event Action<Scene>? SceneUnloaded;

    public IReadOnlyList<Scene> Loaded => loaded;

    public Scene ActiveScene
    {
        get
        {
            if (active == null || !active.IsLoaded) active = CreateEmpty("Untitled");
            return active;
        }
        set => active = value;
    }

    public void Register(string path, Action<Scene> builder) => builders[path] = builder;
    public void AddResolver(Func<string, Action<Scene>?> resolver) => resolvers.Add(resolver);

    public bool CanLoad(string path) => Resolve(path) != null;

    Action<Scene>? Resolve(string path)
    {
        if (builders.TryGetValue(path, out var b)) return b;
        foreach (var r in resolvers)
        {
            var found = r(path);
            if (found != null) return found;
        }
        return null;
    }

    public Scene? GetSceneByPath(string path)
    {
        foreach (var s in loaded) if (s.Path == path) return s;
        return null;
    }

    /// <summary>An empty loaded scene (tests and tools build into it directly).</summary>
    public Scene CreateEmpty(string path)
    {
        var s = new Scene(path, runtime) { IsLoaded = true };
        loaded.Add(s);
        active ??= s;
        return s;
    }

    public SceneOperation LoadScene(string path, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(path);
        pendingLoads.Add(new PendingLoad(path, mode, runtime.Clock.FrameCount, op));
        return op;
    }

    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation(scene.Path) { Scene = scene };
        pendingUnloads.Add((scene, op, runtime.Clock.FrameCount));
        return op;
    }

    public void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Persistent) return;
        Persistent.Add(root);
    }

    /// <summary>End-of-frame work: unloads and loads that are due.</summary>
    internal void EndOfFrame()
    {
        int frame = runtime.Clock.FrameCount;
        for (int i = 0; i < pendingUnloads.Count; i++)
        {
            var (scene, op, f) = pendingUnloads[i];
            if (f >= frame) continue;
            pendingUnloads.RemoveAt(i--);
            TearDown(scene);
            op.IsDone = true;
            SceneUnloaded?.Invoke(scene);
        }
        for (int i = 0; i < pendingLoads.Count; i++)
        {
            var p = pendingLoads[i];
            if (p.Mode == LoadSceneMode.Additive && p.Frame >= frame) continue;
            pendingLoads.RemoveAt(i--);
            Build(p);
        }
    }

    void Build(PendingLoad p)
    {
        var builder = Resolve(p.Path);
        if (builder == null)
        {
            Fail(p, $"no scene named \"{p.Path}\"");
            return;
        }
        if (p.Mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) TearDown(s);
            // Unloads already queued are moot now.
            foreach (var u in pendingUnloads) u.op.IsDone = true;
            pendingUnloads.Clear();
        }
        var scene = new Scene(p.Path, runtime);
        try
        {
            builder(scene);
        }
        catch (SceneLoadException e)
        {
            foreach (var r in scene.roots.ToArray()) runtime.DestroyNow(r);
            Fail(p, e.Message);
            return;
        }
        loaded.Add(scene);
        if (p.Mode == LoadSceneMode.Single || active == null || !active.IsLoaded) active = scene;
        scene.Activate();
        p.Op.Scene = scene;
        p.Op.IsDone = true;
        SceneLoaded?.Invoke(scene, p.Mode);
        // In the window the new scene's first-frame calls run now, while the frame drawn before
        // the load (a level's transition cover) is still on screen, instead of in the first frame
        // that shows the scene; building atoms there cost a level 20-60 ms. A headless replay keeps
        // them on the next frame, where its scripts were recorded.
        if (!runtime.Headless)
        {
            runtime.RunStartsNow();
            // The scene's objects (a level's thousands of atoms) are promoted by one full collection
            // now, also under the cover: left to the first collections of play, promoting them
            // paused the level's first frame or its first hit for 20-30 ms.
            GC.Collect();
        }
    }

    void Fail(PendingLoad p, string message)
    {
        p.Op.Error = message;
        p.Op.IsDone = true;
        if (LoadFailed != null) LoadFailed(p.Path, message);
        else Console.Error.WriteLine($"scene \"{p.Path}\" failed to load: {message}");
    }

    void TearDown(Scene scene)
    {
        if (!loaded.Remove(scene)) return;
        foreach (var r in scene.roots.ToArray()) runtime.DestroyNow(r);
        scene.roots.Clear();
        scene.IsLoaded = false;
        if (active == scene) active = loaded.Count > 0 ? loaded[^1] : null;
    }

    internal bool HasPendingWork => pendingLoads.Count > 0 || pendingUnloads.Count > 0;
}
