using System.Numerics;
using Carom.Catalogue;
using Carom.Engine.Core;
using Carom.Engine.Desktop;
using Carom.Engine.Graphics;
using Carom.Engine.Hosting;
using Carom.Engine.UI;
using Carom.Templates;

namespace Carom.Bench;

/// <summary>
/// What the guns' pictures cost in a window: the catalogue guns' pictures are registered at frame
/// 60 (the window renders them ahead, one a frame) and nine shop-sized images show them from frame
/// 120. Prints the frames' work: before, the frames that render the pictures, and the frames that
/// draw them. Needs a display (xvfb-run works).
/// </summary>
public static class GunPicturesBench
{
    public static int Run(string[] args)
    {
        const int registerAt = 60, showAt = 120, frames = 300;
        var rt = new Runtime(new RuntimeOptions { Headless = false });
        var scene = rt.Scenes.CreateEmpty("Pictures");
        new SceneObject("Main Camera", scene) { Tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = UiBuild.Canvas(scene);
        var catalogue = CatalogueFile.Load(CatalogueFile.DefaultPath);
        var images = new List<(Image image, string sprite)>();
        for (int i = 0; i < catalogue.Guns.Count; i++)
        {
            var at = new Vector2(-160f + i % 3 * 160f, 200f - i / 3 * 160f);
            var image = UiBuild.Rect(canvas.Transform, "Gun" + i, UiBuild.Centre, at, new Vector2(136f, 84f)).SceneObject.AddComponent<Image>();
            images.Add((image, catalogue.Guns[i].ShopSprite));
        }
        var work = new List<float>();
        int code = DesktopHost.Run(rt, new HostOptions { Frames = frames }, uncapped: true, afterFrame: f =>
        {
            work.Add(rt.Clock.WorkMs);
            if (f == registerAt) GunPictures.Register(rt, catalogue);
            if (f == showAt) foreach (var (image, sprite) in images) image.Sprite = sprite;
        });
        rt.Shutdown();
        if (code != 0) return code;
        static float Median(List<float> xs) { xs.Sort(); return xs[xs.Count / 2]; }
        // work[f - 1] is frame f's; frame registerAt + 1 renders the first picture.
        int pictures = rt.GetSystem<ModelPictures>().Count;
        var rendering = work.GetRange(registerAt, pictures + 1);
        string each = string.Join(" ", rendering.Select(ms => ms.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));
        float before = Median(work.GetRange(10, registerAt - 10));
        float after = Median(work.GetRange(showAt + 2, work.Count - showAt - 2));
        Console.WriteLine($"gun pictures: {pictures} pictures; frame work p50 {before:0.00} ms before, the frames rendering them {each} ms, " +
            $"p50 {after:0.00} ms drawing nine of them");
        return 0;
    }
}
