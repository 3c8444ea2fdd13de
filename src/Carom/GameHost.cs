using System.Runtime.CompilerServices;
using Carom.Catalogue;
using Carom.Engine.Core;
using Carom.Engine.Hosting;
using Carom.Engine.Input;
using Carom.Levels;
using Carom.Platform;
using Carom.Scenes;

namespace Carom;

/// <summary>
/// Sets the game up on a runtime and hands it to the headless or the desktop host. Only the
/// windowed path reaches the desktop backend, so a headless run never loads it nor Raylib.
/// </summary>
public static class GameHost
{
    public static int Run(CommandLine cl, RuntimeOptions options, HostOptions host, ScriptedInput? script)
    {
        var runtime = new Runtime(options);
        try
        {
            if (script != null) runtime.Pointer.Source = script;
            if (cl.Ads != null) runtime.GetSystem<LocalAdKit>().Answer = cl.Ads switch { "reward" => AdAnswer.Reward, "close" => AdAnswer.Close, _ => AdAnswer.Fail };
            GameScenes.RegisterAll(runtime);
            if (cl.CheckLevels) return CheckLevels(runtime);
            GameStart.Of(runtime).StartAtLevel = cl.Level;
            var catalogue = GameScenes.LoadCatalogue(runtime);
            // A stored Level past the end wraps round; a level asked for by hand must exist.
            if (cl.Level >= catalogue.Levels.Count)
            {
                Program.Report($"--level: \"{cl.Level}\" is past the catalogue's last level ({catalogue.Levels.Count - 1})");
                return 2;
            }
            // One game per storage folder: a second one would save over the first one's progress.
            StorageLock? held;
            try { held = StorageLock.TryAcquire(runtime.StoragePath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Program.Report($"the storage folder {runtime.StoragePath} cannot be used ({e.Message.TrimEnd('.')})");
                return 1;
            }
            using var _ = held;
            if (held == null)
            {
                Program.Report($"the game is already running on the storage folder {runtime.StoragePath}; close it first, or give this run its own --storage folder");
                // A player who opened a second window sees why it does not play, then it closes.
                if (!cl.Headless)
                {
                    runtime.Scenes.LoadScene(AlreadyRunningScene.Name);
                    host.Frames = AlreadyRunningScene.Frames;
                    RunWindowed(runtime, host, warmUp: false);
                }
                return 1;
            }
            Models.GameDataFile.RemoveLeftovers(Path.Combine(runtime.StoragePath, Controllers.GameDataController.SaveFileName));
            // The demo stands in until the boot scene is registered.
            var boot = Controllers.GameDataController.BootScene;
            runtime.Scenes.LoadScene(runtime.Scenes.CanLoad(boot) ? boot : DemoScene.Name);
            if (cl.Headless)
            {
                HeadlessHost.Run(runtime, host);
                return 0;
            }
            return RunWindowed(runtime, host, !cl.NoWarmUp);
        }
        catch (CatalogueException e)
        {
            Program.Report(e.Message);
            return 2;
        }
        catch (InputScriptException e)
        {
            Program.Report(e.Message);
            return 2;
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    // Compiled only when called: the headless path never resolves a desktop type.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunWindowed(Runtime runtime, HostOptions host, bool warmUp)
    {
        using var warm = warmUp ? WarmUpPlay.Start(runtime) : null;
        return Carom.Engine.Desktop.DesktopHost.Run(runtime, host);
    }

    /// <summary>--check-levels: every level file, then every catalogue entry; one line per problem.</summary>
    static int CheckLevels(Runtime runtime)
    {
        var problems = LevelLoader.CheckDirectory(LevelLoader.DefaultDirectory);
        try
        {
            var catalogue = CatalogueFile.Load(CatalogueFile.DefaultPath);
            problems.AddRange(CatalogueNames.Check(catalogue, runtime));
            problems.AddRange(CatalogueFile.CheckScenes(catalogue, runtime.Scenes.CanLoad));
        }
        catch (CatalogueException e)
        {
            problems.Add(e.Message);
        }
        foreach (var p in problems) Console.Out.WriteLine(MessageText.OneLine(p));
        Console.Out.WriteLine(problems.Count == 0 ? "levels: all good" : $"levels: {problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
