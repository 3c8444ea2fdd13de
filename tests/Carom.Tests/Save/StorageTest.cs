using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Hosting;

namespace Carom.Tests.Save;

/// <summary>A runtime whose private storage is a fresh temporary folder, removed afterwards.</summary>
public abstract class StorageTest : IDisposable
{
    protected StorageTest()
    {
        Dir = Path.Combine(Path.GetTempPath(), "carom-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Rt = new Runtime(new RuntimeOptions { StoragePath = Dir });
    }

    protected string Dir { get; }
    protected Runtime Rt { get; private set; }
    protected string SaveFile => Path.Combine(Dir, GameDataController.SaveFileName);
    protected string DamagedFile => SaveFile + ".damaged";

    protected void Frames(int n) => HeadlessHost.Step(Rt, n);

    /// <summary>A second start of the game on the same storage folder.</summary>
    protected void Restart()
    {
        Rt.Shutdown();
        Rt = new Runtime(new RuntimeOptions { StoragePath = Dir });
    }

    /// <summary>A controller on its own object in a new scene of this name (not through the boot scene).</summary>
    protected GameDataController ControllerIn(string sceneName)
    {
        var scene = Rt.Scenes.GetSceneByPath(sceneName) ?? Rt.Scenes.CreateEmpty(sceneName);
        Rt.Scenes.ActiveScene = scene;
        var o = new SceneObject("GameDataController");
        var c = o.AddComponent<GameDataController>();
        scene.Add(o);
        return c;
    }

    public void Dispose()
    {
        Rt.Shutdown();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
