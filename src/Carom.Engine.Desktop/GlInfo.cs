using System.Runtime.InteropServices;

namespace Carom.Engine.Desktop;

/// <summary>What the window's OpenGL context reports about itself (Raylib does not say).</summary>
static class GlInfo
{
    const int GlSamples = 0x80A9;

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")] static extern void GetIntegervLinux(int name, out int value);
    [DllImport("opengl32.dll", EntryPoint = "glGetIntegerv")] static extern void GetIntegervWindows(int name, out int value);

    /// <summary>Samples per pixel of the window's framebuffer: 0 or 1 without multisampling; -1 when it cannot be asked.</summary>
    public static int Samples()
    {
        try
        {
            int v;
            if (OperatingSystem.IsWindows()) GetIntegervWindows(GlSamples, out v);
            else GetIntegervLinux(GlSamples, out v);
            return v;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }
}
