using System.Diagnostics;
using System.Runtime.InteropServices;
using Carom.Engine.Desktop;

namespace Carom.Tests.Cli;

/// <summary>
/// The window's display check holds its X connection until the window is open. An X server whose
/// last client leaves resets itself (dropping new connections meanwhile): when the check closed its
/// connection at once, GLFW's own connection a moment later landed in that reset about one launch
/// in ten under load, and raylib then crashed. A reset forgets every atom the clients made, which
/// is how this test sees one. It needs Xvfb (the windowed smoke test installs it).
/// </summary>
public sealed class DisplayCheckTests
{
    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] static extern nuint XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);

    [Fact]
    public void TheCheckHoldsTheDisplay_SoTheServerDoesNotResetBeforeTheWindowConnects()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb")) return;
        using var server = XServer.Start();

        // Without a held connection the server resets when its last client leaves.
        MakeAtom(server.Name, "CAROM_UNHELD");
        Assert.False(AtomSurvives(server.Name, "CAROM_UNHELD"), "an X server with no client left resets");

        using (var held = DisplayCheck.Open(server.Name))
        {
            Assert.NotNull(held);
            MakeAtom(server.Name, "CAROM_HELD");
            Assert.True(AtomSurvives(server.Name, "CAROM_HELD"), "no reset while the check holds its connection");
        }
        Assert.Null(DisplayCheck.Open(":" + (server.Number + 1000)));
    }

    static void MakeAtom(string display, string name)
    {
        var d = XOpenDisplay(display);
        Assert.NotEqual(IntPtr.Zero, d);
        Assert.NotEqual((nuint)0, XInternAtom(d, name, 0));
        XCloseDisplay(d);
        Thread.Sleep(300); // the server reads the close before anyone else connects
    }

    static bool AtomSurvives(string display, string name)
    {
        IntPtr d = IntPtr.Zero;
        for (int i = 0; i < 40 && d == IntPtr.Zero; i++)
        {
            d = XOpenDisplay(display);
            if (d == IntPtr.Zero) Thread.Sleep(50);
        }
        Assert.NotEqual(IntPtr.Zero, d);
        bool survives = XInternAtom(d, name, 1) != 0;
        XCloseDisplay(d);
        Thread.Sleep(300);
        return survives;
    }

    /// <summary>An Xvfb of the test's own on a free display number, stopped when disposed.</summary>
    sealed class XServer : IDisposable
    {
        readonly Process process;
        public readonly int Number;
        public string Name => ":" + Number;

        XServer(Process process, int number) => (this.process, Number) = (process, number);

        public static XServer Start()
        {
            for (int n = 300 + Environment.ProcessId % 500; ; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock")) continue;
                var p = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", $":{n} -nolisten tcp -screen 0 64x64x24")
                    { RedirectStandardError = true, RedirectStandardOutput = true })!;
                var server = new XServer(p, n);
                for (int i = 0; i < 100 && !p.HasExited; i++)
                {
                    if (File.Exists($"/tmp/.X11-unix/X{n}")) { Thread.Sleep(200); return server; }
                    Thread.Sleep(50);
                }
                server.Dispose(); // lost the number to another server: the next one
            }
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit(5000);
            process.Dispose();
        }
    }
}
