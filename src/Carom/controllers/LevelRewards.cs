using Carom.Models;

namespace Carom.Controllers;

/// <summary>
/// What a won level pays and how the player takes it: the plain claim, the multiplied claim under
/// the swinging needle (a rewarded video, except on the very first won level), and the answers to
/// the offer of a new gun. Coins claimed are kept here and paid once the next level scene has
/// loaded. Part of the level controller, which owns the screens and opens the next level.
/// </summary>
public sealed class LevelRewards
{
    const float NeedleEnd = 3f;
    const float NeedleSpeed = 6f;

    readonly LevelController lc;

    /// <summary>Coins of a plain claim and the base of the multiplied one.</summary>
    internal readonly int moneyPerLevel = 16777215;
    /// <summary>Coins of the last claim, paid when the next level scene has loaded.</summary>
    internal int earnMoney;
    /// <summary>The needle, -3 to 3; the multiplier is 5 - |needle|.</summary>
    internal float MoneyMultiply = -3f;
    /// <summary>Coins chosen with the multiplied claim, kept while its video plays.</summary>
    internal float SelecedMultiply = 1f;
    bool MultiplayUp = true;

    internal LevelRewards(LevelController controller) => lc = controller;

    /// <summary>What the multiplied claim pays with the needle where it stands, in 32-bit floats.</summary>
    internal float MultipliedAmount => (5f - MathF.Abs(MoneyMultiply)) * moneyPerLevel;

    /// <summary>Every frame the level-completed screen is open: the needle sweeps from end to end,
    /// once a second, and is not reset between levels.</summary>
    internal void MoveNeedle(float dt)
    {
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
        lc.Completed.ShowNeedle(MoneyMultiply, MultipliedAmount);
    }

    /// <summary>A level scene has loaded: the coins of the last claim reach the record. True when
    /// there were any (the caller saves).</summary>
    internal bool PayPending(GameData data)
    {
        if (earnMoney <= 0) return false;
        // Coins saturate: a long run of multiplied claims must not wrap the total negative.
        data.Money = (int)Math.Min((long)data.Money + earnMoney, int.MaxValue);
        earnMoney = 0;
        return true;
    }

    // ---- the level-completed screen ----

    internal void ClaimClick()
    {
        earnMoney = moneyPerLevel;
        lc.NextLevel();
    }

    internal void ClaimMultiplyClick()
    {
        float x = MultipliedAmount;
        if (LevelController.Record.TotalLevel == 1)
        {
            // The first won level pays the multiplied claim without an advertisement.
            earnMoney = (int)MathF.Round(x, MidpointRounding.ToEven);
            lc.NextLevel();
            return;
        }
        SelecedMultiply = x;
        lc.Ads.ShowMultiplyCoin(lc.ActiveLevelIndex);
    }

    // A claim answered after the player has left the screen (another claim went first) is
    // dropped: moving on twice would open two level scenes.
    internal void MultiplyRewarded()
    {
        if (!lc.Completed.IsOpen) return;
        lc.Ads.RewardReceived();
        earnMoney = (int)MathF.Round(SelecedMultiply, MidpointRounding.ToEven);
        lc.NextLevel();
    }

    /// <summary>The multiplied claim's video cannot be shown: the plain amount is paid.</summary>
    internal void MultiplyFailed()
    {
        if (!lc.Completed.IsOpen) return;
        earnMoney = moneyPerLevel;
        lc.NextLevel();
    }

    // ---- the gun unlocked screen ----

    /// <summary>The offer declined: the next offer comes a full round of wins later.</summary>
    internal void UnlockSkipClick()
    {
        var data = LevelController.Record;
        data.LastUnlockedLevel = GameData.SaturatingAdd(data.TotalLevel, 1);
        GameDataController.Instance!.SaveGame();
        lc.NextLevel();
    }

    /// <summary>The offer taken: the round restarts now, whatever the video does.</summary>
    internal void UnlockClaimClick()
    {
        var data = LevelController.Record;
        data.LastUnlockedLevel = GameData.SaturatingAdd(data.TotalLevel, 1);
        GameDataController.Instance!.SaveGame();
        lc.Ads.ShowGunClaim(lc.ActiveLevelIndex, lc.UnlockedUIController.GunName ?? "");
    }

    internal void GunRewarded()
    {
        var offer = lc.UnlockedUIController;
        if (!offer.SceneObject.ActiveInHierarchy) return; // the offer was already declined
        var name = offer.GunName;
        bool known = false;
        foreach (var gun in lc.LevelAsset.Guns)
            if (gun.GunName == name) { known = true; break; }
        if (known && name != null)
        {
            var data = LevelController.Record;
            data.ActiveGun = name;
            if (!data.EarnedGuns.Contains(name))
            {
                if (!data.UnlockedGuns.Contains(name)) data.UnlockedGuns.Add(name);
                data.EarnedGuns.Add(name);
                GameDataController.Instance!.SaveGame();
            }
        }
        lc.Ads.RewardReceived();
        lc.NextLevel();
    }
}
