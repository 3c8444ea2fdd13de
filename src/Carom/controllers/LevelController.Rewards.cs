using System.Globalization;
using System.Numerics;
using Carom.Engine.Core;
using Carom.Platform;

namespace Carom.Controllers;

// What a won level pays, the swinging multiplier, the buttons and the advertisement placements.
public sealed partial class LevelController
{
    const float NeedleEnd = 3f;
    const float NeedleSpeed = 6f;
    const float NeedleScale = 25f;

    // Captions of the multiplied claim by whole multiplier (2 to 5), made once.
    static readonly string[] ClaimCaptions = { "Claim x2", "Claim x2", "Claim x2", "Claim x3", "Claim x4", "Claim x5" };
    int shownMultiplier = -1;

    void InitAds()
    {
        interstitialAdRequest = new AdRequest { SendAnalytics = true };
        interstitialAdRequest.Closed += _ => InterstitialBetweenLevelsDone();
        interstitialAdRequest.FailedToDisplay += (_, _) => InterstitialBetweenLevelsDone();

        interstitialBeforeLevelCompleteAdRequest = new AdRequest { SendAnalytics = true };
        interstitialBeforeLevelCompleteAdRequest.Closed += _ => ShowLevelCompleted();
        interstitialBeforeLevelCompleteAdRequest.FailedToDisplay += (_, _) => ShowLevelCompleted();

        interstitialTimer = Kit.MinimumInterstitialInterval;

        rewardedAdRequestForMultiplyCoin = new AdRequest { SendAnalytics = true };
        // A claim answered after the player has left the screen (another claim went first) is
        // dropped: moving on twice would open two level scenes.
        rewardedAdRequestForMultiplyCoin.RewardReceived += (_, _) =>
        {
            if (!LevelCompletedUI.ActiveInHierarchy) return;
            rvInterstitialTimer = Kit.RewardVideoInterstitialInterval;
            earnMoney = (int)MathF.Round(SelecedMultiply, MidpointRounding.ToEven);
            NextLevel();
        };
        rewardedAdRequestForMultiplyCoin.FailedToDisplay += (_, _) =>
        {
            if (!LevelCompletedUI.ActiveInHierarchy) return;
            earnMoney = moneyPerLevel;
            NextLevel();
        };

        rewardedAdRequest = new AdRequest { SendAnalytics = true };
        rewardedAdRequest.RewardReceived += (_, _) => SkipRewarded();

        rewardedAdRequestForGun = new AdRequest { SendAnalytics = true };
        rewardedAdRequestForGun.RewardReceived += (_, _) => GunRewarded();
    }

    void InterstitialBetweenLevelsDone()
    {
        LoadActiveLevelScene();
        interstitialTimer = Kit.MinimumInterstitialInterval;
    }

    // Counts the skip rewards received, so a last shot's grace that began before one lets it be.
    int skipsRewarded;

