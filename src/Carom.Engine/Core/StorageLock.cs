namespace Carom.Engine.Core;

/// <summary>
/// Held by the running game on its storage folder, so a second game started on the same folder
/// stops at once instead of saving over the first one's progress. The lock is the operating
/// system's (flock on Unix, a share-none open on Windows): it goes with the process, even when
/// the process is killed, and the empty lock file left in the folder means nothing by itself.
/// </summary>
public sealed class StorageLock : IDisposable
{
    public const string FileName = "carom.lock";

    readonly FileStream stream;

    StorageLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock on <paramref name="folder"/> (made if missing), or null when another game holds it.</summary>
    public static StorageLock? TryAcquire(string folder)
    {
        Directory.CreateDirectory(folder);
        try
        {
            return new StorageLock(new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, FileName)))
        {
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
