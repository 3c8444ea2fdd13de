using System.Collections;
using System.Numerics;
using Carom.Engine.Animation;
using Carom.Engine.Core;
using Carom.Engine.Kits;
using Carom.Engine.Physics;
using Carom.Models;

namespace Carom.Controllers;

// Shots, ammunition, downed enemies, the end of a level and the air strike.
public sealed partial class LevelController
{
    const float OutOfAmmoGrace = 3f;
    const int TurnSteps = 31;
    const float TurnStepDegrees = -3f;
    const float TurnStepWait = 0.005f;

    /// <summary>Counts one shot against the level's ammunition; started by a shooter or the sniper
    /// on its own object, so a shooter that goes away during the grace never fails the level.</summary>
    public IEnumerator Shot()
    {
        if (!running) yield break;
        if (Hint3DController.Exists()) Destroy(Hint3DController!.SceneObject);

        UsedBulletCount++;
        SetBulletUI();
        if (UsedBulletCount < TotalBulletCount) yield break;

        SetAimEnabled(false);
        int skips = skipsRewarded;
        yield return Wait.Seconds(OutOfAmmoGrace);
        if (LevelEnded) yield break;
        // A skip paid for during the grace hands the level to the air strike: it is not failed under it.
        if (skips != skipsRewarded) yield break;

        FailLevel("out_of_ammo");
    }

    /// <summary>Counts a downed enemy; the one that downs the last enemy wins the level. Started by
    /// the enemy on its own object, once, at its knock-down.</summary>
    public IEnumerator EnemyDie(bool skipWaits)
    {
        if (LevelEnded || !running) yield break;
        DeadEnemiesCount++;
        if (DeadEnemiesCount != TotalEnemyCount) yield break;

        LevelEnded = true;
        levelWon = true;
        // A skip panel opened while the winning shot was in flight has nothing left to skip.
        Skip.SkipUI.SetActive(false);
        if (!skipWaits) yield return Wait.Seconds(0.5f);

        foreach (var player in Players)
        {
            if (!player.Exists()) continue;
            if (player.ParentAnimator.Exists()) player.ParentAnimator!.Enabled = false;
            player.AimActive = false;
            var animator = player.SceneObject.GetComponentInChildren<Animator>();
            if (animator != null) animator.Enabled = true;
            if (skipWaits) continue;
            // The shooters turn aside one after the other.
            for (int i = 0; i < TurnSteps; i++)
            {
                player.Transform.Rotate(new Vector3(0f, TurnStepDegrees, 0f));
                yield return Wait.Seconds(TurnStepWait);
            }
        }

        if (FPSPlayer.Exists()) FPSPlayer!.AimActive = false;

        if (!skipWaits) yield return Wait.Seconds(2f);

        Menu.InGameMenu.SetActive(false);

        var data = Record;
        int levels = LevelAsset.Levels.Count;
        // Advance from the level actually played (the same as the record's Level unless the record
        // pointed past the catalogue).
        data.Level = ActiveLevelIndex < levels - 1 ? ActiveLevelIndex + 1 : 0;
        // Saturates like Money: a wrap to the most negative count would be saved.
        data.TotalLevel = GameData.SaturatingAdd(data.TotalLevel, 1);
        GameDataController.Instance!.SaveGame();

        OfferGunOrComplete(data);

        MilitaryFeedbacks?.Stop();
    }

    void OfferGunOrComplete(GameData data)
    {
        var guns = LevelAsset.Guns;
        int total = data.TotalLevel;
        int first = LevelAsset.UnlockFirstWeaponAt;
        int last = data.LastUnlockedLevel;
        int every = LevelAsset.UnlockWeaponFrequancy;

        if (data.UnlockedGuns.Count >= guns.Count)
        {
            Completed.HideProgress();
            LevelComplete();
            return;
        }

        if (total < first || total < last + every)
        {
            Completed.ShowProgress(last, total < first ? first : last + every, total);
            LevelComplete();
            return;
        }

        var locked = new List<string>();
        foreach (var gun in guns)
            if (!data.UnlockedGuns.Contains(gun.GunName)) locked.Add(gun.GunName);
        if (locked.Count == 0)
        {
            // Every catalogue gun is unlocked under some other spelling of the list: nothing to offer.
            Completed.HideProgress();
            LevelComplete();
            return;
        }
        var offered = locked[Rand.Range(0, locked.Count)];
        UnlockedUIController.SetGunForUnlock(offered);
        UnlockedUIController.SceneObject.SetActive(true);
    }

    void LevelComplete()
    {
        // When the interstitial before the screen is shown, the screen follows from its handlers.
        if (Ads.ShowBeforeLevelComplete(Record.TotalLevel)) return;
        ShowLevelCompleted();
    }

    /// <summary>Opens the level-completed screen and reports the completion.</summary>
    void ShowLevelCompleted()
    {
        var data = Record;
        Completed.Open(DeadEnemiesCount, data.TotalLevel);
        Ads.LevelComplete(ActiveLevelIndex, data.TotalLevel);
    }

    /// <summary>Called by a shooter at the end of its death sequence: the level fails unless it already ended.</summary>
    public void PlayerDie()
    {
        if (LevelEnded || !running) return;
        FailLevel("friendly_fire");
    }

    void FailLevel(string reason)
    {
        Ads.LevelFailed(ActiveLevelIndex, reason);
        Failed.Open(Record.TotalLevel);
        Menu.InGameMenu.SetActive(false);
        Failed.LevelFailedFeedbacks?.Play();
        LevelEnded = true;
    }

    /// <summary>Switches aiming of every shooter and the sniper: off at once, on after two frame ends.</summary>
    public void SetAimEnabled(bool active) => StartSequence(WaitAndSetAimEnabled(active));

    /// <summary>Off at once; on only after two frame ends, so the click that closes a screen cannot
    /// also start aiming. Start it on the level controller.</summary>
    public IEnumerator WaitAndSetAimEnabled(bool active)
    {
        if (active)
        {
            yield return Wait.EndOfFrame;
            yield return Wait.EndOfFrame;
        }
        foreach (var player in Players)
            if (player.Exists()) player.AimActive = active;
        if (FPSPlayer.Exists()) FPSPlayer!.AimActive = active;
    }

    /// <summary>Rebuilds the ammunition icons from the level's counters.</summary>
    void SetBulletUI() => Menu.SetBulletUI(TotalBulletCount, UsedBulletCount, FiredByBeams);

    /// <summary>The skip reward: one shell at every enemy still standing.</summary>
    IEnumerator StartAirStrike()
    {
        MilitaryFeedbacks?.Play();
        yield return Wait.Seconds(0.2f);
        if (AirStrikeBullet == null) yield break;

        foreach (var enemy in Enemies)
        {
            if (!enemy.Exists() || enemy.RagdollActive) continue;
            int r = Rand.Range(-1, 1);
            var start = Vector3.UnitY * 10f + Vector3.UnitX * r + Vector3.UnitZ * 3f;
            var shell = Instantiate(AirStrikeBullet, start, Quaternion.Identity);
            var target = enemy.Transform.Position;
            shell.Transform.LookAt(target);
            var body = shell.GetComponent<Rigidbody>();
            if (body == null) continue;
            body.UseGravity = false;
            body.AddForce(2f * (target - shell.Transform.Position), ForceMode.VelocityChange);
        }
    }
}
