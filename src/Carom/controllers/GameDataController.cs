using System.Collections;
using Carom.Engine.Core;
using Carom.Engine.UI;
using Carom.Models;

namespace Carom.Controllers;

/// <summary>
/// Owner of the game record for the whole run. Lives on a scene object of the boot scene "Start":
/// the first one made in a runtime becomes its <see cref="Instance"/>, survives every scene change, caps the frame
/// rate, loads or creates the record and, in the boot scene, opens the main scene two seconds later
/// while the loading bar fills. Every other part reaches the record as
/// <c>GameDataController.Instance.GameData</c> and calls <see cref="SaveGame"/> to keep a change.
/// </summary>
public class GameDataController : Behaviour
{
    public const string BootScene = "Start";
    public const string MainScene = "Scenes/Concept";
    public const string SaveFileName = "GameData.save";
    public const int TargetFrameRate = 60;
    public const float BootSeconds = 2f;
    public const float LoadingEnd = 2f;

    /// <summary>The loading bar of the boot scene (authored; absent once the boot scene is gone).</summary>
    public Slider? LoadingProgress;

    /// <summary>The one record of the run.</summary>
    public GameData GameData = null!;

    /// <summary>The single instance of the game running on this thread; empty until its first
    /// controller is created. Each runtime keeps its own, so two games can run side by side.</summary>
    public static GameDataController? Instance => Runtime.CurrentOrNull is { } rt ? Of(rt) : null;

    /// <summary>The single instance of this runtime's game.</summary>
    public static GameDataController? Of(Runtime runtime) => runtime.Service<GameDataController>();

    bool Progress = true;

    /// <summary>Opens the save's temporary file; tests replace it to make a save fail.</summary>
    internal Func<string, Stream>? OpenSaveTemp;

    /// <summary>Full path of the save file in the private storage folder.</summary>
    public string SavePath => Path.Combine(Runtime.StoragePath, SaveFileName);

    protected override void Awake()
    {
        var rt = Runtime;
        if (!Of(rt).Exists()) rt.SetService(this);
        else Destroy(SceneObject);

        rt.DontDestroyOnLoad(SceneObject);
        rt.Clock.TargetFrameRate = TargetFrameRate;
        LoadGame();
        if (rt.Scenes.ActiveScene.Name == BootScene) StartSequence(StartMain());
    }

    protected override void Update()
    {
        if (!LoadingProgress.Exists() || !Progress) return;
        float value = LoadingProgress!.Value + Time.DeltaTime;
        // The bar stops at exactly its end value whatever the frame lengths summed to.
        if (value >= LoadingEnd)
        {
            value = LoadingEnd;
            Progress = false;
        }
        LoadingProgress.Value = value;
    }

    protected override void OnDestroy()
    {
        // Only a test's or the host's shutdown gets here; a later runtime must start afresh.
        if (Of(Runtime) == this) Runtime.SetService<GameDataController>(null);
    }

    IEnumerator StartMain()
    {
        yield return Wait.Seconds(BootSeconds);
        // The bar sums frame lengths and this wait reads the clock; rounding may leave the bar a
        // hair short in the very frame the boot scene goes, so it is shown full as it goes.
        if (LoadingProgress.Exists() && Progress)
        {
            LoadingProgress!.Value = LoadingEnd;
            Progress = false;
        }
        Runtime.Scenes.LoadScene(MainScene, LoadSceneMode.Single);
    }

    /// <summary>Loads the record from the save file, or starts (and saves) a new one; never fails.</summary>
    public GameData LoadGame()
    {
        var loaded = GameDataFile.Load(SavePath);
        GameData = loaded.Data;
        if (loaded.IsNew) SaveGame();
        return GameData;
    }

    /// <summary>Writes the whole record; a failed write leaves the previous file as it was and is not shown.</summary>
    public void SaveGame()
    {
        if (GameData == null) return; // not loaded yet: there is nothing to keep
        if (OpenSaveTemp != null) GameDataFile.Save(SavePath, GameData, OpenSaveTemp);
        else GameDataFile.Save(SavePath, GameData);
    }

    /// <summary>Deletes the save file (no error when there is none); the record in memory stays.</summary>
    public void RemoveAllGame()
    {
        GameDataFile.Delete(SavePath);
    }

    /// <summary>The consent screen has opened.</summary>
    public void GDPR_OnOpen()
    {
        GameData.IsGDPRCountry = true;
        SaveGame();
    }
}
