/*
 * Builds a headless runtime with a temporary save folder, registers the small levels and the main
 * scene, and lets a test play by calling methods. The constructor puts the ad kit, the game record
 * and the record's owner in place before Open loads the main scene, because the scene starts from
 * them. Tests then act through Tap, Shoot, Down, Win and Fail, and time moves only when Step runs
 * frames. Dispose shuts the runtime down and removes the folder.
 */
using System.Numerics;
using Carom.Catalogue;
using Carom.Characters;
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Hosting;
using Carom.Engine.UI;
using Carom.Models;
using Carom.Platform;
using Carom.Scenes;
using Carom.Templates;

namespace Carom.Tests.Flow;

/// <summary>
/// The real main scene on a headless runtime, with small level scenes of its own: "NoEnemy" (one
/// shooter), "TwoEnemies" (one shooter, two enemies) and "TwoShooters" (two shooters, one enemy).
/// The game record starts new in a temporary storage folder.
/// </summary>
sealed class FlowHarness : IDisposable
{
    public const string NoEnemy = "Scenes/Levels/NoEnemy";
    public const string TwoEnemies = "Scenes/Levels/TwoEnemies";
    public const string TwoShooters = "Scenes/Levels/TwoShooters";
    /// <summary>The game's own enemy and shooter templates: one of each, rebuilt as atoms.</summary>
    public const string RealFigures = "Scenes/Levels/RealFigures";
    const string TestGun = "Test/Gun";

    public readonly Runtime Rt;
    public readonly string Storage;
    public readonly FakeAdKit Kit;
    public readonly LevelScriptableObject Catalogue;
    /// <summary>
    /// Null until Open has run, so a test that passes open: false must call Open before it uses the
    /// shooters, enemies or screens.
    /// </summary>
    public LevelController Lc = null!;

