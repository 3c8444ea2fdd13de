using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Carom.Tests.Cli;

/// <summary>The line between the engine, the desktop backend and the game: Raylib is named only by
/// the backend, and a headless run of the game never loads the backend or the native library.</summary>
public sealed class DesktopBackendTests
{
    static readonly string Bin = AppContext.BaseDirectory;

    /// <summary>The names an assembly file references, read from its metadata without loading it.</summary>
    static List<string> ReferencesOf(string file)
    {
        using var pe = new PEReader(File.OpenRead(Path.Combine(Bin, file)));
        var md = pe.GetMetadataReader();
        var names = new List<string>();
        foreach (var h in md.AssemblyReferences) names.Add(md.GetString(md.GetAssemblyReference(h).Name));
        return names;
    }

    [Fact]
    public void OnlyTheBackendReferencesRaylib()
    {
        Assert.Contains("Raylib-cs", ReferencesOf("Carom.Engine.Desktop.dll"));
        Assert.DoesNotContain(ReferencesOf("Carom.Engine.dll"), n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase) || n == "Carom.Engine.Desktop");
        var game = ReferencesOf("carom.dll");
        Assert.Contains("Carom.Engine.Desktop", game);
        Assert.DoesNotContain(game, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Loads the game afresh from the output folder, so what the run loads is its own.</summary>
    sealed class FreshGame(string dir) : AssemblyLoadContext("headless-game", isCollectible: true)
    {
        protected override Assembly? Load(AssemblyName name)
        {
            var path = Path.Combine(dir, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    [Fact]
    public void AHeadlessRun_LoadsNeitherTheBackendNorRaylib()
    {
        var storage = Directory.CreateTempSubdirectory("carom-headless").FullName;
        var game = new FreshGame(Bin);
        try
        {
            var main = game.LoadFromAssemblyPath(Path.Combine(Bin, "carom.dll")).GetType("Carom.Program")!.GetMethod("Main")!;
            var code = (int)main.Invoke(null, new object[] { new[] { "--headless", "--frames", "90", "--storage", storage } })!;

            Assert.Equal(0, code);
            var loaded = game.Assemblies.Select(a => a.GetName().Name!).ToList();
            Assert.Contains("Carom.Engine", loaded);   // the run did run the engine
            Assert.DoesNotContain("Carom.Engine.Desktop", loaded);
            Assert.DoesNotContain("Raylib-cs", loaded);
            if (OperatingSystem.IsLinux())
                Assert.DoesNotContain("raylib", File.ReadAllText("/proc/self/maps"), StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            game.Unload();
            Directory.Delete(storage, true);
        }
    }

    [Theory]
    [InlineData(3f, 4)]
    [InlineData(13.4f, 13)]
    [InlineData(24f, 24)]
    [InlineData(25f, 24)]
    [InlineData(46.5f, 48)]
    [InlineData(48.5f, 64)]
    [InlineData(92f, 96)]
    [InlineData(97f, 112)]
    [InlineData(104f, 112)]
    [InlineData(399f, 400)]
    [InlineData(1000f, 400)]
    public void Fonts_are_loaded_at_few_sizes_and_big_ones_never_smaller_than_drawn(float px, int load)
        => Assert.Equal(load, Carom.Engine.Desktop.RaylibPainter.LoadSize(px));
}
