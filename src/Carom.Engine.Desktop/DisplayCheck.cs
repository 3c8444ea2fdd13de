using System.Runtime.InteropServices;

namespace Carom.Engine.Desktop;

/// <summary>
/// Asks X11 whether a display can be opened before the window library tries: without one it
/// crashes the process outright, which no handler can catch.
/// </summary>
internal static partial class DisplayCheck
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
