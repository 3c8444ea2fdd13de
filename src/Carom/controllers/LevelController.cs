using System.Collections;
using Carom.Catalogue;
using Carom.Characters;
using Carom.Engine.Core;
using Carom.Engine.Graphics;
using Carom.Engine.Kits;
using Carom.Engine.UI;
using Carom.Models;
using Carom.Platform;
using Carom.UI;
using Carom.Weapons;

namespace Carom.Controllers;

/// <summary>
/// Runs the game inside the main scene: opens one level scene after another next to the main
/// scene, hands the level's characters a reference to itself, counts shots and downed enemies,
/// ends levels, pays coins and places the advertisements and analytics events.
///
/// Split by phase: this file holds the members and the level sequencing; shots and the end of a
/// level are in LevelController.EndOfLevel.cs; rewards, buttons and advertisements in
/// LevelController.Rewards.cs. Everything runs on the game thread; the timed sequences named in
/// the docs belong to whichever object started them and die with it.
/// </summary>
public sealed partial class LevelController : Behaviour
{
    // ---- authored in the main scene ----

    public SceneObject Canvas = null!;
    public TranstitionUIController TranstitionUIController = null!;
    public Button SkipButton = null!;
    public Button GunShopButton = null!;
    public SceneObject InGameMenu = null!;
    public SceneObject GunShopUI = null!;
    public TextLabel LevelInfo = null!;
    public SceneObject LevelCompletedUI = null!;
    public TextLabel LevelCompletedUILevelInfo = null!;
    public TextLabel LevelCompletedUIDeadEnemyCount = null!;
    public Button LevelCompletedUIClaimButton = null!;
    public Button LevelCompletedUIClaimMultiplyButton = null!;
    public RectTransform LevelCompletedUIArrow = null!;
    TextLabel? MultiplyText;
    public SceneObject GunProgressUI = null!;
    public Slider GunProgressSlider = null!;
    public Feedbacks? LevelCompletedFeedbacks;
    public UnlockedUIController UnlockedUIController = null!;
    public SceneObject LevelFailedUI = null!;
    public TextLabel LevelFailedILevelInfo = null!;
    public Button LevelFailedUIButton = null!;
    public Button LevelFailedUISkipButton = null!;
    public Feedbacks? LevelFailedFeedbacks;
    public SceneObject SkipUI = null!;
    public Button SkipUIYesButton = null!;
    public Button SkipUINoButton = null!;
    public SceneObject BulletContainer = null!;
    public SceneObject BulletFull = null!;
    public SceneObject BulletEmpty = null!;
    public CameraRig MainCam = null!;
    public SceneObject? AirStrikeBullet;
    /// <summary>Optional caption of the multiplied claim ("Claim x4"), following the needle.</summary>
    public TextLabel? MultiplyCaption;
    public LevelScriptableObject LevelAsset = null!;

    /// <summary>The ad-and-analytics kit every request, parameter and event goes through.</summary>
    static IAdKit Kit => Carom.Platform.AdKit.Instance;

    // ---- state ----

    Level? ActiveLevel;
    /// <summary>The loaded level scene; the pistol parents its bullets to its first root object.</summary>
    public Scene? ActiveScene;
    List<SceneObject> Bullets = new();
    public Feedbacks? TakeOutWeaponFeedbacks;
    public Feedbacks? MilitaryFeedbacks;
    internal int TotalEnemyCount;
    internal int DeadEnemiesCount;
    /// <summary>Levels whose catalogue index is below this have friendly fire off.</summary>
    public int ActivateFriendlyFire;
    public int ActiveLevelIndex;
    internal Player[] Players = Array.Empty<Player>();
    internal AtomicCharacterCreator[] Enemies = Array.Empty<AtomicCharacterCreator>();
    internal FPSPlayer? FPSPlayer;
    internal bool LevelEnded;
    // Set with LevelEnded by the win only: a skip answered after the win must not reopen the level.
    bool levelWon;
    internal int TotalBulletCount;
    internal int UsedBulletCount;
    internal SceneObject? HintUI;
    internal Hint3DController? Hint3DController;
    internal CameraRig? LevelCam;
    AdRequest interstitialAdRequest = null!;
    AdRequest interstitialBeforeLevelCompleteAdRequest = null!;
    AdRequest rewardedAdRequest = null!;
    AdRequest rewardedAdRequestForGun = null!;
    AdRequest rewardedAdRequestForMultiplyCoin = null!;
    public float interstitialTimer;
    public float rvInterstitialTimer;
    internal readonly int moneyPerLevel = 16777215;
    internal int earnMoney;
    internal float MoneyMultiply = -3f;
    internal float SelecedMultiply = 1f;
    bool MultiplayUp = true;
    bool isFailed;
    public PlayerConfig playerConfig = new();
    /// <summary>The designer's shortcut: when 0 or more, the run starts at this catalogue index.</summary>
    public int StartAtLevel = -1;

