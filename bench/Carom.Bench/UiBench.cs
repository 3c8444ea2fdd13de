/*
 * Builds one headless canvas and drives it through the local function Step, which sets the pointer
 * sample, starts animations on some frames and then runs one runtime frame. Run measures twice on
 * the same runtime: first with fades and the feedback restarting, then with pointer input alone.
 * Each measurement follows unmeasured frames, so start-up work or leftover animations stay out of
 * its figures.
 */
using System.Diagnostics;
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Input;
using Carom.Engine.Kits;
using Carom.Engine.UI;

namespace Carom.Bench;

/// <summary>
/// Headless cost of the screens' per-frame work: a canvas of 40 buttons with labels and 20 images,
/// the pointer pressing and releasing every few frames, 20 tweens and a feedback sequence running.
/// Prints ms per frame and bytes allocated per frame (the goal is none once warm).
/// </summary>
public static class UiBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 6000;
        var rt = new Runtime(new RuntimeOptions { Headless = true, StoragePath = Path.GetTempPath() });
        var canvas = UiBuild.Canvas(rt.Scenes.CreateEmpty("UI"));
        int clicks = 0;
        for (int i = 0; i < 40; i++)
        {
            var b = UiBuild.Button(canvas.Transform, "B" + i, "Button " + i, new Vector2((i % 4 + 0.5f) / 4f, (i / 4 + 0.5f) / 10f), Vector2.Zero, new Vector2(120, 80), Color.Green);
            b.OnClick.AddListener(() => clicks++);
        }
        var images = new List<Image>();
        for (int i = 0; i < 20; i++) images.Add(UiBuild.Image(canvas.Transform, "I" + i, UiBuild.Centre, new Vector2(i * 5, 0), new Vector2(40, 40), Color.White, 8f, "coin"));
        var fb = canvas.SceneObject.AddComponent<Feedbacks>().Add(FeedbackStep.ScalePunch(images[0].Transform, new Vector3(0.2f, 0.2f, 0), 0.5f));
        var source = new Source();
        rt.Pointer.Source = source;
        bool startTweens = true;
        void Step(int f)
        {
            // Three frames down, three up; g stays the same for all six, so press and release land
            // on the same spot.
            bool down = f % 6 < 3;
            int g = f / 6;
            // The steps are 540/4 = 135 and 960/10 = 96, matching the buttons' 4 by 10 grid: g = 5
            // gives (205, 144), column 1, row 1. All 40 spots take 240 frames.
            source.Next = new PointerSample { Down = down, Position = new Vector2(70 + (g % 4) * 135, 48 + (g / 4 % 10) * 96) };
            if (startTweens && f % 30 == 0)
            {
                // A 0.4 s fade lasts 24 frames, so it ends before the next start at 30 and the
                // opacity test flips its direction.
                foreach (var img in images) Tween.Fade(img, img.Opacity > 0.5f ? 0f : 1f, 0.4f);
                fb.Play();
            }
            rt.Frame(1f / 60f);
        }
        for (int f = 0; f < 600; f++) Step(f);
        GC.Collect();
        // The counter is cumulative and covers this thread only, hence the subtraction afterwards.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int f = 600; f < 600 + frames; f++) Step(f);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // The clicks include those of the 600 warm-up frames.
        Console.WriteLine($"ui: {frames} frames, {sw.Elapsed.TotalMilliseconds / frames * 1000:0.0} us/frame, {bytes / (double)frames:0} bytes/frame allocated (20 tweens and a feedback started every 30 frames), {clicks} clicks");
        startTweens = false;
        // Two seconds without new starts let the running fades finish.
        for (int f = 0; f < 120; f++) Step(f);
        bytes0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int f = 0; f < frames; f++) Step(f);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"ui: steady (presses and clicks only): {sw.Elapsed.TotalMilliseconds / frames * 1000:0.0} us/frame, {bytes / (double)frames:0.0} bytes/frame allocated");
        rt.Shutdown();
        return 0;
    }

    sealed class Source : IPointerSource
    {
        public PointerSample Next;
        public PointerSample Sample(int frame, Pointer pointer) => Next;
    }
}
