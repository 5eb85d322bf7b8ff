using System.Collections;
using CragRescue.Engine;

namespace CragRescue.Game;

// Rewards and the reward popups: looked after on the rewards branch. Everything below is a placeholder that
// only logs until that work lands; the ad manager's own code calls these and expects nothing more of them.
public partial class AdManager
{
    /// <summary>Grants coins after a wait (rate, share and follow rewards). PLACEHOLDER (rewards).</summary>
    public IEnumerator AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc)
    {
        Log.Info($"AddCoinsWithDelay {waitTime} {coins} {TypeofDesc}: not built yet");
        yield break;
    }

    /// <summary>PLACEHOLDER (rewards).</summary>
    public void CheckUpgradeUnlockPopup(int LvlNo, UpgradeUnlockCallback SuccessCallback)
        => Log.Info($"CheckUpgradeUnlockPopup {LvlNo}: not built yet");

    /// <summary>PLACEHOLDER (rewards).</summary>
    public void UpgradeUnlockPopupCheckDone() => Log.Info("UpgradeUnlockPopupCheckDone: not built yet");

    /// <summary>Where a closed rewarded video goes when nobody is waiting for it (the default reward handler).
    /// PLACEHOLDER (rewards): call RewardCallbacksHandler.instance.VideoRewardCallback(isRewarded) here.</summary>
    void DefaultVideoReward(bool isRewarded) => Log.Info($"rewarded video closed ({isRewarded}) with nobody waiting: no default reward handler yet");
}
