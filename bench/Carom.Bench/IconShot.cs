using Carom.Engine.Desktop;
using Carom.Engine.UI;
using Carom.UI;
using Raylib_cs;
using Color = Carom.Engine.Graphics.Color;

namespace Carom.Bench;

/// <summary>
/// Draws the game's icon (its logo on the night-blue tile of the loading screen) in a 256 x 256
/// window and writes carom.png and carom.ico (256, 64, 48, 32 and 16 pixels, each a PNG inside the
/// icon file) into a folder: `icon DIR`. The package ships the two files from src/Carom/icon/.
/// Needs a display (xvfb-run on a server).
/// </summary>
public static class IconShot
{
    static readonly int[] Sizes = { 256, 64, 48, 32, 16 };

    public static int Run(string[] args)
    {
        string dir = Path.GetFullPath(args.Length > 0 ? args[0] : ".");
        Directory.CreateDirectory(dir);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(256, 256, "Carom icon");
        var sprites = new Sprites();
        GamePictures.Register(sprites);
        sprites.TryGet("logo", out var logo);
        var painter = new RaylibPainter();
        Raylib.BeginDrawing();
        // A full square tile: a window's corners cannot be made see-through everywhere.
        painter.Rect(new UiRect(0, 0, 256, 256), Color.FromHex("#141A2E"));
        logo(painter, new UiRect(28, 36, 200, 184), Color.White);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();

        var pngs = new List<byte[]>();
        foreach (int size in Sizes)
        {
            var copy = Raylib.ImageCopy(image);
            if (size != 256) Raylib.ImageResize(ref copy, size, size);
            string path = Path.Combine(dir, size == 256 ? "carom.png" : $"carom-{size}.png");
            Raylib.ExportImage(copy, path);
            Raylib.UnloadImage(copy);
            pngs.Add(File.ReadAllBytes(path));
            if (size != 256) File.Delete(path);
        }
        Raylib.UnloadImage(image);
        Raylib.CloseWindow();
        File.WriteAllBytes(Path.Combine(dir, "carom.ico"), Ico(pngs));
        Console.WriteLine($"wrote {Path.Combine(dir, "carom.png")} and carom.ico ({string.Join(", ", Sizes)} px)");
        return 0;
    }

    /// <summary>An icon file whose images are PNGs: a 6-byte header, a 16-byte entry per image, the images.</summary>
    static byte[] Ico(List<byte[]> pngs)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((short)0);
        w.Write((short)1);
        w.Write((short)pngs.Count);
        int offset = 6 + 16 * pngs.Count;
        for (int i = 0; i < pngs.Count; i++)
        {
            int size = Sizes[i];
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((short)1);
            w.Write((short)32);
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var p in pngs) w.Write(p);
        w.Flush();
        return ms.ToArray();
    }
}
