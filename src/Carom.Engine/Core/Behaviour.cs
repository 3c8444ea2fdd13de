using System.Collections;
using Carom.Engine.Physics;

namespace Carom.Engine.Core;

/// <summary>
/// A component with an enabled switch, the lifecycle calls (see <see cref="Component"/> for their
/// order in the frame), physics events and timed sequences. Override only what you need: the frame
/// loop finds out once per type which calls a class overrides and skips the rest, so thousands of
/// atoms without an Update cost nothing per frame.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal int updateSlot = -1, fixedSlot = -1, lateSlot = -1;
    // The runtime whose lists hold this behaviour while it is enabled.
    Runtime? registeredWith;
    /// <summary>The physics events this behaviour's type handles (-1: not looked up yet). Kept by the physics world.</summary>
    internal int physicsListen = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (owner == null || !owner.ActiveInHierarchy || IsDestroyed) return;
            if (value) Activate();
            else Deactivate();
        }
    }

    /// <summary>Enabled, on an active object in a live scene, not destroyed.</summary>
    public bool IsActiveAndEnabled => enabled && enabledCalled && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    /// <summary>A solid contact began with another collider (after the physics step).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    /// <summary>This object's trigger, or the other's, started to overlap.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();

    internal void CallStart()
    {
        if (started) return;
        started = true;
        Start();
    }

    internal override void Activate()
    {
        if (IsDestroyed || owner == null) return;
        var rt = Runtime;
        if (!awoken)
        {
            awoken = true;
            Awake();
            // Awake may have deactivated or destroyed us.
            if (IsDestroyed || !owner.ActiveInHierarchy) return;
        }
        if (!enabled || enabledCalled) return;
        enabledCalled = true;
        registeredWith = rt;
        rt.Register(this);
        OnEnable();
    }

    internal override void Deactivate()
    {
        if (!enabledCalled) return;
        enabledCalled = false;
        registeredWith?.Unregister(this);
        registeredWith = null;
        OnDisable();
    }

    internal override void Teardown()
    {
        Deactivate();
        if (awoken) OnDestroy();
        base.Teardown();
    }

    internal override void ResetAfterClone()
    {
        updateSlot = fixedSlot = lateSlot = -1;
        registeredWith = null;
    }

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence owned by this behaviour's object. It runs at once up to its
    /// first wait and ends, without running its remaining steps, when the object is destroyed or
    /// deactivated.</summary>
    public TimedSequence StartSequence(IEnumerator routine)
    {
        if (owner == null || !owner.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start a timed sequence on inactive \"{owner?.Name}\"");
        return Runtime.StartSequence(this, routine);
    }

    public void StopSequence(TimedSequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Runtime.StopSequencesOf(this);

    // ---- shortcuts game code uses everywhere ----

    // A live object goes to its own runtime's queues; anything else (a template, a clone without a
    // parent) to the runtime running on this thread.

    public static void Destroy(SceneObject? o, float delay = 0f) => (o?.Scene?.Runtime ?? Runtime.Current).Destroy(o, delay);
    public static void Destroy(Component? c) => (c?.RuntimeOrNull ?? Runtime.Current).Destroy(c);

    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        (parent?.SceneObject.Scene?.Runtime ?? Runtime.Current).Instantiate(template, parent);

    public static SceneObject Instantiate(SceneObject template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        (parent?.SceneObject.Scene?.Runtime ?? Runtime.Current).Instantiate(template, position, rotation, parent);

    public T? GetComponent<T>() where T : class => owner!.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner!.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => owner!.GetComponentInParent<T>(includeInactive);
}
