using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Raylib_cs;
using Color = Carom.Engine.Graphics.Color;
using RlColor = Raylib_cs.Color;

namespace Carom.Engine.Desktop;

// Pictures of models (the gun shop's tiles, the gun unlocked screen): each one is rendered once
// into its own texture with the scene's lit shader and light, and kept until the renderer goes.
// Registered pictures are rendered ahead, all at once, by the unseen drawing of the scene that
// registered them or else by the next frame's drawing (a few milliseconds each under a software
// renderer, mostly the mipmaps), so the screen that shows them does not stall when it opens; one
// drawn before its turn is rendered there and then.
public sealed unsafe partial class SceneRenderer
{
    readonly Dictionary<ModelPicture, RenderTexture2D> pictures = new(ReferenceEqualityComparer.Instance);

    int preparedVersion = -1;
    bool picturesWarmed;

    /// <summary>
    /// Renders a throwaway picture (a small box) once, early: the first picture of a size pays
    /// for the driver's first mipmaps of that size (about 100 ms under a software renderer), which
    /// belongs under the loading screen and not on the main screen's first frame.
    /// </summary>
    void WarmPictures()
    {
        if (picturesWarmed) return;
        picturesWarmed = true;
        var target = Raylib.LoadRenderTexture(ModelPicture.DefaultPixelWidth, ModelPicture.DefaultPixelHeight);
        if (target.Id == 0) return;
        var box = MeshBuilder.Box(Vector3.One, 0.5f);
        var parts = new List<PicturePart> { new(box, Matrix4x4.Identity, new Carom.Engine.Graphics.Material(Color.White)) };
        var proj = Matrix4x4.CreateOrthographic(2f, 2f, -2f, 2f);
        RenderParts(parts, proj, target);
        var texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        target.Texture = texture;
        Raylib.UnloadRenderTexture(target);
    }

    /// <summary>
    /// Renders every registered picture that has no texture yet. They come in a batch (the main
    /// screen registers the shop's tiles as it is built, while the loading cover is up); rendered
    /// one a frame they ran on into the first level's first ten frames, 3-6 ms each.
    /// </summary>
    void PreparePictures(Runtime runtime)
    {
        var shelf = runtime.FindSystem<Carom.Engine.UI.ModelPictures>();
        if (shelf == null || shelf.Version == preparedVersion) return;
        foreach (var picture in shelf.All)
            if (!pictures.ContainsKey(picture)) PictureTexture(picture);
        preparedVersion = shelf.Version;
    }

    /// <summary>The picture's texture, rendered now if it has not been; null when it cannot be made.</summary>
    public Texture2D? PictureTexture(ModelPicture picture)
    {
        if (disposed) return null;
        if (pictures.TryGetValue(picture, out var made)) return made.Id == 0 ? null : made.Texture;
        var target = Raylib.LoadRenderTexture(picture.PixelWidth, picture.PixelHeight);
        pictures[picture] = target;
        if (target.Id == 0) return null;
        RenderPicture(picture, target);
        // Shown far smaller than it is drawn (a shop tile): mipmaps keep its edges smooth.
        var texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        target.Texture = texture;
        pictures[picture] = target;
        return texture;
    }

    void RenderPicture(ModelPicture picture, RenderTexture2D target)
    {
        var parts = picture.Parts();
        RenderParts(parts, parts.Count > 0 ? picture.Projection(ModelPicture.BoundsOf(parts)) : default, target);
    }

    void RenderParts(List<PicturePart> parts, Matrix4x4 proj, RenderTexture2D target)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        if (parts.Count > 0)
        {
            var box = ModelPicture.BoundsOf(parts);
            var cam = Camera.Main;
            var light = cam != null && cam.LightDirection.LengthSquared() > 0f ? Vector3.Normalize(cam.LightDirection) : DefaultLight;
            var centre = (box.Min + box.Max) * 0.5f;
            // The eye only turns the faces' normals towards the viewer: straight in front, well back.
            var eye = new Vector3(centre.X, centre.Y, box.Min.Z - 10f);

            BeginView(proj, Matrix4x4.Identity);

            SetVec3(lit, litLightDir, light);
            SetVec3(lit, litLightColor, ToVec3(cam?.LightColor ?? DefaultLightColor));
            SetVec3(lit, litAmbient, ToVec3(cam?.Ambient ?? DefaultAmbient));
            SetVec3(lit, litCamPos, eye);
            foreach (var part in parts)
            {
                var gpu = Upload(part.Mesh);
                if (gpu == null) continue;
                var c = part.Material.Color.ToVector4();
                c.W = 1f;
                Raylib.SetShaderValue(lit, litBase, &c, ShaderUniformDataType.Vec4);
                SetVec3(lit, litEmission, ToVec3(part.Material.Emission));
                float unlit = part.Material.Unlit ? 1f : 0f;
                Raylib.SetShaderValue(lit, litUnlit, &unlit, ShaderUniformDataType.Float);
                Raylib.DrawMesh(gpu.Mesh, litMaterial, Matrix4x4.Transpose(part.Pose));
            }

            EndView();
        }
        Raylib.EndTextureMode();
    }

    // The scene camera's own light, for a picture drawn before any camera exists.
    static readonly Vector3 DefaultLight = Vector3.Normalize(new Vector3(-0.25f, -1f, 0.6f));
    static readonly Color DefaultLightColor = new(0.76f, 0.73f, 0.66f);
    static readonly Color DefaultAmbient = new(0.5f, 0.52f, 0.6f);

    void DisposePictures()
    {
        foreach (var t in pictures.Values) if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        pictures.Clear();
    }
}
