using System.Runtime.InteropServices;

namespace Carom.Engine.Desktop;

/// <summary>
/// Every left-button press and release the X server delivers, in order, read from X Input 2's raw
/// events on its own display connection. Raylib keeps only the button's state at each frame, so a
/// press and release that both arrive between two frames (a quick click while a frame takes 50 ms
/// or more) left no trace there. Raw events carry no window, so the caller takes them only while
/// the game's window has focus and the cursor is over it. Null from <see cref="TryOpen"/> when
/// there is no X display or no X Input 2 (Wayland without X, Windows): the caller falls back.
/// </summary>
sealed unsafe class X11RawClicks : IDisposable
{
    const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";
    const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;
    const int LeftButton = 1;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLen;
        public byte* Mask;
    }

    // XEvent is a union of 24 longs; the generic event cookie is read from its start.
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    struct XEvent
    {
        public int Type;
        public int Pad;
        public ulong Serial;
        public int SendEvent;
        public int Pad2;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public int Pad3;
        public IntPtr Data;
    }

    [DllImport(LibX11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)] static extern int XPending(IntPtr display);
    [DllImport(LibX11)] static extern int XNextEvent(IntPtr display, XEvent* ev);
    [DllImport(LibX11)] static extern int XGetEventData(IntPtr display, XEvent* cookie);
    [DllImport(LibX11)] static extern void XFreeEventData(IntPtr display, XEvent* cookie);
    [DllImport(LibX11)] static extern int XFlush(IntPtr display);
    [DllImport(LibXi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);

    IntPtr display;
    readonly int opcode;

    X11RawClicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public static X11RawClicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // 2.1 or later: raw events reach the root window even while another client holds a grab
            // (the window under the pointer grabs it implicitly from each press to its release).
            int major = 2, minor = 2;
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0 || XIQueryVersion(d, ref major, ref minor) != 0)
            {
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            for (int i = 0; i < 4; i++) bits[i] = 0;
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11RawClicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Hands every left-button change received since the last call to the callback, oldest first.</summary>
    public void Drain(Action<bool> change)
    {
        if (display == IntPtr.Zero) return;
        XEvent ev;
        while (XPending(display) > 0)
        {
            XNextEvent(display, &ev);
            if (ev.Type != GenericEvent || ev.Extension != opcode) continue;
            if (XGetEventData(display, &ev) == 0) continue;
            try
            {
                // XIRawEvent: the button number ("detail") follows the time, device and source ids.
                int detail = *(int*)((byte*)ev.Data + 56);
                if (detail != LeftButton) continue;
                if (ev.EvType == XIRawButtonPress) change(true);
                else if (ev.EvType == XIRawButtonRelease) change(false);
            }
            finally { XFreeEventData(display, &ev); }
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }
}
