using Carom.Characters;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Engine.Input;
using Carom.Engine.Physics;

namespace Carom.Scenes;

/// <summary>
/// A game played unseen while the window's loading bar fills, so the first hit the player sees
/// runs on compiled code. The runtime compiles each method on its first call and again, optimised,
/// after some thirty: in a fresh process the first impact ran through the bullet's flight, the
/// blast, the release of a thousand atoms and the contacts of the loose heap all at once, and took
/// 60-180 ms a frame for several frames. This play does the same in its own headless runtime on a
/// background thread, in a throwaway storage folder: it opens the level the window opens, fires a
/// shot and blasts an enemy loose, then plays on while the atoms fall. It shares nothing with the
/// window's game (runtimes are instances), so what the player sees and saves is untouched, and a
/// headless run never starts one.
/// </summary>
public sealed class WarmUpPlay : IDisposable
{
    // The boot scene opens the level at about frame 120 (two seconds of 1/60 s frames). The heap
    // is played for some hundred steps: the first hit's slowest frame, headless on one thread at
    // load 25, was 69-78 ms without a warm-up, 52 ms after a play of forty steps of one figure's
    // atoms, and 24-35 ms after a hundred steps of the whole blast a bullet makes.
    const int BlastFrame = 160, LastFrame = 280;
    const float BlastRadius = 5f;
    const string Shot = "140 down 270 300\n146 move 330 320\n150 move 400 340\n152 up 400 340\n";

    readonly int? level;
    readonly string storage;
    readonly Thread thread;
    volatile bool stop;

    /// <summary>What ended the play early, if anything (a warm-up that fails costs only its purpose).</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Atoms the blast tore loose, and the play's own storage folder (tests).</summary>
    internal int AtomsBlasted { get; private set; }
    internal string StorageFolder => storage;

    WarmUpPlay(int? level)
    {
        this.level = level;
        storage = Directory.CreateTempSubdirectory("carom-warm-up-").FullName;
        thread = new Thread(Play) { IsBackground = true, Name = "warm-up play", Priority = ThreadPriority.BelowNormal };
    }

    /// <summary>Starts the play beside <paramref name="window"/>'s game, on the level it opens.</summary>
    public static WarmUpPlay Start(Runtime window)
    {
        // The window's physics world (and the shared worker pool it sizes) is made first, on this thread.
        PhysicsWorld.For(window);
        var w = new WarmUpPlay(GameStart.Of(window).StartAtLevel);
        w.thread.Start();
        return w;
    }

    void Play()
    {
        var rt = new Runtime(new RuntimeOptions { Headless = true, Seed = 1, StoragePath = storage });
        try
        {
            rt.Pointer.Source = ScriptedInput.Parse(Shot, "warm-up shot");
            // The window's solve order, so the code the window's physics runs is the code compiled here.
            PhysicsWorld.For(rt).Deterministic = false;
            GameScenes.RegisterAll(rt);
            GameStart.Of(rt).StartAtLevel = level;
            GameScenes.LoadCatalogue(rt);
            rt.Scenes.LoadScene(GameDataController.BootScene);
            for (int f = 1; f <= LastFrame && !stop; f++)
            {
                rt.Frame(HeadlessHost.FrameTime);
                if (f == BlastFrame) AtomsBlasted = Blast(rt);
            }
        }
        catch (Exception e)
        {
            Failure = e;
        }
        finally
        {
            try { rt.Shutdown(); } catch (Exception e) { Failure ??= e; }
            try { Directory.Delete(storage, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What a bullet entering an enemy's atom does (see BulletController): every atom
    /// around it is blasted loose.</summary>
    static int Blast(Runtime rt)
    {
        foreach (var scene in rt.Scenes.Loaded)
            foreach (var root in scene.GetRootObjects())
                foreach (var atom in root.GetComponentsInChildren<AtomicParticle>())
                {
                    if (atom.AtomicCharacterCreator == null) continue;
                    var pos = atom.Transform.Position;
                    var hits = new List<Collider>();
                    int n = Physics.OverlapSphere(pos, BlastRadius, hits), blasted = 0;
                    for (int i = 0; i < n && i < hits.Count; i++)
                    {
                        if (!hits[i].Exists() || hits[i].SceneObject.GetComponent<AtomicParticle>() is not { IsExploded: false } a) continue;
                        a.AtomicExplotion(10f, pos, BlastRadius, false);
                        blasted++;
                    }
                    return blasted;
                }
        return 0;
    }

    /// <summary>Waits for the play to finish by itself.</summary>
    public void Wait() => thread.Join();

    /// <summary>Ends the play (if still running) and waits for it to clean up.</summary>
    public void Dispose()
    {
        stop = true;
        thread.Join();
    }
}
