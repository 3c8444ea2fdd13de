using System.Collections;
using Carom.Catalogue;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Engine.UI;
using Carom.Models;
using Carom.UI;
using Carom.Weapons;

namespace Carom.Controllers;

/// <summary>
/// Runs the game inside the main scene: opens one level scene after another next to the main
/// scene, hands the level's characters a reference to itself, counts shots and downed enemies and
/// ends levels.
///
/// This file holds the members, the first frame and the opening of a level; shots and the end of a
/// level are in LevelController.EndOfLevel.cs, the skip panel and the shop button in
/// LevelController.Skip.cs. What a won level pays is <see cref="LevelRewards"/>, where the
/// advertisements go and the level events are <see cref="AdPlacements"/>, and the screens it drives
/// are grouped by screen (<see cref="InGameMenuScreen"/>, <see cref="LevelCompletedScreen"/>,
/// <see cref="LevelFailedScreen"/>, <see cref="SkipScreen"/>). Everything runs on the game thread;
/// the timed sequences belong to whichever object started them and die with it.
/// </summary>
public sealed partial class LevelController : Behaviour
{
    // ---- authored in the main scene: the level and its cameras ----

    public LevelScriptableObject LevelAsset = null!;
    /// <summary>Levels whose catalogue index is below this have friendly fire off.</summary>
    public int ActivateFriendlyFire;
    public CameraRig MainCam = null!;
    /// <summary>The air strike's shell.</summary>
    public SceneObject? AirStrikeBullet;
    /// <summary>Played by <see cref="ReLoadLevel"/>.</summary>
    public Feedbacks? TakeOutWeaponFeedbacks;
    /// <summary>Played by the air strike, stopped at the end of a won level.</summary>
    public Feedbacks? MilitaryFeedbacks;

    // ---- authored in the main scene: the screens it talks to ----

    /// <summary>The screen canvas; parent of hint screens.</summary>
    public SceneObject Canvas = null!;
    public TranstitionUIController TranstitionUIController = null!;
    public InGameMenuScreen Menu = new();
    public LevelCompletedScreen Completed = new();
    public LevelFailedScreen Failed = new();
    public SkipScreen Skip = new();
    /// <summary>The gun shop's screen.</summary>
    public SceneObject GunShopUI = null!;
    /// <summary>The gun unlocked screen.</summary>
    public UnlockedUIController UnlockedUIController = null!;

    /// <summary>The designer's shortcut: when 0 or more, the run starts at this catalogue index.</summary>
    public int StartAtLevel = -1;

    // ---- its parts ----

    /// <summary>Advertisement requests, their timers and placement, the level events.</summary>
    public readonly AdPlacements Ads = new();
    /// <summary>Claims, the multiplier needle and the answers to a gun offer.</summary>
    public readonly LevelRewards Rewards;

    // ---- state of the level being played ----

    Level? ActiveLevel;
    /// <summary>The loaded level scene; the pistol parents its bullets to its first root object.</summary>
    public Scene? ActiveScene;
    /// <summary>Catalogue index of the level being played.</summary>
    public int ActiveLevelIndex;
    internal int TotalEnemyCount;
    internal int DeadEnemiesCount;
    internal Player[] Players = Array.Empty<Player>();
    internal AtomicCharacterCreator[] Enemies = Array.Empty<AtomicCharacterCreator>();
    internal FPSPlayer? FPSPlayer;
    internal bool LevelEnded;
    // Set with LevelEnded by the win only: a skip answered after the win must not reopen the level.
    bool levelWon;
    internal int TotalBulletCount;
    internal int UsedBulletCount;
    /// <summary>Every shooter of the level fires a laser beam, which spends no rounds.</summary>
    internal bool FiredByBeams;
    internal SceneObject? HintUI;
    internal Hint3DController? Hint3DController;
    internal CameraRig? LevelCam;
    bool isFailed;

    SceneManager? scenes;
    // False until the first frame has run: a controller that has opened no level counts nothing.
    bool running;

    internal static GameData Record => GameDataController.Instance!.GameData!;

    public LevelController() => Rewards = new LevelRewards(this);

    // ---- first frame ----

