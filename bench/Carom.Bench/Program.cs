/*
 * Looks up the first argument among the registered benchmarks by exact, case-sensitive name and
 * passes the remaining arguments on; the benchmark's return value becomes the exit code.
 */
namespace Carom.Bench;

/// <summary>Benchmarks: `dotnet run --project bench/Carom.Bench -c Release -- NAME` (see README).</summary>
public static class Program
{
    static readonly Dictionary<string, (string about, Func<string[], int> run)> benches = new(StringComparer.Ordinal);

    public static void Add(string name, string about, Func<string[], int> run) => benches[name] = (about, run);

    public static int Main(string[] args)
    {
        BenchRegistry.RegisterAll();
        if (args.Length == 0 || !benches.TryGetValue(args[0], out var b))
        {
            Console.Error.WriteLine("usage: Carom.Bench NAME [args]; benchmarks:");
            foreach (var (k, v) in benches) Console.Error.WriteLine($"  {k,-12} {v.about}");
            // Asking for the list with no arguments counts as success; an unknown name exits with
            // 2.
            return args.Length == 0 ? 0 : 2;
        }
        return b.run(args[1..]);
    }
}
