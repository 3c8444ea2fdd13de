using System.Numerics;
using Carom.Catalogue;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.UI;
using Carom.Templates;
using Carom.Tests.Flow;

namespace Carom.Tests.Weapons;

/// <summary>The guns' pictures, drawn from their own models for the shop and the unlock screen.</summary>
public sealed class GunPicturesTests
{
    [Fact]
    public void EveryShippedGunWithAModel_GetsItsPicture_LongOnesFromTheSide_TheShurikenFromTheFront()
    {
        var catalogue = CatalogueFile.Load(CatalogueFile.DefaultPath);
        var rt = new Runtime(new RuntimeOptions { StoragePath = Path.GetTempPath() });
        try
        {
            var pictures = rt.GetSystem<ModelPictures>();
            var sprites = rt.GetSystem<Sprites>();
            Carom.UI.GamePictures.Register(sprites);
            GunPictures.Register(rt, catalogue);
            var templates = GameTemplates.Of(rt);
            foreach (var gun in catalogue.Guns)
            {
                if (!templates.Has(gun.GunPrefabName))
                {
                    // Not built yet: the drawn gun icon stands in until its template exists.
                    Assert.False(pictures.TryGet(gun.ShopSprite, out _));
                    Assert.True(sprites.Has(gun.ShopSprite), gun.GunName);
                    continue;
                }
                Assert.True(pictures.TryGet(gun.ShopSprite, out var picture), gun.GunName);
                var (min, max) = ModelPicture.BoundsOf(picture.Parts());
                var size = max - min;
                // Seen from the side a gun is longer than it is tall; the shuriken's star is square.
                if (gun.GunName == "shuriken") Assert.InRange(size.X / size.Y, 0.7f, 1.4f);
                else if (gun.GunName is not "mac10") Assert.True(size.X > size.Y, $"{gun.GunName} is seen end-on");
                // Only the model draws: nothing of the gun's markers or effects has a mesh.
                Assert.NotEmpty(picture.Parts());
            }
        }
        finally { rt.Shutdown(); }
    }

    [Fact]
    public void UnlockScreen_ShowsTheShopsPictureOfEachGun()
    {
        using var h = new FlowHarness(guns: new[] { "pistol", "ak47", "bazooka", "laser", "axe", "mac10", "revolver", "shotgun", "shuriken" });
        var ui = h.Lc.UnlockedUIController;
        var shown = new[] { (ui.Ak47, "ak47"), (ui.Bazooka, "bazooka"), (ui.Laser, "laser"), (ui.Axe, "axe"), (ui.Mac10, "mac10"),
            (ui.Revolver, "revolver"), (ui.Shotgun, "shotgun"), (ui.Shuriken, "shuriken") };
        foreach (var (model, gun) in shown)
            Assert.Equal(h.Catalogue.FindGun(gun)!.ShopSprite, model.GetComponent<Image>()!.Sprite);
        Assert.True(h.Rt.GetSystem<ModelPictures>().TryGet("Shop/ak47", out _));
    }
}
