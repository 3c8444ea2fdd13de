using Carom.Engine.Core;

namespace Carom.Controllers;

// The buttons that leave or pause the level being played: retry, the skip panel and its rewarded
// video (an air strike ends the level), and the gun shop.
public sealed partial class LevelController
{
    // Counts the skip rewards received, so a last shot's grace that began before one lets it be.
    int skipsRewarded;

    void RetryClick() => NextLevel();

    void SkipClick()
    {
        if (LevelEnded) return;
        isFailed = false;
        Ads.PrepareSkip(ActiveLevelIndex, "skip");
        StartSequence(WaitAndSetAimEnabled(false));
        Skip.SkipUI.SetActive(true);
    }

    void SkipNoClick()
    {
        Skip.SkipUI.SetActive(false);
        // Failed from the panel's own screen, or the last bullet's grace ran out while it was open:
        // back to the failed screen, never to aiming on an ended level.
        if (isFailed || LevelEnded)
        {
            if (!levelWon) Failed.LevelFailedUI.SetActive(true);
            return;
        }
        StartSequence(WaitAndSetAimEnabled(true));
        Menu.InGameMenu.SetActive(true);
    }

    void SkipYesClick() => Ads.ShowSkip();

    void GunShopClick()
    {
        if (LevelEnded) return;
        GunShopUI.SetActive(true);
        Menu.InGameMenu.SetActive(false);
        StartSequence(WaitAndSetAimEnabled(false));
    }

    void FailedSkipClick()
    {
        isFailed = true;
        Ads.PrepareSkip(ActiveLevelIndex, "failed_skip");
        Skip.SkipUI.SetActive(true);
        Failed.LevelFailedUI.SetActive(false);
    }

    /// <summary>The skip's video was watched: a failed level is played again and the air strike
    /// clears whatever still stands.</summary>
    void SkipRewarded()
    {
        skipsRewarded++;
        Skip.SkipUI.SetActive(false);
        if (levelWon)
        {
            // The level was won while the advertisement played: reopening it would win it twice.
            Ads.RewardReceived();
            return;
        }
        if (LevelEnded)
        {
            LevelEnded = false;
            Failed.LevelFailedUI.SetActive(false);
            Menu.InGameMenu.SetActive(true);
            // Enemies that went down while the level stood failed were not counted; count them now,
            // or the air strike could never complete a level the player has paid to skip.
            int down = 0;
            foreach (var enemy in Enemies)
                if (enemy.Exists() && enemy.RagdollActive) down++;
            if (down >= TotalEnemyCount && TotalEnemyCount > 0)
            {
                DeadEnemiesCount = TotalEnemyCount - 1;
                StartSequence(EnemyDie(false));
            }
            else DeadEnemiesCount = down;
        }
        StartSequence(StartAirStrike());
        Ads.RewardReceived();
    }
}
