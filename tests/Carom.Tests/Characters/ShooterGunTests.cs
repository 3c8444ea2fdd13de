/*
 * Covers how the shooter gets its gun. ArmedWith stores the chosen name in the game data, gives
 * the level a small gun list and calls InitCharacter, which looks the name up, places the model at
 * the hand and links it. A gun with a shooter controller stays a solid model, a plain one is
 * rebuilt as the shooter's atoms, and a name that cannot be placed falls back to the pistol.
 */
using System.Numerics;
using Carom.Catalogue;
using Carom.Characters;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Templates;
using Carom.Weapons;

namespace Carom.Tests.Characters;

public sealed class ShooterGunTests : CharacterFixture
{
    /// <summary>
    /// This key ties the template registered in the constructor to the gun list entry named
    /// "plain", so both must use it.
    /// </summary>
    const string PlainGun = "Test/GunWithoutController";

    /// <summary>
    /// xUnit makes a new instance for each test, so the plain gun is registered again every time,
    /// before a shooter can ask for it.
    /// </summary>
    public ShooterGunTests()
    {
        // A gun whose root carries none of the controllers that take a shooter: a plain model.
        GameTemplates.Of(Rt).Register(PlainGun, () =>
        {
            var gun = new SceneObject("PlainGun");
            var model = new SceneObject("Model", gun.Transform);
            model.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(0.3f, 0.1f, 0.1f), 0.1f);
            model.AddComponent<MeshRenderer>();
            return gun;
        });
    }

    (Player player, LevelController level) ArmedWith(string activeGun)
    {
        var data = new SceneObject("GameData", Scene).AddComponent<GameDataController>();
        // The choice must be stored before InitCharacter, which reads it while arming the shooter.
        data.GameData.ActiveGun = activeGun;
        var level = new SceneObject("Level").AddComponent<LevelController>();
        // The list holds one gun of each kind: pistol has a real template, plain the one
        // registered above, and laser names a template that does not exist.
        level.LevelAsset = new LevelScriptableObject(3, 4, new[] { new Level("Scenes/Levels/Test") },
            new[] { new Gun("pistol", "Guns/pistol", "Shop/pistol"), new Gun("plain", PlainGun, "Shop/pistol"), new Gun("laser", "Test/NoSuchGun", "Shop/laser") });
        var shooter = Rt.Instantiate(GameTemplates.Get(CharacterTemplates.Shooter), new Vector3(-2, 0, 0), MathUtil.Euler(0, 90, 0), null);
        var player = shooter.GetComponent<Player>()!;
        player.InitCharacter(level);
        return (player, level);
    }

    [Fact]
    public void TheChosenGun_GoesInTheHand_LinkedToTheShooter_AndStaysASolidModel()
    {
        var (player, _) = ArmedWith("pistol");
        var gun = player.Gun!;
        var slot = player.GunSlot!.Transform;
        // The gun hangs beside the slot, under the same parent, and not inside it. It follows the
        // hand through that parent.
        Assert.Same(slot.Parent, gun.Transform.Parent);
        // World positions come out of several multiplied transforms, so a tiny rounding difference
        // is allowed.
        Assert.True(Vector3.Distance(slot.Position, gun.Transform.Position) < 1e-4f);
        Assert.Equal(Quaternion.Identity, gun.Transform.Rotation);

        var pistol = gun.GetComponent<PistolController>()!;
        Assert.Same(player, pistol.Player);
        Assert.True(pistol.GunModel!.ActiveSelf);
        // Hidden atoms are searched for too, so a gun that was rebuilt and then switched off would
        // also fail.
        Assert.Empty(gun.GetComponentsInChildren<AtomicParticle>(includeInactive: true));
        Frames(1);
        Assert.NotEmpty(pistol.GunModel.GetComponentsInChildren<MeshFilter>());
    }

    [Fact]
    public void Shot_PlaysTheGunsMuzzleEffect()
    {
        var (player, _) = ArmedWith("pistol");
        Frames(2);
        var effect = player.Gun!.Transform.Find("Effect")!.SceneObject.GetComponent<ParticleEffect>()!;
        player.levelController = null;   // the count itself belongs to the level flow
        player.Shot();
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void AGunWithNoShooterController_UnderTheShooter_IsRebuiltAsTheShootersAtoms()
    {
        var (player, _) = ArmedWith("plain");
        // The atoms are there as soon as InitCharacter returns, but the meshes they replace are
        // checked only after a frame.
        var atoms = player.Gun!.GetComponentsInChildren<AtomicParticle>();
        Assert.NotEmpty(atoms);
        Assert.All(atoms, a => Assert.Same(player, a.Player));
        Frames(1);
        Assert.Empty(player.Gun.GetComponentsInChildren<MeshFilter>());
    }

    [Theory]
    [InlineData("laser")]   // listed, but this build has no model for it
    [InlineData("nuke")]    // not listed at all
    public void AChosenGunThatCannotBePlaced_GivesTheShooterTheStartingGun(string activeGun)
    {
        var (player, _) = ArmedWith(activeGun);
        var pistol = player.Gun!.GetComponent<PistolController>()!;
        Assert.Same(player, pistol.Player);
        // Both a listed gun without a model and an unlisted name end at the pistol, and the
        // shooter's own body must still be built.
        Assert.Equal("pistol", player.Gun.Name);
        Assert.NotEmpty(player.Atoms);
    }
}
