using Carom.Engine.Core;
using Carom.Engine.Serialization;

namespace Carom.Models;

/// <summary>
/// The save file on disk. Saving writes a temporary file of its own beside it (a fresh name each
/// time, created exclusively, so two writers never share one and a link planted there is never
/// written through) and renames it over the old one, so a crash or a full disk mid-save leaves the
/// previous save whole. Loading never fails: no file starts a new record; anything that is not a
/// readable record (damaged bytes, a FIFO, a folder) is moved aside as "GameData.save.damaged" (the
/// newest one only; when something that is no file holds that name, the next free
/// "GameData.save.damaged.N") and a new record starts. Failures are not shown to the player; one
/// line goes to standard error for whoever looks.
/// </summary>
public static class GameDataFile
{
    public const string TempSuffix = ".tmp";
    public const string DamagedSuffix = ".damaged";

    /// <summary>What loading found.</summary>
    public readonly record struct LoadResult(GameData Data, bool IsNew, string? Problem);

    /// <summary>Opens a new temporary file for writing, never one that exists (tests pass their own to make a write fail halfway).</summary>
    internal static Stream OpenTemp(string path) =>
        new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);

    /// <summary>A temporary name no other save uses: "GameData.save.&lt;random&gt;.tmp".</summary>
    static string NewTempPath(string path) => $"{path}.{Guid.NewGuid():N}{TempSuffix}";

    public static LoadResult Load(string path)
    {
        var kind = BoundedFile.KindOf(path);
        if (kind == BoundedFile.Kind.Missing) return new LoadResult(new GameData(), true, null);
        string problem;
        if (kind == BoundedFile.Kind.Directory) problem = "it is a folder";
        else if (kind == BoundedFile.Kind.Other) problem = "it is not a regular file";
        else
        {
            try
            {
                var data = GameDataStream.Read(BoundedFile.ReadAllBytes(path, NrbfSafeReader.DefaultMaxBytes));
                Repair(data);
                return new LoadResult(data, false, null);
            }
            catch (NrbfFormatException e) { problem = e.Message; }
            catch (IOException e) { problem = e.Message; }
            catch (UnauthorizedAccessException e) { problem = e.Message; }
        }

        var kept = MoveAside(path, kind);
        Console.Error.WriteLine(kept != null
            ? $"carom: the save file could not be read ({problem}); it was kept as {Path.GetFileName(kept)} and a new game starts"
            : $"carom: the save file could not be read ({problem}) and could not be kept aside; a new game starts, and its first save replaces the file");
        return new LoadResult(new GameData(), true, problem);
    }

    /// <summary>Fills what the game cannot run without. Done in memory only: the file keeps what it had until the next save.</summary>
    public static void Repair(GameData data)
    {
        if (data.EarnedGuns == null || data.EarnedGuns.Count == 0) data.EarnedGuns = new List<string> { GameData.DefaultGun };
        if (data.UnlockedGuns == null || data.UnlockedGuns.Count == 0) data.UnlockedGuns = new List<string> { GameData.DefaultGun };
        // One list object behind both members would make an unlock show up as earned.
        if (ReferenceEquals(data.EarnedGuns, data.UnlockedGuns)) data.UnlockedGuns = new List<string>(data.EarnedGuns);
        if (string.IsNullOrEmpty(data.ActiveGun)) data.ActiveGun = GameData.DefaultGun;
    }

    /// <summary>Where the unreadable save went, or null when it could not be kept.</summary>
    static string? MoveAside(string path, BoundedFile.Kind kind)
    {
        bool folder = kind == BoundedFile.Kind.Directory;
        for (int i = 0; i < 10; i++)
        {
            var aside = path + DamagedSuffix + (i == 0 ? "" : "." + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var there = BoundedFile.KindOf(aside);
            // The newest damaged file replaces an older one; anything else at a name is left alone.
            if (folder ? there != BoundedFile.Kind.Missing : there is BoundedFile.Kind.Directory or BoundedFile.Kind.Other) continue;
            try
            {
                if (folder) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: true);
                return aside;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Could not move it: a copy still keeps the player's bytes before the new record replaces them.
                if (kind != BoundedFile.Kind.Regular) continue;
                try
                {
                    File.Copy(path, aside, overwrite: true);
                    return aside;
                }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            }
        }
        return null;
    }

    /// <summary>Writes the record; returns false (and leaves the old file as it was) when the write fails.</summary>
    public static bool Save(string path, GameData data) => Save(path, data, OpenTemp);

    internal static bool Save(string path, GameData data, Func<string, Stream> openTemp)
    {
        var temp = NewTempPath(path);
        try
        {
            var bytes = GameDataStream.Write(data);
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var s = openTemp(temp))
            {
                s.Write(bytes, 0, bytes.Length);
                if (s is FileStream fs) fs.Flush(flushToDisk: true);
                else s.Flush();
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"carom: the game could not be saved ({e.Message}); the previous save is kept");
            try { File.Delete(temp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    /// <summary>
    /// Removes temporary files that saves killed mid-write left beside the save. Only the game
    /// that holds the storage folder's lock calls it: no other save can be writing one then.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return;
        var name = Path.GetFileName(path);
        foreach (var f in Directory.EnumerateFiles(dir, name + "*" + TempSuffix))
        {
            var rest = Path.GetFileName(f)[name.Length..];
            if (rest != TempSuffix && !(rest.Length == 1 + 32 + TempSuffix.Length && rest[0] == '.')) continue;
            try { File.Delete(f); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Deletes the save file; no error when there is none or it cannot be deleted.</summary>
    public static void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
