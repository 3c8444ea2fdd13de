namespace Carom.Engine.Core;

/// <summary>
/// Something attached to a scene object. Engine parts (colliders, renderers, animators) and game
/// behaviours all derive from <see cref="Behaviour"/>; this base only knows its owner and whether
/// it has been destroyed.
///
/// Lifecycle, as the frame loop calls it (written once, here):
///   Awake       once, when the component first becomes active in a live scene (at once when added
///               to an active live object, when its object is activated, or when its scene loads);
///   OnEnable    every time it goes from inactive to active (object activated or component enabled);
///   Start       once, before its first every-frame or physics-step call, at the next frame's start;
///   FixedUpdate every physics step (0.02 s), before the physics world steps;
///   contact / trigger calls after each physics step;
///   Update      every frame; timed sequences resume after it;
///   LateUpdate  every frame after all Updates;
///   OnDisable   every time it goes from active to inactive (also just before destruction);
///   OnDestroy   once, at the end of the frame in which it (or its object) was destroyed.
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool awoken;
    internal bool enabledCalled;
    internal bool started;

    /// <summary>The object this component is attached to (null only while detached).</summary>
    public SceneObject SceneObject => owner!;
    public Transform Transform => owner!.Transform;
    public string Name => owner?.Name ?? GetType().Name;

    /// <summary>The runtime whose scene holds this component; a detached one has none of its own
    /// and answers this thread's.</summary>
    public Runtime Runtime => owner?.Scene?.Runtime ?? Runtime.Current;

    internal Runtime? RuntimeOrNull => owner?.Scene?.Runtime ?? Runtime.CurrentOrNull;

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested;

    internal void Attach(SceneObject o) => owner = o;

    internal virtual void Activate() { }
    internal virtual void Deactivate() { }

    /// <summary>Called at once when Destroy is requested, before the deferred teardown (physics
    /// shapes leave the world here so queries stop finding them in the same frame).</summary>
    internal virtual void OnDestroyRequested() { }

    internal virtual void Teardown() { IsDestroyed = true; }

    /// <summary>A field-by-field copy with the engine's bookkeeping reset (used by cloning).</summary>
    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.owner = null;
        c.awoken = false;
        c.enabledCalled = false;
        c.started = false;
        c.IsDestroyed = false;
        c.DestroyRequested = false;
        c.ResetAfterClone();
        return c;
    }

    /// <summary>Clears per-instance engine state that must not be shared with the template.</summary>
    internal virtual void ResetAfterClone() { }

    /// <summary>Called on a fresh clone after its references have been remapped; a component that owns
    /// a mutable collection or buffer copies it here so clone and template do not share it.</summary>
    protected internal virtual void OnCloned(CloneMap map) { }

    public override string ToString() => $"{GetType().Name} on \"{owner?.Name}\"";
}

/// <summary>The presence test: false for null and for destroyed objects and components.</summary>
public static class PresenceExtensions
{
    public static bool Exists(this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed && c.owner != null && !c.owner.IsDestroyed;
    public static bool Exists(this Transform? t) => t != null && !t.SceneObject.IsDestroyed;
}
