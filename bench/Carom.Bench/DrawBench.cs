using System.Diagnostics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Desktop;
using Carom.Engine.Hosting;
using Carom.Scenes;

namespace Carom.Bench;

/// <summary>
/// Frame time of the demo scene (floor, walls, a figure of 5,000 atoms; lines and effects only in
/// screenshot runs) in a real window, with no frame cap. Args: [frames] [--screenshot FILE@N] (a screenshot run keeps the 60 fps cap, so
/// effects are where they would be for a player) [--smoothing auto|msaa|edge|off] (how edges are
/// smoothed: the window's own choice, multisampling, the edge pass, or none). Needs a display (xvfb-run works).
/// </summary>
public static class DrawBench
{
    public static int Run(string[] args)
    {
        int frames = 600;
        string? shot = null;
        var smoothing = EdgeSmoothing.Auto;
        int shotFrame = -1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--screenshot" && i + 1 < args.Length)
            {
                var v = args[++i];
                int at = v.LastIndexOf('@');
                shot = at > 0 ? v[..at] : v;
                shotFrame = at > 0 && int.TryParse(v[(at + 1)..], out var f) ? f : 60;
            }
            else if (args[i] == "--smoothing" && i + 1 < args.Length)
            {
                smoothing = args[++i] switch
                {
                    "msaa" => EdgeSmoothing.Multisample,
                    "edge" => EdgeSmoothing.EdgePass,
                    "off" => EdgeSmoothing.Off,
                    _ => EdgeSmoothing.Auto,
                };
            }
            else if (int.TryParse(args[i], out var n) && n > 60) frames = n;
        }

        var rt = new Runtime(new RuntimeOptions { Headless = false });
        rt.Scenes.Register(DemoScene.Name, s => DemoScene.Build(s, effects: shot != null));
        rt.Scenes.LoadScene(DemoScene.Name);
        const int warmup = 60;
        var sw = new Stopwatch();
        var times = new List<double>(frames);
        int atoms = 0;
        int code = DesktopHost.Run(rt, new HostOptions { Frames = frames, ScreenshotPath = shot, ScreenshotFrame = shotFrame, Smoothing = smoothing }, uncapped: shot == null, afterFrame: f =>
        {
            if (f == warmup) { sw.Restart(); atoms = rt.FindSystem<GraphicsWorld>()?.SphereCount ?? 0; }
            else if (f > warmup) { times.Add(sw.Elapsed.TotalMilliseconds); sw.Restart(); }
        });
        rt.Shutdown();
        if (code != 0) return code;
        times.Sort();
        double mean = times.Average();
        Console.WriteLine($"draw {atoms:N0} atoms + floor and walls, edges {smoothing}, {times.Count} frames, {(shot == null ? "uncapped" : "capped at 60 for the screenshot")}: mean {mean:F2} ms, median {times[times.Count / 2]:F2} ms, p95 {times[(int)(times.Count * 0.95)]:F2} ms (goal < 8 ms)");
        return 0;
    }
}
