using System.Runtime.InteropServices;

namespace Carom.Engine.Desktop;

/// <summary>
/// Asks X11 whether a display can be opened before the window library tries: without one it
/// crashes the process outright, which no handler can catch. The check's connection stays open
/// until the window is closed: a virtual screen (Xvfb) resets when its last client leaves, and a
/// window opened during that reset found no display and crashed the same way (one run in three
/// of a level played twice in a row on one Xvfb).
/// </summary>
internal sealed partial class DisplayCheck : IDisposable
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    IntPtr display;

    DisplayCheck(IntPtr display) => this.display = display;

    /// <summary>An open connection to the display, held until disposed; null when there is no display.</summary>
    public static DisplayCheck? Open()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayCheck(IntPtr.Zero);
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new DisplayCheck(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
