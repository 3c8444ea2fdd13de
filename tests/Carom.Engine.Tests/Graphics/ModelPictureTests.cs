/*
 * Checks how a model becomes a small picture for the UI. ModelPicture collects the visible meshes
 * with their poses, measures their bounds and builds a projection that fits a box into the
 * picture; an Image whose sprite name is registered with ModelPictures then draws that picture.
 * The first two tests work on detached objects, while the last one builds its own Runtime and
 * shuts it down at the end.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Tests.UI;
using Carom.Engine.UI;

namespace Carom.Engine.Tests.Graphics;

public sealed class ModelPictureTests
{
    /// <summary>
    /// The cube reaches 0.1 to each side of its centre, which gives the bounds expected later.
    /// </summary>
    static SceneObject Part(string name, Transform parent, Vector3 at, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(0.2f, 0.2f, 0.2f), 0.1f);
        o.AddComponent<MeshRenderer>().Material = new Material(color);
        return o;
    }

    [Fact]
    public void Parts_AreTheShownMeshes_PosedInTheModelsOwnFrameAndTurned()
    {
        // A detached template standing away from the origin: where it stands does not move its picture.
        var model = new SceneObject("Gun");
        model.Transform.Position = new Vector3(5f, 2f, 0f);
        var front = Part("Front", model.Transform, new Vector3(0f, 0f, 1f), Color.Red);
        // Three ways of being hidden follow: an inactive object, a disabled renderer and an
        // inactive parent. None of them may add a part.
        Part("Hidden", model.Transform, Vector3.Zero, Color.Blue).SetActive(false);
        Part("Off", model.Transform, Vector3.Zero, Color.Blue).GetComponent<MeshRenderer>()!.Enabled = false;
        var holder = new SceneObject("Holder", model.Transform);
        holder.SetActive(false);
        Part("UnderHidden", holder.Transform, Vector3.Zero, Color.Blue);

        // A quarter turn about y takes the model's +z to +x.
        var picture = new ModelPicture(model, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var part = Assert.Single(picture.Parts());
        Assert.Same(front.GetComponent<MeshFilter>()!.Mesh, part.Mesh);
        Assert.Equal(Color.Red, part.Material.Color);
        // Transforming the origin by the pose gives the part's centre. It is (1, 0, 0), with no
        // trace of the model's position (5, 2, 0).
        var centre = Vector3.Transform(Vector3.Zero, part.Pose);
        Assert.Equal(1f, centre.X, 4);
        Assert.Equal(0f, centre.Y, 4);
        Assert.Equal(0f, centre.Z, 4);
        var (min, max) = ModelPicture.BoundsOf(picture.Parts());
        // The centre at x = 1 minus and plus the cube's half size of 0.1.
        Assert.Equal(0.9f, min.X, 4);
        Assert.Equal(1.1f, max.X, 4);
    }

    [Theory]
    [InlineData(4f, 1f)] // wider than the picture: the width fills it
    [InlineData(1f, 2f)] // taller: the height fills it
    public void Projection_FitsTheBoxWithItsMargin_KeepingItsProportions(float w, float h)
    {
        var picture = new ModelPicture(new SceneObject("M"), Quaternion.Identity, 512, 320) { Margin = 0.1f };
        // The box is centred on (3, -1, 2.5), so the projection has to move it as well as scale
        // it.
        var box = (new Vector3(3f - w / 2, -1f - h / 2, 2f), new Vector3(3f + w / 2, -1f + h / 2, 3f));
        var p = picture.Projection(box);
        Vector3 Clip(Vector3 v) => Vector3.Transform(v, p);
        var lo = Clip(box.Item1);
        var hi = Clip(box.Item2);
        Assert.Equal(0f, (lo.X + hi.X) / 2, 4);
        Assert.Equal(0f, (lo.Y + hi.Y) / 2, 4);
        // The limiting side spans 80% of the picture; the other keeps the box's shape in pixels.
        float spanX = (hi.X - lo.X) / 2 * 512, spanY = (hi.Y - lo.Y) / 2 * 320;
        Assert.Equal(0.8f, MathF.Max(spanX / 512, spanY / 320), 4);
        Assert.Equal(w / h, spanX / spanY, 3);
        Assert.InRange(lo.Z, -1f, 1f);
        // The larger z must not come out nearer, and both ends stay inside the clip range.
        Assert.InRange(hi.Z, lo.Z, 1f);
    }

    [Fact]
    public void Image_WhoseSpriteNamesAPicture_DrawsThePicture_OthersDrawAsBefore()
    {
        var rt = new Runtime(new RuntimeOptions { StoragePath = Path.GetTempPath() });
        var canvas = UiBuild.Canvas(rt.Scenes.CreateEmpty("UI"));
        rt.GetSystem<ModelPictures>().Register("Shop/thing", new ModelPicture(new SceneObject("Thing"), Quaternion.Identity));
        var shown = UiBuild.Rect(canvas.Transform, "Shown", UiBuild.Centre, Vector2.Zero, new Vector2(100, 60)).SceneObject.AddComponent<Image>();
        shown.Sprite = "Shop/thing";
        var plain = UiBuild.Rect(canvas.Transform, "Plain", UiBuild.Centre, Vector2.Zero, new Vector2(100, 60)).SceneObject.AddComponent<Image>();
        // This name is not registered, so the image falls back to a plain rectangle in its own
        // colour.
        plain.Sprite = "Shop/unknown";
        plain.Color = Color.Blue;
        var painter = new RecordingPainter();
        canvas.Draw(painter);
        // The first image never sets a colour, so its picture is drawn with white, the default.
        Assert.Equal(new[] { $"picture Thing {Color.White}", $"rect {Color.Blue}" }, painter.Calls);
        rt.Shutdown();
    }
}