    public FlowHarness(string[]? levels = null, Action<GameData>? record = null, int unlockFirstAt = 3, int every = 4,
        string[]? guns = null, FakeAdKit? kit = null, bool open = true, AdAnswer? localKit = null, string gunPrefab = TestGun,
        string?[]? hints = null)
    {
        // A new GUID for each harness keeps the save files of tests running side by side apart.
        Storage = Path.Combine(Path.GetTempPath(), "carom-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Storage);
        Rt = new Runtime(new RuntimeOptions { StoragePath = Storage, Seed = 7 });
        Kit = kit ?? new FakeAdKit();

        levels ??= new[] { TwoEnemies };
        guns ??= new[] { "pistol", "shotgun", "ak47" };
        // Without hints, only a TwoEnemies level in first place gets the drag hint; the same level
        // in second place gets none. A hints array is read by level index, so it needs an entry,
        // null or not, for each level.
        Catalogue = new LevelScriptableObject(unlockFirstAt, every,
            levels.Select((l, i) => new Level(l, hints != null ? hints[i] : i == 0 && l == TwoEnemies ? HintScreens.DragToAim : null)).ToList(),
            guns.Select(g => new Gun(g, gunPrefab, "Shop/" + g)).ToList());
        // By default all the catalogue's guns share this bare object as their prefab, so tests can
        // use any gun name.
        GameTemplates.Of(Rt).Register(TestGun, () => new SceneObject("TestGun"));

        Rt.Scenes.Register(NoEnemy, s => BuildLevel(s, enemies: 0, shooters: 1));
        Rt.Scenes.Register(TwoEnemies, s => BuildLevel(s, enemies: 2, shooters: 1));
        Rt.Scenes.Register(TwoShooters, s => BuildLevel(s, enemies: 1, shooters: 2));
        Rt.Scenes.Register(RealFigures, BuildRealFigures);
        Rt.Scenes.Register(ConceptScene.Path, s => ConceptScene.Build(s, Catalogue));
        // localKit takes precedence: the runtime's LocalAdKit stays in use and Kit, though
        // created, is not installed and records nothing.
        if (localKit is AdAnswer answer) Rt.GetSystem<LocalAdKit>().Answer = answer;
        else AdKit.Use(Rt, Kit);

        // The record's owner, as the boot scene would leave it.
        var boot = Rt.Scenes.CreateEmpty("Boot");
        // The controller must exist before the record callback runs, since Data goes through its
        // Instance.
        new SceneObject("GameDataController", boot).AddComponent<GameDataController>();
        record?.Invoke(Data);

        if (open) Open();
    }

    public void Open()
    {
        Rt.Scenes.LoadScene(ConceptScene.Path);
        // The controller is looked up only after a frame has run, when the requested scene is in
        // place.
        Step(1);
        Lc = Rt.FindFirst<LevelController>()!;
        Step(3); // first frame, the additive load, the scene-loaded handler
    }

    public GameData Data => GameDataController.Instance!.GameData;

    public static void BuildLevel(Scene scene, int enemies, int shooters)
    {
        var root = new SceneObject("Level", scene);
        var cam = new SceneObject("LevelCam", root.Transform).AddComponent<CameraRig>();
        cam.Priority = 1;
        for (int i = 0; i < shooters; i++)
        {
            var s = new SceneObject("Shooter" + i, root.Transform);
            // Shooters stand at x = -3, -2 and so on, and enemies at 2, 3 and so on, so with the
            // counts used here the two groups face each other across the origin.
            s.Transform.Position = new Vector3(-3f + i, 0f, 0f);
            s.AddComponent<Player>();
        }
        for (int i = 0; i < enemies; i++)
        {
            var e = new SceneObject("Enemy" + i, root.Transform);
            e.Transform.Position = new Vector3(2f + i, 0f, 0f);
            e.AddComponent<AtomicCharacterCreator>();
        }
    }

    static void BuildRealFigures(Scene scene)
    {
        var root = new SceneObject("Level", scene);
        var shooter = Runtime.CloneDetached(GameTemplates.Get(CharacterTemplates.Shooter));
        // Passing false drops the world position, and the local position set next then places the
        // figure relative to the level root.
        shooter.Transform.SetParent(root.Transform, false);
        shooter.Transform.LocalPosition = new Vector3(-3f, 0f, 0f);
        var enemy = Runtime.CloneDetached(GameTemplates.Get(CharacterTemplates.Enemy));
        enemy.Transform.SetParent(root.Transform, false);
        enemy.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
    }

    public void Step(int frames = 1) => HeadlessHost.Step(Rt, frames);

    /// <summary>
    /// Counts 60 frames to the second and rounds up, so 0.25 s is 15 frames and any positive time
    /// runs at least one.
    /// </summary>
    public void Seconds(float s) => Step((int)MathF.Ceiling(s * 60f));

    public Player[] Shooters => Lc.Players;
    public AtomicCharacterCreator[] Enemies => Lc.Enemies;

    public void Shoot(int shooter = 0) => Shooters[shooter].Shot();

    public void Down(int enemy) => Enemies[enemy].ActivateRagDoll(false, false);

    /// <summary>Downs every enemy and steps until the level-completed or the gun unlocked screen opens.</summary>
    public void Win()
    {
        for (int i = 0; i < Enemies.Length; i++) Down(i);
        WaitForEndScreen();
    }

    /// <summary>Steps until the level-completed or the gun unlocked screen opens (10 s at most).</summary>
    public void WaitForEndScreen()
    {
        for (int i = 0; i < 600; i++)
        {
            Step(1);
            if (Lc.Completed.LevelCompletedUI.ActiveInHierarchy || Lc.UnlockedUIController.SceneObject.ActiveInHierarchy) return;
        }
        throw new InvalidOperationException("the win opened no screen");
    }

    public void Fail()
    {
        // Counts the unused bullets before the loop, so shots that raise UsedBulletCount do not
        // cut it short: 5 bullets with 2 used give 3 shots. All come from shooter 0 with no frame
        // between them; the wait afterwards gives the failure time to be declared.
        int left = Lc.TotalBulletCount - Lc.UsedBulletCount;
        for (int i = 0; i < left; i++) Shoot();
        Seconds(3.1f);
    }

    /// <summary>
    /// Searches active objects only, so tapping a button that is hidden throws, and each Tap also
    /// proves that its button was showing.
    /// </summary>
    public Button ButtonNamed(string name) =>
        Rt.ActiveObjects().Select(o => o.GetComponent<Button>()).FirstOrDefault(b => b != null && b.SceneObject.Name == name)
        ?? throw new InvalidOperationException($"no active button \"{name}\"");

    public void Tap(string name)
    {
        ButtonNamed(name).Click();
        Step(1);
    }

    public bool Shown(SceneObject o) => o.ActiveInHierarchy;

    /// <summary>
    /// Single throws when no level scene or more than one is loaded, so call this only once a
    /// reload has settled.
    /// </summary>
    public string LoadedLevel => Rt.Scenes.Loaded.Single(s => s.Path.Contains("/Levels/")).Path;

    public void Dispose()
    {
        Rt.Shutdown();
        // A file still in use must not fail a test that has otherwise passed, so an IOException
        // here is ignored.
        try { Directory.Delete(Storage, true); } catch (IOException) { }
    }
}