    protected override void Start()
    {
        running = true;
        Ads.LoadConfig();
        Tween.Init();

        Menu.HideIconTemplates();
        Completed.FindMultiplyText();

        Completed.LevelCompletedUIClaimButton.OnClick.AddListener(Rewards.ClaimClick);
        Completed.LevelCompletedUIClaimMultiplyButton.OnClick.AddListener(Rewards.ClaimMultiplyClick);
        Failed.LevelFailedUIButton.OnClick.AddListener(RetryClick);
        Menu.SkipButton.OnClick.AddListener(SkipClick);
        Skip.SkipUINoButton.OnClick.AddListener(SkipNoClick);
        Skip.SkipUIYesButton.OnClick.AddListener(SkipYesClick);
        Menu.GunShopButton.OnClick.AddListener(GunShopClick);
        Failed.LevelFailedUISkipButton.OnClick.AddListener(FailedSkipClick);
        UnlockedUIController.SkipButton.OnClick.AddListener(Rewards.UnlockSkipClick);
        UnlockedUIController.ClaimButton.OnClick.AddListener(Rewards.UnlockClaimClick);

        Ads.InitAds(LoadActiveLevelScene, ShowLevelCompleted, Rewards.MultiplyRewarded, Rewards.MultiplyFailed,
            SkipRewarded, Rewards.GunRewarded);

        scenes = Runtime.Scenes;
        scenes.SceneLoaded += OnSceneLoaded;
        scenes.LoadFailed += OnSceneLoadFailed;

        if (StartAtLevel >= 0) Record.Level = StartAtLevel;
        StartSequence(ActivateNextLevel(true));
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Ads.Tick(dt);
        if (Completed.IsOpen) Rewards.MoveNeedle(dt);
    }

    protected override void OnDestroy()
    {
        if (scenes != null)
        {
            scenes.SceneLoaded -= OnSceneLoaded;
            scenes.LoadFailed -= OnSceneLoadFailed;
        }
        scenes = null;
    }

    // ---- opening a level ----

    IEnumerator ActivateNextLevel(bool firstlevel)
    {
        LevelEnded = false;
        levelWon = false;
        TranstitionUIController.SceneObject.SetActive(true);

        if (!firstlevel)
        {
            if (LevelCam.Exists()) RaiseAbove(MainCam, LevelCam!);
            yield return Wait.Seconds(0.3f);
            if (ActiveScene != null && ActiveScene.IsLoaded) Runtime.Scenes.UnloadSceneAsync(ActiveScene);
            GC.Collect();
        }

        if (HintUI.Exists()) Destroy(HintUI);

        // A record pointing past the catalogue (a shortened catalogue, a damaged file) plays the
        // level it would land on if the catalogue repeated; the next win goes on from there.
        int count = LevelAsset.Levels.Count;
        int index = ((Record.Level % count) + count) % count;
        ActiveLevel = LevelAsset.Levels[index];
        ActiveLevelIndex = index;

        var data = Record;
        Ads.SetLevel(ActiveLevelIndex, data.TotalLevel);
        // When the interstitial between levels is shown, the level scene follows from its handlers.
        if (Ads.ShowBetweenLevels(firstlevel, data.TotalLevel)) yield break;
        LoadActiveLevelScene();
    }

    /// <summary>Raises <paramref name="rig"/> by <paramref name="other"/>'s priority + 1, so the view
    /// blends to it. Each level change doubles the main camera's priority this way, which would pass
    /// the 32-bit range after about 28 levels in one run and wrap below the other rig; from there on
    /// the rig is put just above the other instead.</summary>
    static void RaiseAbove(CameraRig rig, CameraRig other)
    {
        long raised = (long)rig.Priority + other.Priority + 1;
        if (raised > int.MaxValue) raised = Math.Max(rig.Priority, (long)other.Priority + 1);
        rig.Priority = (int)Math.Min(raised, int.MaxValue);
    }

    void LoadActiveLevelScene()
    {
        if (ActiveLevel == null) return;
        Runtime.Scenes.LoadScene(ActiveLevel.SceneName, LoadSceneMode.Additive);
    }

    int brokenInARow;

    /// <summary>A level scene that cannot be built is reported once and the next catalogue level is
    /// opened in its place, so one broken file never leaves the player on the transition screen.</summary>
    void OnSceneLoadFailed(string path, string message)
    {
        Console.Error.WriteLine($"carom: level \"{path}\" cannot be opened: {message}");
        if (IsDestroyed || ActiveLevel == null || path != ActiveLevel.SceneName) return;
        int count = LevelAsset.Levels.Count;
        if (++brokenInARow >= count) return; // every level is broken: nothing left to open
        int next = ActiveLevelIndex < count - 1 ? ActiveLevelIndex + 1 : 0;
        Record.Level = next;
        ActiveLevel = LevelAsset.Levels[next];
        ActiveLevelIndex = next;
        LoadActiveLevelScene();
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!scene.Path.Contains("/Levels/", StringComparison.Ordinal)) return;
        if (IsDestroyed) return;

