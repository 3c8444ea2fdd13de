using Carom.Engine.Core;

namespace Carom.Engine.Graphics;

/// <summary>Something a <see cref="Registry{T}"/> can remove in constant time.</summary>
internal interface IRegistered
{
    int RegistrySlot { get; set; }
}

/// <summary>An unordered set of live components with O(1) add and remove (swap with the last).</summary>
internal sealed class Registry<T> where T : class, IRegistered
{
    readonly List<T> items = new();

    public int Count => items.Count;
    public T this[int i] => items[i];

    public void Add(T item)
    {
        if (item.RegistrySlot >= 0) return;
        item.RegistrySlot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.RegistrySlot;
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], item)) { item.RegistrySlot = -1; return; }
        int last = items.Count - 1;
        if (slot != last)
        {
            var moved = items[last];
            items[slot] = moved;
            moved.RegistrySlot = slot;
        }
        items.RemoveAt(last);
        item.RegistrySlot = -1;
    }
}

/// <summary>
/// The graphics side of a runtime: every enabled renderer, camera, rig, line and particle effect,
/// and the late-frame work that moves them (particles, rig blending, camera shake). It calls nothing
/// native: the desktop host's scene renderer reads these lists to draw.
/// </summary>
public sealed class GraphicsWorld : IFrameSystem
{
    internal readonly Registry<SphereRenderer> spheres = new();
    internal readonly Registry<MeshRenderer> meshes = new();
    internal readonly Registry<LineRenderer> lines = new();
    internal readonly Registry<ParticleEffect> particles = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<CameraRig> rigs = new();
    internal readonly CameraShake.State shake = new();
    internal readonly CameraRig.Blender blender = new();

    Runtime? runtime;
    int enableCounter;

    /// <summary>After tweens and animators, so rigs see where their targets ended up this frame.</summary>
    public int Order => FrameOrder.Graphics;

    public void Attach(Runtime rt) => runtime = rt;

    internal Runtime Runtime => runtime ?? Runtime.Current;

    internal int NextEnableStamp() => ++enableCounter;

    /// <summary>The world of the current runtime (made on first use).</summary>
    internal static GraphicsWorld Of() => Runtime.Current.GetSystem<GraphicsWorld>();

    /// <summary>The world of this runtime (made on first use).</summary>
    internal static GraphicsWorld Of(Runtime rt) => rt.GetSystem<GraphicsWorld>();

    internal static GraphicsWorld? OfOrNull() => Runtime.CurrentOrNull?.FindSystem<GraphicsWorld>();

    public int SphereCount => spheres.Count;
    public int MeshCount => meshes.Count;
    public int LineCount => lines.Count;
    public int ParticleEffectCount => particles.Count;

    public void LateFrame(float dt)
    {
        var clock = Runtime.Clock;
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            if (i >= particles.Count) continue;
            particles[i].Simulate(dt);
        }
        var main = MainCamera();
        if (main != null) blender.Update(this, main, clock.UnscaledDeltaTime);
        shake.Update(clock.UnscaledDeltaTime);
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    internal Camera? MainCamera()
    {
        Camera? first = null;
        foreach (var c in cameras)
        {
            if (c.SceneObject.Tag == "MainCamera") return c;
            first ??= c;
        }
        return first;
    }
}
