using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

/// <summary>
/// Where the ad layer's coin rewards end up: the video reward nobody asked for, and the rewards of rating,
/// sharing and following. A reward the claim popup announces is paid here, so the popup never shows coins
/// the balance did not get.
/// </summary>
public class RewardCallbacksHandler : Behaviour
{
    [PerLaunch] public static RewardCallbacksHandler? instance;

    /// <summary>Coins promised by a delayed grant that has not been paid yet; the next launch pays them.</summary>
    public const string PendingKey = "PendingRewardCoins";

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        QualitySettings.SetQualityLevel(QualityForCores(SystemInfo.ProcessorCount));
        PayLeftoverReward();
    }

    /// <summary>Phones with fewer cores draw less: 4 or more cores level 3, then one level per core down to 0.</summary>
    public static int QualityForCores(int cores) => cores >= 4 ? 3 : cores == 3 ? 2 : cores == 2 ? 1 : 0;

    /// <summary>The default handler of a rewarded video that closed with no caller waiting for it.</summary>
    public void VideoRewardCallback(bool isRewarded)
    {
        if (!isRewarded) return;
        var ad = AdManager.instance;
        if (ad is null) return;
        switch (ad.VideoRewardType)
        {
            case AdManager.RewardType.Resume: Log.Info("----- Resume Game play"); break;
            case AdManager.RewardType.DoubleCoins: Log.Info("----- Give Double coins as reward"); break;
            case AdManager.RewardType.Coins:
                Log.Info("------ Give coins as reward");
                AddCoins(ad.VideoRewardCoins, AdManager.RewardDescType.WatchVideo, AdManager.RewardType.Coins);
                break;
        }
    }

    /// <summary>Pays a reward and shows it in the claim popup. The welcome gift is paid by the welcome page
    /// itself; the coins of a second video are announced by a toast, not the popup.</summary>
    public void AddCoins(int coins, AdManager.RewardDescType rewardDescType, AdManager.RewardType rewardType)
        => Give(coins, rewardDescType, rewardType);

    /// <summary><see cref="AddCoins"/> for callers that may run where this handler is missing: the coins are paid all the same.</summary>
    public static void Give(int coins, AdManager.RewardDescType rewardDescType, AdManager.RewardType rewardType)
    {
        if (rewardType == AdManager.RewardType.WelcomeGift) return;
        if (coins < 0)
        {
            Log.Error($"a reward of {coins} coins was refused");
            return;
        }
        Pay(coins);
        if (rewardType == AdManager.RewardType.WatchVideoAgain) return;
        var pop = CoinsClaimPopHandler.instance;
        if (pop is null) Log.Error("no reward popup in the scene; the coins were paid without it");
        else pop.Open(coins, rewardDescType);
    }

    public static void Pay(int coins)
    {
        if (coins <= 0) return;
        GameEnums.totalCoins = (int)Math.Min(int.MaxValue, (long)GameEnums.totalCoins + coins);
    }

    /// <summary>Notes coins that will be paid after a wait, so that closing the game in the wait loses nothing.</summary>
    public static void Promise(int coins)
    {
        if (coins > 0) Preferences.SetInt(PendingKey, Preferences.GetInt(PendingKey) + coins);
    }

    /// <summary>Takes coins off the promised ones when their wait is over (before they are paid, so a crash
    /// between the two can never pay them twice).</summary>
    public static void Keep(int coins)
    {
        if (coins <= 0) return;
        int left = Preferences.GetInt(PendingKey) - coins;
        if (left > 0) Preferences.SetInt(PendingKey, left);
        else Preferences.DeleteKey(PendingKey);
    }

    /// <summary>Coins promised in a launch that ended before they were paid.</summary>
    void PayLeftoverReward()
    {
        int left = Preferences.GetInt(PendingKey);
        if (left <= 0) return;
        Preferences.DeleteKey(PendingKey);
        Log.Info($"paying {left} coins promised in the last launch");
        AddCoins(left, AdManager.RewardDescType.Other, AdManager.RewardType.Coins);
    }
}
