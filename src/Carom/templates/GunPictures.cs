using System.Numerics;
using Carom.Catalogue;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.UI;
using static Carom.UI.Widgets;

namespace Carom.Templates;

/// <summary>
/// The guns' pictures for the gun shop and the gun unlocked screen, drawn from each catalogue
/// gun's own template (rendered once in the window, lit like the game), so a new gun gets its
/// picture with its model. A gun whose template is not built yet shows the drawn gun icon.
/// </summary>
internal static class GunPictures
{
    // A gun's model holds its grip at the origin with the barrel along +z. A long one reads best
    // from the side, the muzzle to the right; one about as wide as it is long (the shuriken) from
    // the front, from the blade's side (its grip behind it). Both views are tipped a little towards
    // the viewer.
    static readonly Quaternion SideView =
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * MathUtil.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 70f * MathUtil.Deg2Rad);
    static readonly Quaternion FrontView =
        Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * MathUtil.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 195f * MathUtil.Deg2Rad);

    /// <summary>The picture of a gun's model, from the side or, for a flat one, from the front.</summary>
    public static ModelPicture PictureOf(SceneObject model)
    {
        var (min, max) = ModelPicture.BoundsOf(new ModelPicture(model, Quaternion.Identity).Parts());
        var size = Vector3.Max(max - min, Vector3.Zero);
        return new ModelPicture(model, size.X >= 0.8f * size.Z ? FrontView : SideView);
    }

    /// <summary>Gives every catalogue gun's shop sprite its picture in this runtime.</summary>
    public static void Register(Runtime runtime, LevelScriptableObject catalogue)
    {
        var pictures = runtime.GetSystem<ModelPictures>();
        var sprites = runtime.GetSystem<Sprites>();
        var templates = GameTemplates.Of(runtime);
        foreach (var gun in catalogue.Guns)
        {
            if (templates.Has(gun.GunPrefabName)) pictures.Register(gun.ShopSprite, PictureOf(templates.Get(gun.GunPrefabName)));
            else if (!sprites.Has(gun.ShopSprite) && sprites.TryGet("gun", out var icon)) sprites.Register(gun.ShopSprite, icon);
        }
    }

    /// <summary>A hidden picture of one gun for the gun unlocked screen's stage.</summary>
    public static SceneObject Build(string name, Transform parent, string sprite)
    {
        var picture = Rect(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 206f));
        var image = Fill(picture, Color.White);
        image.Sprite = sprite;
        image.RaycastTarget = false;
        picture.SetActive(false);
        return picture;
    }
}
