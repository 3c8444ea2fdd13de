using System.Numerics;

namespace Carom.Engine.Core;

/// <summary>
/// A node of the scene graph: a name, a layer, a transform and components. An object made with
/// <c>new</c> is detached (a template): its components are not called until it, or a clone of it,
/// is added to a loaded scene. Active-self is the object's own switch; active-in-hierarchy also
/// needs every ancestor active and the object live in a scene.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    /// <summary>Which physics events the behaviours here handle, by their types (-1: not worked out
    /// since the components last changed). Kept by the physics world.</summary>
    internal int listenMask = -1;
    /// <summary>Bumped whenever any object's <see cref="listenMask"/> is reset: lets the physics world
    /// keep a per-collider copy that is known current while no component anywhere came or went.</summary>
    internal static int ListenEpoch;

    /// <summary>Bumps <see cref="ListenEpoch"/>; atomic, since runtimes on other threads bump it too
    /// and a lost bump could leave a stale copy looking current.</summary>
    internal static void BumpListenEpoch() => Interlocked.Increment(ref ListenEpoch);
    /// <summary>Told of every component added to any object (the physics world hooks a new event
    /// listener up to bodies that were made with nobody listening).</summary>
    internal static Action<SceneObject, Component>? ComponentAdded;
    bool activeSelf = true;
    bool activeInHierarchy;
    int layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>A new object under a parent; it is live at once when the parent is.</summary>
    public SceneObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    /// <summary>A new root object of a scene (live at once when the scene is loaded).</summary>
    public SceneObject(string name, Scene scene) : this(name)
    {
        scene.Add(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>The scene this object lives in; null for templates and destroyed objects.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsLive => Scene != null && !IsDestroyed;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested;

    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value), value, "layer index must be 0..31");
            if (layer == value) return;
            layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when the layer changes (the physics bridge re-files the object's colliders).</summary>
    internal event Action<SceneObject>? LayerChanged;

    public string LayerName
    {
        get => Layers.LayerToName(layer);
        set => Layer = Layers.NameToLayer(value);
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and fires the calls that changed.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent?.SceneObject;
        bool should = activeSelf && Scene != null && !IsDestroyed && (parent == null || parent.activeInHierarchy);
        if (should == activeInHierarchy)
        {
            // The object did not change, so its subtree cannot have either.
            return;
        }
        activeInHierarchy = should;
        var rt = Scene?.Runtime ?? Runtime.CurrentOrNull;
        if (should)
        {
            for (int i = 0; i < components.Count; i++) components[i].Activate();
        }
        else
        {
            for (int i = 0; i < components.Count; i++) components[i].Deactivate();
            rt?.StopSequencesOf(this);
        }
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.RefreshActive();
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        var newParentObj = Transform.Parent?.SceneObject;
        var newScene = newParentObj != null ? newParentObj.Scene : Scene;
        if (newParentObj != null && oldParent == null) Scene?.RemoveRoot(this);
        if (newParentObj == null && oldParent != null)
        {
            // Became a root: it stays in the scene it was in.
            newScene = oldParent.SceneObject.Scene;
            newScene?.AddRootOnly(this);
        }
        SetSceneRecursive(newScene);
        RefreshActive();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.SetSceneRecursive(scene);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Attaches a component made by the caller (handy for setting fields before it wakes).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException($"{component.GetType().Name} is already on \"{component.SceneObject.Name}\"");
        component.Attach(this);
        components.Add(component);
        listenMask = -1;
        BumpListenEpoch();
        ComponentAdded?.Invoke(this, component);
        if (activeInHierarchy) component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first T on this object or its descendants, depth-first in child order; inactive ones skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && IsLive) return null;
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        if (!includeInactive && IsLive && !activeInHierarchy) return;
        GetComponents(results);
        var kids = Transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first T on this object or its ancestors, nearest first; inactive ones skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && IsLive && !o.activeInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) { components.Remove(c); listenMask = -1; BumpListenEpoch(); }

    public override string ToString() => $"SceneObject \"{Name}\"";

    /// <summary>Path from the root, names joined by '/'.</summary>
    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var t = Transform; t != null; t = t.Parent) parts.Add(t.SceneObject.Name);
            parts.Reverse();
            return string.Join('/', parts);
        }
    }

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}
