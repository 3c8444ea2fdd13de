/*
 * Checks the controller that owns the saved game record: what it loads or repairs at boot, when it
 * writes the file, and how it hands over to the main scene. Boot registers the scenes, loads the
 * boot scene and runs one frame, after which the controller is reachable through Instance. Tests
 * then compare two separate things, the record in memory and the bytes on disk, because they
 * differ until SaveGame runs. The inherited Restart ends one session, so the next Boot sees only
 * what reached the disk.
 */
using Carom.Controllers;
using Carom.Engine.Core;
using Carom.Models;
using Carom.Scenes;

namespace Carom.Tests.Save;

/// <summary>The record's owner: first start, repairs, removal, the single instance, the boot scene.</summary>
public sealed class GameDataControllerTests : StorageTest
{
    /// <summary>
    /// Counts how often the main scene was built, to catch both a missing and a repeated scene
    /// change.
    /// </summary>
    int mainSceneBuilds;

    void RegisterScenes()
    {
        Rt.Scenes.Register(GameDataController.BootScene, BootScene.Build);
        Rt.Scenes.Register(GameDataController.MainScene, s => { mainSceneBuilds++; _ = new SceneObject("Main", s); });
    }

    GameDataController Boot()
    {
        RegisterScenes();
        Rt.Scenes.LoadScene(GameDataController.BootScene);
        Frames(1);
        return GameDataController.Instance!;
    }

    /// <summary>
    /// Decodes the raw bytes without going through GameDataFile.Load, so repairs made on loading
    /// cannot hide what is really stored.
    /// </summary>
    static GameData ReadFile(string path) => GameDataStream.Read(File.ReadAllBytes(path));

    [Fact]
    public void FirstStart_WritesTheNewRecord_DuringBoot()
    {
        Assert.False(File.Exists(SaveFile));
        var c = Boot();

        Assert.Same(c, GameDataController.Instance);
        Assert.Equal(60, Rt.Clock.TargetFrameRate);
        SaveAssert.IsNewRecord(c.GameData);
        SaveAssert.IsNewRecord(ReadFile(SaveFile));
        // A second reader must accept the same bytes, so the check does not rest on the game's own
        // reader alone.
        SaveAssert.IsNewRecord(ReferenceFormatter.Read(File.ReadAllBytes(SaveFile)));
    }

    [Fact]
    public void StoredRecord_WithEmptyEarnedGunsAndNoActiveGun_IsRepairedInMemory_UntilTheNextSave()
    {
        var stored = new GameData { Money = 321, Level = 2, ActiveGun = "", EarnedGuns = new List<string>(), UnlockedGuns = new List<string> { "pistol", "laser" } };
        File.WriteAllBytes(SaveFile, GameDataStream.Write(stored));

        var c = Boot();

        Assert.Equal(new[] { "pistol" }, c.GameData.EarnedGuns);
        Assert.Equal(new[] { "pistol", "laser" }, c.GameData.UnlockedGuns);
        Assert.Equal("pistol", c.GameData.ActiveGun);
        Assert.Equal(321, c.GameData.Money);
        // The repair touched only memory: the file still holds the empty list and the empty gun
        // name until SaveGame below.
        var onDisk = ReadFile(SaveFile);
        Assert.Empty(onDisk.EarnedGuns);
        Assert.Equal("", onDisk.ActiveGun);

        c.SaveGame();
        SaveAssert.Same(c.GameData, ReadFile(SaveFile));
    }

    [Fact]
    public void RemoveAllGame_KeepsTheRecordInMemory_TheNextSaveWritesAgain_ARestartBeforeItStartsNew()
    {
        var c = Boot();
        c.GameData.Money = 999;
        c.SaveGame();

        c.RemoveAllGame();
        Assert.False(File.Exists(SaveFile));
        Assert.Equal(999, c.GameData.Money);
        c.RemoveAllGame(); // nothing to delete: no error

        c.SaveGame();
        Assert.Equal(999, ReadFile(SaveFile).Money);

        c.RemoveAllGame();
        // The 999 now exists only in memory, so the restart loses it and Boot starts again with
        // the starting money.
        Restart();
        Assert.Equal(GameData.StartingMoney, Boot().GameData.Money);
    }

    [Fact]
    public void TheTwoGunLists_AreDistinct_InANewAndInALoadedRecord()
    {
        var fresh = Boot().GameData;
        // If both properties held the same list, the added gun would show up in UnlockedGuns as
        // well.
        fresh.EarnedGuns.Add("shotgun");
        Assert.Equal(new[] { "pistol" }, fresh.UnlockedGuns);

        Restart();
        var loaded = Boot().GameData;
        loaded.EarnedGuns.Add("axe");
        Assert.Equal(new[] { "pistol" }, loaded.UnlockedGuns);
    }

    [Fact]
    public void DamagedFile_AtBoot_IsKeptAside_AndTheNewRecordIsSavedAtOnce()
    {
        File.WriteAllBytes(SaveFile, new byte[] { 0, 1, 2, 3, 4 });
        var c = Boot();
        SaveAssert.IsNewRecord(c.GameData);
        SaveAssert.IsNewRecord(ReadFile(SaveFile));
        // The original bytes survive under the damaged name, although a new record has already
        // taken the save file's place.
        Assert.Equal(new byte[] { 0, 1, 2, 3, 4 }, File.ReadAllBytes(DamagedFile));
    }