    SceneManager? scenes;
    // False until the first frame has run: a controller that has opened no level counts nothing.
    bool running;

    static GameData Record => GameDataController.Instance!.GameData!;

    // ---- first frame ----

    protected override void Start()
    {
        running = true;
        playerConfig = new PlayerConfig();
        var config = playerConfig;
        Kit.WhenInitialized(() => Kit.LoadRemoteConfig(config));
        Tween.Init();

        BulletEmpty.SetActive(false);
        BulletFull.SetActive(false);

        MultiplyText = LevelCompletedUIClaimMultiplyButton.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true);

        LevelCompletedUIClaimButton.OnClick.AddListener(ClaimClick);
        LevelCompletedUIClaimMultiplyButton.OnClick.AddListener(ClaimMultiplyClick);
        LevelFailedUIButton.OnClick.AddListener(RetryClick);
        SkipButton.OnClick.AddListener(SkipClick);
        SkipUINoButton.OnClick.AddListener(SkipNoClick);
        SkipUIYesButton.OnClick.AddListener(SkipYesClick);
        GunShopButton.OnClick.AddListener(GunShopClick);
        LevelFailedUISkipButton.OnClick.AddListener(FailedSkipClick);
        UnlockedUIController.SkipButton.OnClick.AddListener(UnlockSkipClick);
        UnlockedUIController.ClaimButton.OnClick.AddListener(UnlockClaimClick);

        InitAds();

        scenes = Runtime.Current.Scenes;
        scenes.SceneLoaded += OnSceneLoaded;
        scenes.LoadFailed += OnSceneLoadFailed;

        if (StartAtLevel >= 0) Record.Level = StartAtLevel;
        StartSequence(ActivateNextLevel(true));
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
            if (ActiveScene != null && ActiveScene.IsLoaded) Runtime.Current.Scenes.UnloadSceneAsync(ActiveScene);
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
        SetInterstitialParameters(interstitialAdRequest, data);
        SetInterstitialParameters(interstitialBeforeLevelCompleteAdRequest, data);

        if (playerConfig.beforeLevelComplete == 0 && !firstlevel && rvInterstitialTimer <= 0f
            && Kit.InterstitialStartLevel < data.TotalLevel + 1)
        {
            // The level scene follows from the request's closed or failed-to-display handler.
            Kit.ShowInterstitial(interstitialAdRequest, -1);
            yield break;
        }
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

    void SetInterstitialParameters(AdRequest request, GameData data)
    {
        request.Level = ActiveLevelIndex;
        request.SetParameter("total_game", data.TotalLevel);
        request.SetParameter("interstitial_before_level_complete", playerConfig.beforeLevelComplete);
    }

    void LoadActiveLevelScene()
    {
        if (ActiveLevel == null) return;
        Runtime.Current.Scenes.LoadScene(ActiveLevel.SceneName, LoadSceneMode.Additive);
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
        if (earnMoney > 0)
        {
            // Coins saturate: a long run of multiplied claims must not wrap the total negative.
            data.Money = (int)Math.Min((long)data.Money + earnMoney, int.MaxValue);
            earnMoney = 0;
            GameDataController.Instance!.SaveGame();
        }

        ActiveScene = scene;
        brokenInARow = 0;

        Kit.LevelStarted(new Dictionary<string, object>
        {
            ["level"] = ActiveLevelIndex + 1,
            ["total_game"] = data.TotalLevel,
            ["interstitial_before_level_complete"] = playerConfig.beforeLevelComplete,
        });

        LevelInfo.Text = "Mission " + ((long)data.TotalLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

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

        LevelCam = root?.GetComponentInChildren<CameraRig>();
        if (LevelCam != null) RaiseAbove(LevelCam, MainCam);

        // The level's 3D hint, if it has one, goes with the first shot.
        Hint3DController = root?.GetComponentInChildren<Hint3DController>();

        SetBulletUI();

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

    void HintButtonClick()
    {
        if (HintUI.Exists()) HintUI!.SetActive(false);
        StartSequence(WaitAndSetAimEnabled(true));
    }

    void NextLevel()
    {
        StartSequence(ActivateNextLevel(false));
        LevelCompletedUI.SetActive(false);
        LevelFailedUI.SetActive(false);
        UnlockedUIController.SceneObject.SetActive(false);
        InGameMenu.SetActive(true);
    }

    /// <summary>Opens the current level again (the gun shop calls it so the shooter takes up the new gun).</summary>
    public void ReLoadLevel()
    {
        interstitialTimer = Kit.MinimumInterstitialInterval;
        TakeOutWeaponFeedbacks?.Play();
        StartSequence(ActivateNextLevel(false));
    }
}
