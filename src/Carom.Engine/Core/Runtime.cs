using System.Numerics;
using System.Reflection;
using Pointer = Carom.Engine.Input.Pointer;

namespace Carom.Engine.Core;

/// <summary>
/// The running engine: scenes, the clock, input, the random source, services and the frame loop.
/// A runtime runs on one thread: frame calls, physics events, click handlers and sequences. Several
/// may run side by side, each on its own thread, and share nothing that changes: what a game keeps
/// for a run (its record, its catalogue, its kits) is a service of its runtime. A component reaches
/// its own runtime through its scene (<see cref="Component.Runtime"/>); the static shortcuts
/// (<see cref="Time"/>, <see cref="Rand"/>, Physics) reach <see cref="Current"/>, the runtime whose
/// frame this thread is running.
/// </summary>
public sealed partial class Runtime
{
    // Per thread, not per process: two runtimes on two threads each see their own.
    [ThreadStatic] static Runtime? current;

    /// <summary>The runtime this thread made or last ran a frame of.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no engine runtime is running on this thread");
    /// <summary>This thread's runtime, or null when it has none.</summary>
    public static Runtime? CurrentOrNull => current;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Options = options;
        Clock = new Clock();
        Random = new GameRandom(options.Seed);
        Pointer = new Pointer(options.ScreenWidth, options.ScreenHeight);
        StoragePath = options.StoragePath ?? Storage.DefaultPath();
        current = this;
        Scenes = new SceneManager(this);
    }

    public RuntimeOptions Options { get; }
    public Clock Clock { get; }
    public GameRandom Random { get; }
    public Pointer Pointer { get; }
    public SceneManager Scenes { get; }
    public string StoragePath { get; set; }

    /// <summary>True for a headless run: physics solves in a fixed order and window-only extras are
    /// skipped. Nothing native hangs on it: a runtime draws and plays only through what a host gives it.</summary>
    public bool Headless => Options.Headless;

    /// <summary>Drawing hook of the desktop host, called between late work and the end of the frame.</summary>
    public Action? Draw { get; set; }

    /// <summary>Makes this runtime the current one of this thread (tests that juggle two).</summary>
    public void MakeCurrent() => current = this;

    // ---- services ----

    readonly Dictionary<Type, object> services = new();

    /// <summary>Keeps what the game holds for this run under its type (null takes it away).</summary>
    public void SetService<T>(T? service) where T : class
    {
        if (service == null) services.Remove(typeof(T));
        else services[typeof(T)] = service;
    }

    /// <summary>The service kept under this type, or null.</summary>
    public T? Service<T>() where T : class =>
        services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service kept under this type, made (and kept) on first use.</summary>
    public T Service<T>(Func<T> make) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make();
        services[typeof(T)] = made;
        return made;
    }

    readonly Dictionary<Type, IFrameSystem> systemsByType = new();
    readonly List<IFrameSystem> systems = new();
    // What the phases walk: a copy, so a service first asked for inside another's call (a tween
    // system made by a feedback's late work) joins from the next phase instead of breaking the loop.
    IFrameSystem[] systemsInOrder = Array.Empty<IFrameSystem>();

    public T GetSystem<T>() where T : class, IFrameSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        systemsByType[typeof(T)] = made;
        // Stable: after every service of a lower or equal order, so equal orders keep the order
        // they were first asked for.
        int at = systems.Count;
        while (at > 0 && systems[at - 1].Order > made.Order) at--;
        systems.Insert(at, made);
        systemsInOrder = systems.ToArray();
        made.Attach(this);
        return made;
    }

    public T? FindSystem<T>() where T : class, IFrameSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- behaviour lists ----

    sealed class Slots
    {
        public readonly List<Behaviour?> items = new();
        public int holes;
    }

    readonly Slots updates = new(), fixeds = new(), lates = new();
    readonly List<Behaviour> startQueue = new();

    [Flags]
    enum Calls { None = 0, Update = 1, Fixed = 2, Late = 4, Start = 8 }
    static readonly Dictionary<Type, Calls> callsByType = new();

    static Calls CallsOf(Type t)
    {
        lock (callsByType)
        {
            if (callsByType.TryGetValue(t, out var c)) return c;
            c = Calls.None;
            if (Overrides(t, "Update")) c |= Calls.Update;
            if (Overrides(t, "FixedUpdate")) c |= Calls.Fixed;
            if (Overrides(t, "LateUpdate")) c |= Calls.Late;
            if (Overrides(t, "Start")) c |= Calls.Start;
            callsByType[t] = c;
            return c;
        }
    }

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    internal void Register(Behaviour b)
    {
        var calls = CallsOf(b.GetType());
        if (!b.started)
        {
            if ((calls & Calls.Start) != 0) startQueue.Add(b);
            else b.started = true;
        }
        if ((calls & Calls.Update) != 0) b.updateSlot = Add(updates, b);
        if ((calls & Calls.Fixed) != 0) b.fixedSlot = Add(fixeds, b);
        if ((calls & Calls.Late) != 0) b.lateSlot = Add(lates, b);
    }

    internal void Unregister(Behaviour b)
    {
        Remove(updates, ref b.updateSlot);
        Remove(fixeds, ref b.fixedSlot);
        Remove(lates, ref b.lateSlot);
    }

    static int Add(Slots s, Behaviour b)
    {
        s.items.Add(b);
        return s.items.Count - 1;
    }

    static void Remove(Slots s, ref int slot)
    {
        if (slot < 0) return;
        s.items[slot] = null;
        s.holes++;
        slot = -1;
    }

    static void Compact(Slots s, Func<Behaviour, int> get, Action<Behaviour, int> set)
    {
        if (s.holes == 0) return;
        int w = 0;
        for (int r = 0; r < s.items.Count; r++)
        {
            var b = s.items[r];
            if (b == null) continue;
            s.items[w] = b;
            set(b, w);
            w++;
        }
        s.items.RemoveRange(w, s.items.Count - w);
        s.holes = 0;
    }

    void CompactAll()
    {
        Compact(updates, b => b.updateSlot, (b, i) => b.updateSlot = i);
        Compact(fixeds, b => b.fixedSlot, (b, i) => b.fixedSlot = i);
        Compact(lates, b => b.lateSlot, (b, i) => b.lateSlot = i);
    }

    /// <summary>Runs the first-frame calls waiting now rather than at the next frame's start (a scene load in the window).</summary>
    internal void RunStartsNow() => RunStarts();

    void RunStarts()
    {
        // Starts may enable more behaviours: loop until the queue stays empty.
        int guard = 0;
        while (startQueue.Count > 0 && guard++ < 64)
        {
            var batch = startQueue.ToArray();
            startQueue.Clear();
            foreach (var b in batch)
            {
                if (b.IsDestroyed || !b.IsActiveAndEnabled) { if (!b.started) startQueue.Add(b); continue; }
                b.CallStart();
            }
            if (startQueue.TrueForAll(b => !b.IsActiveAndEnabled)) break;
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame of dt unscaled seconds (the headless host passes 1/60).</summary>
    public void Frame(float dt)
    {
        MakeCurrent();
        LastBehaviourTicks = 0;
        var clock = Clock;
        clock.FrameCount++;
        clock.UnscaledDeltaTime = dt;
        clock.DeltaTime = dt * clock.TimeScale;
        clock.UnscaledTime += dt;
        clock.Time += clock.DeltaTime;

        // 1. input
        Pointer.BeginFrame(clock.FrameCount);

        // 2. physics steps
        RunStarts();
        long stepsStart = System.Diagnostics.Stopwatch.GetTimestamp(), behaviourBefore = LastBehaviourTicks;
        clock.Accumulator += clock.DeltaTime;
        int steps = 0;
        float fdt = clock.FixedDeltaTime;
        long budget = clock.StepBudgetMs > 0f ? (long)(clock.StepBudgetMs * System.Diagnostics.Stopwatch.Frequency / 1000.0) : long.MaxValue;
        bool stopped = false;
        while (clock.Accumulator >= fdt - 1e-6f)
        {
            if (steps == clock.MaxStepsPerFrame || (steps > 0 && System.Diagnostics.Stopwatch.GetTimestamp() - stepsStart >= budget)) { stopped = true; break; }
            clock.Accumulator -= fdt;
            steps++;
            clock.InFixedStep = true;
            try
            {
                RunList(fixeds, Calls.Fixed);
                foreach (var s in systemsInOrder) s.FixedStep(fdt);
            }
            finally { clock.InFixedStep = false; }
            clock.FixedTime += fdt;
        }
        if (stopped && clock.Accumulator > fdt) clock.Accumulator = 0f;
        LastStepCount = steps;
        LastPhysicsTicks = System.Diagnostics.Stopwatch.GetTimestamp() - stepsStart - (LastBehaviourTicks - behaviourBefore);
        AfterSteps?.Invoke();

        // 3. first-frame and every-frame calls
        RunStarts();
        RunList(updates, Calls.Update);

        // 4. sequences waiting on frames or seconds
        ResumeSequences(endOfFrame: false);

        // 5. late work
        RunList(lates, Calls.Late);
        foreach (var s in systemsInOrder) s.LateFrame(clock.DeltaTime);

        // 6. drawing
        Draw?.Invoke();

        // 7. end of frame
        ResumeSequences(endOfFrame: true);
        ProcessDestroys();
        foreach (var s in systemsInOrder) s.EndOfFrame();
        Scenes.EndOfFrame();
        ProcessDestroys();
        CompactAll();
    }

    /// <summary>Called in every frame once its physics steps are done, before the frame's calls (the
    /// window shows the frame before it then, when that one ran late).</summary>
    public Action? AfterSteps { get; set; }

    /// <summary>Stopwatch ticks the last frame spent in behaviours' FixedUpdate, Update and LateUpdate calls (benchmarks read it).</summary>
    internal long LastBehaviourTicks;

    /// <summary>The last frame's physics steps, and the ticks they took besides behaviours' physics-step calls (the frame log reads them).</summary>
    internal int LastStepCount;
    internal long LastPhysicsTicks;

    void RunList(Slots s, Calls which)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        RunListCalls(s, which);
        LastBehaviourTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }

    void RunListCalls(Slots s, Calls which)
    {
        var items = s.items;
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (b == null || !b.started) continue;
            switch (which)
            {
                case Calls.Update: b.CallUpdate(); break;
                case Calls.Fixed: b.CallFixedUpdate(); break;
                case Calls.Late: b.CallLateUpdate(); break;
            }
        }
    }

    // ---- objects ----

    /// <summary>Clones a template (or a live object) into the active scene, or under a parent.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var clone = Cloner.Clone(template);
        if (parent != null)
        {
            clone.Transform.SetParent(parent, false);
        }
        else
        {
            Scenes.ActiveScene.Add(clone);
        }
        return clone;
    }

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var clone = Cloner.Clone(template);
        clone.Transform.LocalPosition = position;
        clone.Transform.LocalRotation = rotation;
        if (parent != null)
        {
            clone.Transform.SetParent(parent, true);
        }
        else
        {
            Scenes.ActiveScene.Add(clone);
        }
        return clone;
    }

    /// <summary>Clones a hierarchy without making it live (building templates from templates).</summary>
    public static SceneObject CloneDetached(SceneObject template) => Cloner.Clone(template);

    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<(SceneObject obj, float at)> delayedDestroys = new();

    /// <summary>Destroys an object and its children at the end of the frame (or after a delay in scaled seconds).</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f)
        {
            delayedDestroys.Add((obj, Clock.Time + delay));
            return;
        }
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        MarkRequested(obj);
        destroyQueue.Add(obj);
    }

    static void MarkRequested(SceneObject obj)
    {
        foreach (var c in obj.components) c.OnDestroyRequested();
        foreach (var ch in obj.Transform.children) MarkRequested(ch.SceneObject);
    }

    public void Destroy(Component? c)
    {
        if (c == null || c.IsDestroyed || c.DestroyRequested) return;
        c.DestroyRequested = true;
        c.OnDestroyRequested();
        componentDestroyQueue.Add(c);
    }

    public void DontDestroyOnLoad(SceneObject obj) => Scenes.DontDestroyOnLoad(obj);

    void ProcessDestroys()
    {
        for (int i = 0; i < delayedDestroys.Count; i++)
        {
            if (delayedDestroys[i].at <= Clock.Time)
            {
                Destroy(delayedDestroys[i].obj);
                delayedDestroys.RemoveAt(i--);
            }
        }
        int guard = 0;
        while ((destroyQueue.Count > 0 || componentDestroyQueue.Count > 0) && guard++ < 16)
        {
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                if (c.IsDestroyed) continue;
                c.Teardown();
                c.owner?.RemoveComponent(c);
            }
            var objs = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
    }

    /// <summary>Tears an object down at once: disable calls, destroy calls, then it leaves its parent and scene.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkRequested(obj);
        // Deactivate the whole subtree first so every OnDisable runs before any OnDestroy.
        obj.IsDestroyed = true;
        obj.RefreshActive();
        TearDownTree(obj);
        var parent = obj.Transform.Parent;
        if (parent != null) parent.children.Remove(obj.Transform);
        obj.Scene?.RemoveRoot(obj);
        ClearScene(obj);
    }

    void TearDownTree(SceneObject obj)
    {
        obj.IsDestroyed = true;
        StopSequencesOf(obj);
        foreach (var c in obj.components.ToArray()) if (!c.IsDestroyed) c.Teardown();
        foreach (var ch in obj.Transform.children.ToArray()) TearDownTree(ch.SceneObject);
    }

    static void ClearScene(SceneObject obj)
    {
        obj.Scene = null;
        foreach (var ch in obj.Transform.children) ClearScene(ch.SceneObject);
    }

    /// <summary>Every active object of every loaded scene, depth-first in order (the scene dump).</summary>
    public IEnumerable<SceneObject> ActiveObjects()
    {
        var all = new List<Scene>(Scenes.Loaded) { Scenes.Persistent };
        foreach (var s in all)
            foreach (var r in s.roots.ToArray())
                foreach (var o in Walk(r)) yield return o;
    }

    static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        if (!o.ActiveInHierarchy) yield break;
        yield return o;
        foreach (var c in o.Transform.children.ToArray())
            foreach (var d in Walk(c.SceneObject)) yield return d;
    }

    /// <summary>Finds the first active object with this name in any loaded scene.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in ActiveObjects()) if (o.Name == name) return o;
        return null;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var o in ActiveObjects())
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Tears everything down (tests, host shutdown).</summary>
    public void Shutdown()
    {
        foreach (var s in Scenes.Loaded.ToArray())
            foreach (var r in s.roots.ToArray()) DestroyNow(r);
        foreach (var r in Scenes.Persistent.roots.ToArray()) DestroyNow(r);
        foreach (var s in systemsInOrder) s.Dispose();
        if (current == this) current = null;
    }
}

/// <summary>How a runtime is set up: screen size (pixels), seed, storage, headless.</summary>
public sealed class RuntimeOptions
{
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public int Seed { get; set; } = 1;
    public string? StoragePath { get; set; }
    public bool Headless { get; set; } = true;
}
