using Carom.Engine.Core;
using Carom.Engine.Desktop;
using Carom.Engine.Hosting;
using Carom.Scenes;
using Raylib_cs;

namespace Carom.Bench;

/// <summary>
/// Opens the sample screen in a real window, draws a few frames and saves a PNG of the last one,
/// and reports the cost of drawing the canvas: `uisample OUT.png [WIDTH HEIGHT [FRAMES [ad|interstitial]]]`
/// (the last word puts a rewarded or interstitial advertisement over it).
/// Needs a display (xvfb-run on a server).
/// </summary>
public static class UiSampleShot
{
    public static int Run(string[] args)
    {
        string output = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.GetFullPath("uisample.png");
        int w = args.Length > 2 ? int.Parse(args[1]) : 540;
        int h = args.Length > 2 ? int.Parse(args[2]) : 960;
        int frames = args.Length > 3 ? int.Parse(args[3]) : 30;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("uisample needs a display (try xvfb-run -a -s \"-screen 0 1080x1920x24\")");
            return 2;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(w, h, "Carom UI sample");
        var rt = new Runtime(new RuntimeOptions { Headless = false, ScreenWidth = w, ScreenHeight = h, StoragePath = Path.GetTempPath() });
        GameScenes.RegisterAll(rt);
        using var audio = new RaylibAudioDevice();
        rt.GetSystem<Carom.Engine.Kits.SoundBank>().Device = audio;
        var painter = new RaylibPainter();
        rt.Scenes.LoadScene(UISampleScene.Name);
        string? ad = args.Length > 4 ? args[4] : null;
        double drawMs = 0;
        var sw = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            rt.Frame(1f / 60f);
            if (i == 2)
            {
                // Opens the audio device; silent (and harmless) without one.
                rt.GetSystem<Carom.Engine.Kits.SoundBank>().Play(GameSounds.Coin);
            }
            if (i == 1 && ad != null)
            {
                var kit = rt.GetSystem<Carom.Platform.LocalAdKit>();
                if (ad == "ad") kit.ShowRewarded(new Carom.Platform.AdRequest());
                else kit.ShowInterstitial(new Carom.Platform.AdRequest());
            }
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color((byte)20, (byte)24, (byte)40, (byte)255));
            sw.Restart();
            rt.GetSystem<ScreenLayers>().DrawAll(painter);
            Rlgl.DrawRenderBatchActive();
            sw.Stop();
            if (i >= frames / 2) drawMs += sw.Elapsed.TotalMilliseconds;
            if (i == frames - 1)
            {
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, output);
                Raylib.UnloadImage(img);
            }
            Raylib.EndDrawing();
        }
        Console.WriteLine($"uisample {w}x{h}: canvas draw {drawMs / (frames - frames / 2):0.000} ms/frame; screenshot {output}; audio {(audio.Ready ? "on" : "off (no device)")}");
        rt.Shutdown();
        Raylib.CloseWindow();
        return 0;
    }
}
