using System.Runtime.InteropServices;

namespace Carom.Engine.Desktop;

/// <summary>
/// The left button on Windows, asked of the system once a frame: besides its state now, the system
/// says whether it was pressed since the last question, so a click that began and ended between
/// two frames still counts (as a press and a release). Two such clicks in one frame count as one.
/// </summary>
sealed class Win32Clicks
{
    const int VkLeftButton = 0x01;

    [DllImport("user32.dll")] static extern short GetAsyncKeyState(int key);

    bool down;

    public static Win32Clicks? TryOpen() => OperatingSystem.IsWindows() ? new Win32Clicks() : null;

    public void Drain(Action<bool> change)
    {
        short state = GetAsyncKeyState(VkLeftButton);
        bool now = (state & 0x8000) != 0, pressedSince = (state & 1) != 0;
        if (!down && !now && pressedSince)
        {
            change(true);
            change(false);
        }
        else if (now != down) change(now);
        down = now;
    }
}