        var data = Record;
        if (Rewards.PayPending(data)) GameDataController.Instance!.SaveGame();

        ActiveScene = scene;
        brokenInARow = 0;

        Ads.LevelStarted(ActiveLevelIndex, data.TotalLevel);
        Menu.ShowMission(data.TotalLevel);

        var roots = scene.GetRootObjects();
        var root = roots.Count > 0 ? roots[0] : null;

        Enemies = root != null ? root.GetComponentsInChildren<AtomicCharacterCreator>().ToArray() : Array.Empty<AtomicCharacterCreator>();
        foreach (var enemy in Enemies) enemy.levelController = this;

        TotalEnemyCount = Enemies.Length;
        DeadEnemiesCount = 0;
        TotalBulletCount = 0;
        UsedBulletCount = 0;

        Players = root != null ? root.GetComponentsInChildren<Player>().ToArray() : Array.Empty<Player>();
        foreach (var player in Players)
        {
            player.InitCharacter(this);
            TotalBulletCount += player.BulletCount;
            if (ActiveLevelIndex < ActivateFriendlyFire) player.DisableEnemyFire();
        }

        FPSPlayer = root?.GetComponentInChildren<FPSPlayer>();
        if (FPSPlayer != null)
        {
            FPSPlayer.levelController = this;
            TotalBulletCount += FPSPlayer.BulletCount;
        }

        FiredByBeams = FPSPlayer == null && Players.Length > 0 && root != null && AllFireBeams(root);

        LevelCam = root?.GetComponentInChildren<CameraRig>();
        if (LevelCam != null) RaiseAbove(LevelCam, MainCam);

        // The level's 3D hint, if it has one, goes with the first shot.
        Hint3DController = root?.GetComponentInChildren<Hint3DController>();

        SetBulletUI();

        // The level's thousands of new colliders are filed now, in the frame the cover still hides,
        // rather than by the first query or step of the level's first frame (20 ms in the window).
        // A headless replay keeps the one filing its scripts were recorded with.
        if (!Runtime.Headless) Physics.FileChanges();

        if (TranstitionUIController.Exists() && TranstitionUIController.SceneObject.ActiveInHierarchy)
            TranstitionUIController.CloseUI();

        if (ActiveLevel?.HintUI != null && ActiveLevelIndex == data.TotalLevel)
        {
            HintUI = Instantiate(ActiveLevel.HintUI, Canvas.Transform);
            StartSequence(WaitAndSetAimEnabled(false));
            var button = HintUI.GetComponentInChildren<Button>(includeInactive: true);
            if (button != null)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(HintButtonClick);
            }
            HintUI.SetActive(true);
        }
    }

    /// <summary>Whether every shooter fires a laser (the catalogue laser, or a level gun in laser
    /// mode wired to him): such a level counts no rounds, so the HUD shows the beam instead.</summary>
    bool AllFireBeams(SceneObject root)
    {
        var levelGuns = root.GetComponentsInChildren<GunController>();
        foreach (var player in Players)
        {
            bool beam = player.Gun != null && player.Gun.GetComponentInChildren<LaserController>(includeInactive: true) != null;
            foreach (var gun in levelGuns)
                if (gun.Player == player) beam = gun.gunType == GunType.Laser;
            if (!beam) return false;
        }
        return true;
    }

    void HintButtonClick()
    {
        if (HintUI.Exists()) HintUI!.SetActive(false);
        StartSequence(WaitAndSetAimEnabled(true));
    }

    /// <summary>Leaves the end screens for the next opening (the same level after a failure).</summary>
    internal void NextLevel()
    {
        StartSequence(ActivateNextLevel(false));
        Completed.LevelCompletedUI.SetActive(false);
        Failed.LevelFailedUI.SetActive(false);
        UnlockedUIController.SceneObject.SetActive(false);
        Menu.InGameMenu.SetActive(true);
    }

    /// <summary>Opens the current level again (the gun shop calls it so the shooter takes up the new gun).</summary>
    public void ReLoadLevel()
    {
        Ads.RestartInterstitialTimer();
        TakeOutWeaponFeedbacks?.Play();
        StartSequence(ActivateNextLevel(false));
    }
}
