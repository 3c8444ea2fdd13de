using Carom.Engine.Serialization;

namespace Carom.Models;

/// <summary>
/// The save file on disk. Saving writes a temporary file beside it and renames it over the old
/// one, so a crash or a full disk mid-save leaves the previous save whole. Loading never fails:
/// no file starts a new record; a file that is not a readable record is moved aside as
/// "GameData.save.damaged" (kept for the player, the newest one only) and a new record starts.
/// Failures are not shown to the player; one line goes to standard error for whoever looks.
/// </summary>
public static class GameDataFile
{
    public const string TempSuffix = ".tmp";
    public const string DamagedSuffix = ".damaged";

    /// <summary>What loading found.</summary>
    public readonly record struct LoadResult(GameData Data, bool IsNew, string? Problem);

    /// <summary>Opens the temporary file for writing (tests pass their own to make a write fail halfway).</summary>
    static Stream OpenTemp(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough);

    public static LoadResult Load(string path)
    {
        if (!File.Exists(path)) return new LoadResult(new GameData(), true, null);
        string problem;
        try
        {
            var data = GameDataStream.Read(NrbfSafeReader.ReadFileCapped(path));
            Repair(data);
            return new LoadResult(data, false, null);
        }
        catch (NrbfFormatException e) { problem = e.Message; }
        catch (IOException e) { problem = e.Message; }
        catch (UnauthorizedAccessException e) { problem = e.Message; }

        Console.Error.WriteLine($"carom: the save file could not be read ({problem}); it was kept as {Path.GetFileName(path)}{DamagedSuffix} and a new game starts");
        MoveAside(path);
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

    static void MoveAside(string path)
    {
        var damaged = path + DamagedSuffix;
        try
        {
            File.Move(path, damaged, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Could not move it: a copy still keeps the player's bytes before the new record replaces them.
            try { File.Copy(path, damaged, overwrite: true); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Writes the record; returns false (and leaves the old file as it was) when the write fails.</summary>
    public static bool Save(string path, GameData data) => Save(path, data, OpenTemp);

    internal static bool Save(string path, GameData data, Func<string, Stream> openTemp)
    {
        var temp = path + TempSuffix;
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

    /// <summary>Deletes the save file; no error when there is none or it cannot be deleted.</summary>
    public static void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
