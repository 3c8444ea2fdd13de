using System.Runtime.InteropServices;

namespace Carom.Engine.Desktop;

/// <summary>
/// Opens the X display before the window library does: without one, raylib's window set-up goes on
/// after GLFW fails and crashes the process (SIGSEGV), which no handler can catch. The connection is
/// held until the window has opened. An X server with no client left resets itself, and while it
/// resets it drops new connections: closing this check's connection at once made GLFW's own, a
/// moment later, land in that reset about one launch in ten under load.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>A connection to the display (null when none can be made); dispose it once the window is open.</summary>
    public static Connection? Open(string? display = null)
    {
        if (!OperatingSystem.IsLinux()) return new Connection(IntPtr.Zero);
        if (display == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            // A server that another program just left may be resetting: a few tries over a second.
            for (int attempt = 0; attempt < 20; attempt++)
            {
                var d = XOpenDisplay(display);
                if (d != IntPtr.Zero) return new Connection(d);
                Thread.Sleep(50);
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public sealed class Connection : IDisposable
    {
        IntPtr display;

        internal Connection(IntPtr display) => this.display = display;

        public void Dispose()
        {
            if (display != IntPtr.Zero) XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }
}
