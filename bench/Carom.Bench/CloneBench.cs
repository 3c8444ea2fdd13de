/*
 * Builds one detached figure and times rt.Instantiate on it twelve times, printing the median,
 * minimum and maximum.
 */
using System.Diagnostics;
using Carom.Engine.Core;

namespace Carom.Bench;

/// <summary>How long cloning a figure of 5,000 atom objects from a template takes.</summary>
public static class CloneBench
{
    /// <summary>
    /// Gives each atom a plain value and a reference back up to the figure's root, so a clone has
    /// both kinds of field to handle.
    /// </summary>
    sealed class AtomStandIn : Behaviour
    {
        public SceneObject? Owner;
        public float Size = 0.05f;
    }

    public static int Run(string[] args)
    {
        var rt = new Runtime(new RuntimeOptions { Headless = true });
        var scene = rt.Scenes.CreateEmpty("Bench");
        var atom = new SceneObject("Atom");
        atom.AddComponent<AtomStandIn>();
        var figure = new SceneObject("Figure");
        // 10 limbs of 500 atoms make 5,000 atoms, or 5,011 objects with the limbs and the root.
        for (int i = 0; i < 10; i++)
        {
            var limb = new SceneObject("Limb" + i, figure.Transform);
            for (int j = 0; j < 500; j++)
            {
                var a = Runtime.CloneDetached(atom);
                a.Transform.SetParent(limb.Transform, false);
                a.GetComponent<AtomStandIn>()!.Owner = figure;
            }
        }
        var times = new List<double>();
        for (int run = 0; run < 12; run++)
        {
            var sw = Stopwatch.StartNew();
            var clone = rt.Instantiate(figure, scene.Transform());
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            // Destroying the clone and running a frame stay outside the stopwatch. The first run
            // is kept, so its JIT cost can show in the maximum.
            rt.Destroy(clone);
            rt.Frame(1f / 60f);
        }
        times.Sort();
        Console.WriteLine($"clone 5,000 atoms (live, awake): median {times[times.Count / 2]:F2} ms, min {times[0]:F2} ms, max {times[^1]:F2} ms (goal < 20 ms)");
        return 0;
    }

    static Transform? Transform(this Scene s) => null;
}
