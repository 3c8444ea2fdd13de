using Raylib_cs;

namespace Carom.Engine.Desktop;

/// <summary>
/// Tells whether a screenshot shows a picture or nothing (one flat colour, or no file). Reads the
/// PNG with the drawing library's image loader, which needs no window. The windowed smoke test
/// asks it, through the game's `--check-png FILE`.
/// </summary>
public static class PngCheck
{
    public readonly record struct Result(bool Ok, string Message);

    public static Result Check(string path)
    {
        if (!File.Exists(path)) return new Result(false, $"no screenshot at \"{path}\"");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        try
        {
            if (image.Width <= 0 || image.Height <= 0) return new Result(false, $"\"{path}\" is not a readable PNG");
            // Sample a grid; quantise to 5 bits a channel so noise-free gradients still count as colours.
            var counts = new Dictionary<int, int>();
            int step = Math.Max(1, Math.Min(image.Width, image.Height) / 120), samples = 0;
            for (int y = 0; y < image.Height; y += step)
                for (int x = 0; x < image.Width; x += step)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    int key = (c.R >> 3) << 10 | (c.G >> 3) << 5 | (c.B >> 3);
                    counts[key] = counts.TryGetValue(key, out var n) ? n + 1 : 1;
                    samples++;
                }
            int dominant = counts.Values.Max();
            double share = (double)dominant / samples;
            string size = $"{image.Width} x {image.Height}";
            if (counts.Count < 4 || share > 0.995)
                return new Result(false, $"\"{path}\" ({size}) is blank: {counts.Count} colours, one covers {share:P1}");
            return new Result(true, $"\"{path}\" ({size}) shows a picture: {counts.Count} colours, the commonest covers {share:P1}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
