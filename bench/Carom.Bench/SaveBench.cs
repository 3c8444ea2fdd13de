/*
 * Times saving and loading in memory, then through a real file, then the loading of a file whose
 * list declares far more slots than it has strings. Run builds one sample record and hands each
 * operation to Report, which repeats it on the calling thread and prints one line. The files live
 * in a temporary directory named after the process id, which is deleted even when a step throws.
 */
using System.Diagnostics;
using Carom.Models;

namespace Carom.Bench;

/// <summary>What a save costs the frame it happens in (the level flow saves on every win), what a
/// load costs at boot, and how fast a hostile file is refused.</summary>
public static class SaveBench
{
    public static int Run(string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "carom-savebench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "GameData.save");
        try
        {
            var data = new GameData { Money = 123456, TotalLevel = 300, EarnedGuns = new List<string> { "pistol", "shotgun", "ak47", "axe", "mac10", "shuriken", "laser", "revolver", "bazooka" } };
            // A second list with the same strings, so the two fields do not share one list object.
            data.UnlockedGuns = new List<string>(data.EarnedGuns);

            Report("encode (bytes only)", 2000, () => GameDataStream.Write(data));
            var bytes = GameDataStream.Write(data);
            Report("decode (bytes only)", 2000, () => GameDataStream.Read(bytes));
            Report("save to disk (temp file, flush, rename)", 200, () => GameDataFile.Save(path, data));
            Report("load from disk", 2000, () => GameDataFile.Load(path));

            var hostile = Path.Combine(dir, "hostile.save");
            Report("refuse a list declaring 2e9 slots", 500, () =>
            {
                // The write is inside the timed action, so this figure covers writing the file as
                // well as refusing it.
                File.WriteAllBytes(hostile, Hostile);
                GameDataFile.Load(hostile);
            });
            Console.WriteLine($"save file size: {bytes.Length} bytes");
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static readonly byte[] Hostile = MakeHostile();

    static byte[] MakeHostile()
    {
        var d = new GameData();
        var w = new Carom.Engine.Serialization.NrbfClassWriter(GameDataStream.ClassName, "x")
            .Int32("<Level>k__BackingField", 0).Int32("<TotalLevel>k__BackingField", 0).Int32("<Money>k__BackingField", 100)
            .Boolean("<InAppReviewCompleted>k__BackingField", false).Boolean("<SoundOff>k__BackingField", false)
            .Boolean("<HapticOff>k__BackingField", false).Boolean("<IsGDPRCountry>k__BackingField", false)
            .String("<ActiveGun>k__BackingField", d.ActiveGun).Int32("<LastUnlockedLevel>k__BackingField", 0)
            .StringList("<EarnedGuns>k__BackingField", d.EarnedGuns, 2_000_000_000, 1)
            .StringList("<UnlockedGuns>k__BackingField", d.UnlockedGuns, 4, 1);
        return w.ToArray();
    }

    static void Report(string what, int runs, Action action)
    {
        // One untimed call first, to keep compilation and first-use costs out of the figures.
        action();
        var times = new double[runs];
        // Read after the times array is allocated, so that array is not counted; allocations made
        // on other threads are not seen.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            action();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        long alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / runs;
        Array.Sort(times);
        // Needs the sorted order: with 2000 runs the median is element 1000, the upper of the two
        // middle ones, and the last element is the maximum.
        Console.WriteLine($"{what}: median {times[runs / 2]:F3} ms, max {times[^1]:F3} ms, {alloc / 1024.0:F1} KiB allocated per call");
    }
}
