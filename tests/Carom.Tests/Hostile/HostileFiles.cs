using System.Runtime.InteropServices;

namespace Carom.Tests.Hostile;

/// <summary>Things a careless or hostile user leaves where the game expects a plain file.</summary>
public static class HostileFiles
{
    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A named pipe with no writer: opening it for reading blocks until someone writes.</summary>
    public static void MakeFifo(string path)
    {
        if (mkfifo(path, 0b110_110_000) != 0) throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
    }

    /// <summary>
    /// Runs <paramref name="action"/> beside a FIFO and says whether it finished. If it is stuck in
    /// the FIFO's open, a writer comes and goes so the stuck thread ends instead of hanging the run.
    /// </summary>
    public static bool FinishesBeside(string fifo, Action action)
    {
        var task = Task.Run(action);
        if (task.Wait(TimeSpan.FromSeconds(10))) return true;
        using (new FileStream(fifo, FileMode.Open, FileAccess.Write)) { }
        task.Wait(TimeSpan.FromSeconds(10));
        return false;
    }
}
