using System.Runtime.InteropServices;
using System.Text;

namespace Carom.Engine.Core;

/// <summary>
/// Reads files that someone else may have put in the way: only regular files are opened (a FIFO
/// would block the open, a device like /dev/zero never ends), and never more than a cap. Every
/// refusal is an <see cref="IOException"/> whose message says what was wrong, so callers keep
/// their one catch.
/// </summary>
public static class BoundedFile
{
    public enum Kind { Missing, Regular, Directory, Other }

    /// <summary>What is at the path, following links (a link to a regular file reads as Regular).</summary>
    public static Kind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
            return File.Exists(path) ? Kind.Regular : Directory.Exists(path) ? Kind.Directory : Kind.Missing;
        var status = new Status();
        if (Stat(path, ref status) != 0) return Kind.Missing;
        return (status.Mode & TypeMask) switch
        {
            RegularType => Kind.Regular,
            DirectoryType => Kind.Directory,
            _ => Kind.Other,
        };
    }

    /// <summary>True when nothing is at the path or a regular file is; a FIFO, a device or a folder is not.</summary>
    public static bool IsRegularOrMissing(string path) => KindOf(path) is Kind.Missing or Kind.Regular;

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/>; anything else is refused.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        switch (KindOf(path))
        {
            case Kind.Missing: throw new FileNotFoundException($"{path} does not exist", path);
            case Kind.Directory: throw new IOException($"{path} is a folder, not a file");
            case Kind.Other: throw new IOException($"{path} is not a regular file");
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
        if (fs.Length > maxBytes) throw new IOException($"{path} is {fs.Length} bytes, more than the {maxBytes} bytes allowed");
        var buffer = new byte[(int)fs.Length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = fs.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        // A file that grows while it is read is not read further: what we have is what we use.
        if (read < buffer.Length) Array.Resize(ref buffer, read);
        return buffer;
    }

    /// <summary>The text (UTF-8, a byte-order mark skipped) of a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    // The runtime's own portable stat (the one File.Exists uses): its file type bits are the same
    // on every Unix, unlike libc's struct stat, whose layout differs by architecture.
    const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;

    [StructLayout(LayoutKind.Sequential)]
    unsafe struct Status
    {
        public int Flags;
        public int Mode;
        // The rest of the record (owner, size, times, ...) is not read; room for all of it.
        fixed long rest[32];
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, ref Status status);
}
