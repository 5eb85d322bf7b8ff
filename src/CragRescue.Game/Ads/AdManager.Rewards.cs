using System.Collections;
using CragRescue.Engine;

namespace CragRescue.Game;

// The ad manager's side of the rewards: the delayed coin grant after a rate, share or follow, and the
// watch-video upgrade offer after a level.
public partial class AdManager
{
    /// <summary>Pays <paramref name="coins"/> after <paramref name="waitTime"/> seconds and shows the claim popup.
    /// The promise is stored at once, so coins whose wait a closed game cut short come with the next launch.</summary>
    public IEnumerator AddCoinsWithDelay(float waitTime, int coins, RewardDescType TypeofDesc)
    {
        if (coins < 0)
        {
            Log.Error($"a delayed reward of {coins} coins was refused");
            yield break;
        }
        RewardCallbacksHandler.Promise(coins);
        yield return new WaitSeconds(waitTime);
        RewardCallbacksHandler.Keep(coins);
        RewardCallbacksHandler.Give(coins, TypeofDesc, RewardType.Coins);
    }

    /// <summary>Offers the upgrade popup after the levels listed for it; the callback runs when it closes,
    /// or at once when no popup is due.</summary>
    public void CheckUpgradeUnlockPopup(int LvlNo, UpgradeUnlockCallback SuccessCallback)
    {
        UpgradeSuccessEvent = SuccessCallback;
        var pop = Watchvideoupgradescript.Obj;
        if (pop is not null && Watchvideoupgradelevelcomplete.Contains(LvlNo)
            && pop.Open(Watchvideoupgradescript.Watchvideopopuptype.Levelcompeltebased)) return;
        UpgradeUnlockPopupCheckDone();
    }

    public void UpgradeUnlockPopupCheckDone()
    {
        var done = UpgradeSuccessEvent;
        UpgradeSuccessEvent = null;
        done?.Invoke();
    }

    /// <summary>Where a closed rewarded video goes when nobody is waiting for it.</summary>
    void DefaultVideoReward(bool isRewarded)
    {
        if (RewardCallbacksHandler.instance is { } handler) handler.VideoRewardCallback(isRewarded);
        else Log.Info($"rewarded video closed ({isRewarded}) with nobody waiting and no reward handler");
    }
}