    void SkipRewarded()
    {
        skipsRewarded++;
        SkipUI.SetActive(false);
        if (levelWon)
        {
            // The level was won while the advertisement played: reopening it would win it twice.
            rvInterstitialTimer = Kit.RewardVideoInterstitialInterval;
            return;
        }
        if (LevelEnded)
        {
            LevelEnded = false;
            LevelFailedUI.SetActive(false);
            InGameMenu.SetActive(true);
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
        rvInterstitialTimer = Kit.RewardVideoInterstitialInterval;
    }

    void GunRewarded()
    {
        if (!UnlockedUIController.SceneObject.ActiveInHierarchy) return; // the offer was already declined
        var name = UnlockedUIController.GunName;
        bool known = false;
        foreach (var gun in LevelAsset.Guns)
            if (gun.GunName == name) { known = true; break; }
        if (known && name != null)
        {
            var data = Record;
            data.ActiveGun = name;
            if (!data.EarnedGuns.Contains(name))
            {
                if (!data.UnlockedGuns.Contains(name)) data.UnlockedGuns.Add(name);
                data.EarnedGuns.Add(name);
                GameDataController.Instance!.SaveGame();
            }
        }
        rvInterstitialTimer = Kit.RewardVideoInterstitialInterval;
        NextLevel();
    }

    // ---- click handlers, in the order they are registered ----

    void ClaimClick()
    {
        earnMoney = moneyPerLevel;
        NextLevel();
    }

    void ClaimMultiplyClick()
    {
        float x = (5f - MathF.Abs(MoneyMultiply)) * moneyPerLevel;
        if (Record.TotalLevel == 1)
        {
            // The first won level pays the multiplied claim without an advertisement.
            earnMoney = (int)MathF.Round(x, MidpointRounding.ToEven);
            NextLevel();
            return;
        }
        SelecedMultiply = x;
        rewardedAdRequestForMultiplyCoin.SetParameter("rv_type", "multiply_coin");
        rewardedAdRequestForMultiplyCoin.SetParameter("interstitial_before_level_complete", playerConfig.beforeLevelComplete);
        rewardedAdRequestForMultiplyCoin.Level = ActiveLevelIndex;
        Kit.ShowRewarded(rewardedAdRequestForMultiplyCoin, -1);
    }

    void RetryClick() => NextLevel();

    void SkipClick()
    {
        if (LevelEnded) return;
        isFailed = false;
        rewardedAdRequest.Level = ActiveLevelIndex;
        rewardedAdRequest.SetParameter("rv_type", "skip");
        rewardedAdRequest.SetParameter("interstitial_before_level_complete", playerConfig.beforeLevelComplete);
        StartSequence(WaitAndSetAimEnabled(false));
        SkipUI.SetActive(true);
    }

    void SkipNoClick()
    {
        SkipUI.SetActive(false);
        // Failed from the panel's own screen, or the last bullet's grace ran out while it was open:
        // back to the failed screen, never to aiming on an ended level.
        if (isFailed || LevelEnded)
        {
            if (!levelWon) LevelFailedUI.SetActive(true);
            return;
        }
        StartSequence(WaitAndSetAimEnabled(true));
        InGameMenu.SetActive(true);
    }

    void SkipYesClick() => Kit.ShowRewarded(rewardedAdRequest, -1);

    void GunShopClick()
    {
        if (LevelEnded) return;
        GunShopUI.SetActive(true);
        InGameMenu.SetActive(false);
        StartSequence(WaitAndSetAimEnabled(false));
    }

    void FailedSkipClick()
    {
        isFailed = true;
        rewardedAdRequest.Level = ActiveLevelIndex;
        rewardedAdRequest.SetParameter("rv_type", "failed_skip");
        rewardedAdRequest.SetParameter("interstitial_before_level_complete", playerConfig.beforeLevelComplete);
        SkipUI.SetActive(true);
        LevelFailedUI.SetActive(false);
    }

    void UnlockSkipClick()
    {
        var data = Record;
        data.LastUnlockedLevel = Models.GameData.SaturatingAdd(data.TotalLevel, 1);
        GameDataController.Instance!.SaveGame();
        NextLevel();
    }

    void UnlockClaimClick()
    {
        var data = Record;
        data.LastUnlockedLevel = Models.GameData.SaturatingAdd(data.TotalLevel, 1);
        GameDataController.Instance!.SaveGame();
        rewardedAdRequestForGun.Level = ActiveLevelIndex;
        rewardedAdRequestForGun.SetParameter("rv_type", "claim_gun");
        rewardedAdRequestForGun.SetParameter("gun_type", UnlockedUIController.GunName ?? "");
        rewardedAdRequestForGun.SetParameter("interstitial_before_level_complete", playerConfig.beforeLevelComplete);
        Kit.ShowRewarded(rewardedAdRequestForGun, -1);
    }

    // ---- every frame ----

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        interstitialTimer -= dt;
        rvInterstitialTimer -= dt;

        if (!LevelCompletedUI.ActiveInHierarchy) return;

        if (MultiplayUp)
        {
            if (MoneyMultiply < NeedleEnd) MoneyMultiply += NeedleSpeed * dt;
            else { MoneyMultiply = NeedleEnd; MultiplayUp = false; }
        }
        if (!MultiplayUp)
        {
            if (MoneyMultiply > -NeedleEnd) MoneyMultiply -= NeedleSpeed * dt;
            else { MoneyMultiply = -NeedleEnd; MultiplayUp = true; }
        }

        LevelCompletedUIArrow.Transform.LocalPosition = new Vector3(MoneyMultiply * NeedleScale, -10f, 0f);
        float amount = (5f - MathF.Abs(MoneyMultiply)) * moneyPerLevel;
        if (MultiplyText != null) MultiplyText.Text = amount.ToString("##", CultureInfo.InvariantCulture);

        int multiplier = Math.Clamp((int)MathF.Round(5f - MathF.Abs(MoneyMultiply)), 2, 5);
        if (MultiplyCaption != null && multiplier != shownMultiplier)
        {
            shownMultiplier = multiplier;
            MultiplyCaption.Text = ClaimCaptions[multiplier];
        }
    }
}