    [Fact]
    public void FailingSave_IsSilent_AndKeepsTheOldFile()
    {
        var c = Boot();
        var before = File.ReadAllBytes(SaveFile);
        // Fails as the temporary file is opened, before a byte is written; SaveGame must swallow
        // the exception.
        c.OpenSaveTemp = _ => throw new IOException("disk full");
        c.GameData.Money = 5;
        c.SaveGame();
        Assert.Equal(before, File.ReadAllBytes(SaveFile));
    }

    [Fact]
    public void GdprOnOpen_SetsTheFlag_AndSaves()
    {
        var c = Boot();
        c.GDPR_OnOpen();
        Assert.True(c.GameData.IsGDPRCountry);
        Assert.True(ReadFile(SaveFile).IsGDPRCountry);
    }

    [Fact]
    public void Boot_OpensTheMainScene_AfterTwoSeconds_AndTheControllerStays()
    {
        var c = Boot();
        // Taken now because the bar goes away with the boot scene, while the controller outlives
        // it.
        var bar = c.LoadingProgress!;
        // Frame 1 built the boot scene; 2 s of 1/60 s frames follow before the main scene.
        Frames(119);
        Assert.Equal(0, mainSceneBuilds);
        Frames(1);
        Assert.Equal(1, mainSceneBuilds);
        Assert.Equal(GameDataController.MainScene, Rt.Scenes.ActiveScene.Path);
        Assert.Null(Rt.Scenes.GetSceneByPath(GameDataController.BootScene));
        Assert.False(bar.Exists());
        Assert.True(c.Exists());
        Assert.Same(c, GameDataController.Instance);

        Frames(300);
        Assert.Equal(1, mainSceneBuilds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void LoadingBar_EndsAtExactlyTwo_WhateverTheFrameTimes(int seed)
    {
        var c = Boot();
        var bar = c.LoadingProgress!;
        var rng = new Random(seed);
        // Ends only when the bar's scene is gone, so the number of frames depends on the random
        // times. One frame in four is a hitch of 0.05 to 0.55 s, the others last 0.001 to 0.031 s.
        while (bar.Exists())
        {
            // from a fast frame to a long hitch
            float dt = rng.Next(4) == 0 ? 0.05f + (float)rng.NextDouble() * 0.5f : 0.001f + (float)rng.NextDouble() * 0.03f;
            Rt.Frame(dt);
            // read even in the frame the boot scene went: what the player last saw
            Assert.True(bar.Value <= GameDataController.LoadingEnd, $"bar at {bar.Value}");
        }
        // Exact equality on purpose: a bar stopping just short of the end fails here, as an
        // overshoot does in the loop.
        Assert.Equal(GameDataController.LoadingEnd, bar.Value);
        Assert.Equal(1, mainSceneBuilds);
    }

    [Fact]
    public void LoadingBar_StopsAtTwo_EvenWhenTheMainSceneIsLate()
    {
        // No main scene can open yet (not registered): the bar alone shows its end value.
        Rt.Scenes.Register(GameDataController.BootScene, BootScene.Build);
        Rt.Scenes.LoadScene(GameDataController.BootScene);
        Rt.Frame(0.1f);
        var bar = GameDataController.Instance!.LoadingProgress!;
        // Adds 4.9 s in steps that never land on 2 (1.4, then 2.1), so the value has to be clamped
        // and not merely reached.
        for (int i = 0; i < 7; i++) Rt.Frame(0.7f);
        Assert.Equal(2f, bar.Value);
    }

    [Fact]
    public void ControllerOutsideTheBootScene_LoadsTheRecord_AndOpensNoScene()
    {
        RegisterScenes();
        var c = ControllerIn("Scenes/Elsewhere");
        // Five seconds, well past the two after which a controller in the boot scene opens the
        // main scene.
        Frames(300);
        Assert.Same(c, GameDataController.Instance);
        SaveAssert.IsNewRecord(c.GameData);
        Assert.True(File.Exists(SaveFile));
        Assert.Equal(0, mainSceneBuilds);
        Assert.Single(Rt.Scenes.Loaded);
    }

    [Fact]
    public void SecondController_DoesNotReplaceTheInstance_AndIsGoneAfterItsFirstFrame()
    {
        var first = Boot();
        first.GameData.Money = 4321; // in memory only
        var second = ControllerIn(GameDataController.BootScene);

        Assert.Same(first, GameDataController.Instance);
        // It still read the file into its own record, which nothing uses.
        Assert.NotSame(first.GameData, second.GameData);
        // The starting money, not 4321, proves that the second record came from the file and not
        // from the first controller.
        Assert.Equal(GameData.StartingMoney, second.GameData.Money);
        Frames(1);
        Assert.False(second.Exists());
        Assert.Same(first, GameDataController.Instance);

        // Runs past the two-second mark: the discarded controller must not open the main scene a
        // second time.
        Frames(200);
        Assert.Equal(1, mainSceneBuilds);
    }
}
