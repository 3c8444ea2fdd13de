using System.Runtime.InteropServices;

namespace Carom.Engine.Desktop;

/// <summary>What the window's OpenGL context reports about itself (Raylib does not say).</summary>
static class GlInfo
{
    const int GlSamples = 0x80A9;
    const int GlRenderer = 0x1F01;

    [DllImport("libGL.so.1", EntryPoint = "glGetIntegerv")] static extern void GetIntegervLinux(int name, out int value);
    [DllImport("opengl32.dll", EntryPoint = "glGetIntegerv")] static extern void GetIntegervWindows(int name, out int value);
    [DllImport("libGL.so.1", EntryPoint = "glGetString")] static extern IntPtr GetStringLinux(int name);
    [DllImport("opengl32.dll", EntryPoint = "glGetString")] static extern IntPtr GetStringWindows(int name);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")] static extern void FlushLinux();
    [DllImport("opengl32.dll", EntryPoint = "glFlush")] static extern void FlushWindows();
    static bool cannotFlush;

    /// <summary>Hands what was drawn to the renderer now (a software renderer starts rasterising on
    /// its own threads while the frame goes on); nothing when the call is not to be had.</summary>
    public static void Flush()
    {
        if (cannotFlush) return;
        try
        {
            if (OperatingSystem.IsWindows()) FlushWindows();
            else FlushLinux();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            cannotFlush = true;
        }
    }

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)", a card's name); empty when it cannot be asked.</summary>
    public static string Renderer()
    {
        try
        {
            var p = OperatingSystem.IsWindows() ? GetStringWindows(GlRenderer) : GetStringLinux(GlRenderer);
            return Marshal.PtrToStringAnsi(p) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Whether the renderer draws on the processor (Mesa's llvmpipe, softpipe, swrast; Windows' GDI Generic).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);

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
