/*
 * Supplies the engine tests with a behaviour that records its lifecycle calls and a base class
 * that owns a headless runtime with one empty scene. xUnit builds a new instance of the test class
 * for each test case, so the constructor and Dispose bracket every case and no runtime is shared
 * between them.
 */
using Carom.Engine.Core;

namespace Carom.Engine.Tests.Core;

/// <summary>A behaviour that writes every call it gets into a shared log.</summary>
internal sealed class Probe : Behaviour
{
    public List<string>? Log;
    public string Tag = "";

    /// <summary>
    /// Log may stay null: the probe then records nothing and serves only as a component to find or
    /// destroy.
    /// </summary>
    void Write(string call) => Log?.Add($"{Tag}.{call}");

    protected override void Awake() => Write("Awake");
    protected override void OnEnable() => Write("OnEnable");
    protected override void Start() => Write("Start");
    protected override void FixedUpdate() => Write("FixedUpdate");
    protected override void Update() => Write("Update");
    protected override void LateUpdate() => Write("LateUpdate");
    protected override void OnDisable() => Write("OnDisable");
    protected override void OnDestroy() => Write("OnDestroy");
}

/// <summary>A fresh runtime per test; shut down when the test ends.</summary>
public abstract class RuntimeTest : IDisposable
{
    protected readonly Runtime Rt;
    protected readonly Scene Scene;

    protected RuntimeTest()
    {
        Rt = new Runtime(new RuntimeOptions { Headless = true, StoragePath = Path.GetTempPath() });
        Scene = Rt.Scenes.CreateEmpty("Test");
    }

    protected void Frames(int n = 1)
    {
        // A fixed step of 1/60 s makes frame counts convert to time exactly: 60 calls are one
        // second.
        for (int i = 0; i < n; i++) Rt.Frame(1f / 60f);
    }

    public void Dispose() => Rt.Shutdown();
}
