/*
 * Checks the gun templates of the catalogue and the level gun inside a headless runtime. One
 * theory walks a table of gun names and asserts that each template carries the parts listed there.
 * One fact compares the guns with each other by mesh shape, vertex count, bullet power and blast
 * radius. The last fact puts the level gun in a scene and plays its fire feedback. xUnit builds a
 * new instance for each case, so each gets its own runtime, which Dispose shuts down.
 */
using System.Numerics;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Projectiles;
using Carom.Templates;
using Carom.Weapons;

namespace Carom.Tests.Weapons;

/// <summary>The catalogue guns as the shooter takes them into its hand: each must carry what the
/// shooter and the drag-aim code reach for, or the gun fails only once a player has bought it.</summary>
public sealed class GunTemplateTests : IDisposable
{
    readonly Runtime rt = new(new RuntimeOptions { Headless = true, StoragePath = Path.GetTempPath() });

    public void Dispose() => rt.Shutdown();

    /// <summary>
    /// The last column is the SemiAuto value expected of the gun's controller: true for ak47 and
    /// mac10, which fire bursts.
    /// </summary>
    public static TheoryData<string, Type, bool> Guns => new()
    {
        { "pistol", typeof(PistolController), false },
        { "shotgun", typeof(ShotgunController), false },
        { "ak47", typeof(PistolController), true },
        { "mac10", typeof(PistolController), true },
        { "revolver", typeof(PistolController), false },
        { "axe", typeof(PistolController), false },
        { "shuriken", typeof(PistolController), false },
        { "bazooka", typeof(PistolController), false },
    };

    [Theory]
    [MemberData(nameof(Guns))]
    public void CatalogueGun_HasItsModelBitBarrelMuzzleEffectRoundAndPicture(string name, Type controller, bool semiAuto)
    {
        var gun = GameTemplates.Get("Guns/" + name);
        var drag = gun.GetComponent<DragAimGun>()!;
        Assert.IsType(controller, drag);
        // A drag that is not a PistolController makes the cast null and the result false, so its
        // row must say false.
        Assert.Equal(semiAuto, (drag as PistolController)?.SemiAuto ?? false);

        Assert.NotEmpty(drag.GunModel!.GetComponentsInChildren<MeshFilter>());
        Assert.True(drag.GunBit!.Transform.IsChildOf(drag.GunModel.Transform), "the bit is part of the model");
        Assert.NotNull(drag.Barrel);
        Assert.NotNull(gun.Transform.Find("Effect")?.SceneObject.GetComponent<ParticleEffect>());
        Assert.NotNull(drag.GunFireFeedbacks);
        Assert.NotNull(drag.LaserLinePrefab!.GetComponent<LineRenderer>());
        Assert.NotNull(drag.LaserLineContPrefab!.GetComponent<LineRenderer>());
        var round = drag.Bullet!.GetComponent<BulletController>()!;
        Assert.Equal(Layers.Mask("Wall"), round.LayersForBounce);
        Assert.NotNull(round.HitWallsparticle);
        Assert.NotNull(GunPictures.Build("Picture", new SceneObject("Stage").Transform, name));
    }

    [Fact]
    public void EveryGun_HasAModelOfItsOwn_AndTheHeavyRoundsHitHarder()
    {
        // Describes a model as one string of name, vertex count and local position for each mesh.
        // Guns with the same string collapse under Distinct, so the count below falls short of the
        // number of names.
        string Shape(string name)
        {
            var model = GameTemplates.Get("Guns/" + name).GetComponent<DragAimGun>()!.GunModel!;
            return string.Join(";", model.GetComponentsInChildren<MeshFilter>().Select(f => $"{f.Name}:{f.Mesh!.VertexCount}:{f.Transform.LocalPosition}"));
        }
        var names = WeaponTemplates.GunNames;
        Assert.Equal(names.Length, names.Select(Shape).Distinct().Count());

        float Verts(string name) => GameTemplates.Get("Guns/" + name).GetComponent<DragAimGun>()!.GunModel!.GetComponentsInChildren<MeshFilter>().Sum(f => f.Mesh!.VertexCount);
        Assert.True(Verts("mac10") < Verts("ak47"), "the mac10 is the smaller burst gun");

        BulletController Round(string name) => GameTemplates.Get("Guns/" + name).GetComponent<DragAimGun>()!.Bullet!.GetComponent<BulletController>()!;
        Assert.True(Round("revolver").power > Round("pistol").power);
        // The bound is strict: with a pistol radius of 1, a rocket radius of exactly 2 would fail.
        Assert.True(Round("bazooka").radius > 2f * Round("pistol").radius, "the rocket's blast is large");
    }

    [Fact]
    public void LevelGun_ShotFeedback_FlashesItsOwnMuzzle()
    {
        // A level's own gun is not made by the shooter, so the shooter has no muzzle effect for it.
        rt.Scenes.CreateEmpty("Test");
        var gun = rt.Instantiate(GameTemplates.Get("Guns/levelgun"), Vector3.Zero, Quaternion.Identity);
        rt.Frame(1f / 60f);
        gun.GetComponent<GunController>()!.GunFireFeedbacks!.Play();
        rt.Frame(1f / 60f);
        Assert.True(gun.Transform.Find("Effect")!.SceneObject.GetComponent<ParticleEffect>()!.IsPlaying);
        // The template must stay still while its clone flashes. A feedback that kept pointing at
        // the template's effect after cloning would fail here and on the check above.
        Assert.False(GameTemplates.Get("Guns/levelgun").Transform.Find("Effect")!.SceneObject.GetComponent<ParticleEffect>()!.IsPlaying);
    }
}
