using CragRescue.Engine;

namespace CragRescue.Game;

// Engagement popups and links: looked after on the rewards branch. Everything below is a placeholder that
// only logs until that work lands. The continuation-style ones keep the level flowing meanwhile: a rate
// popup check with nothing to show hands its continuation back at once.
public partial class AdManager
{
    /// <summary>Share popup after a level. PLACEHOLDER (rewards).</summary>
    public bool CheckAndDisplayPopUp(int LvlNo)
    {
        Log.Info($"CheckAndDisplayPopUp {LvlNo}: not built yet");
        return false;
    }

    /// <summary>Rate popup after a level. PLACEHOLDER (rewards): with no popup, the waiting flow goes on at once.</summary>
    public bool CheckAndDisplayRatePopUp(int LvlNo)
    {
        Log.Info($"CheckAndDisplayRatePopUp {LvlNo}: not built yet");
        RatePopupCheckDone();
        return false;
    }

    /// <summary>PLACEHOLDER (rewards).</summary>
    public void ShowRatePopWithCallback(int LvlNo, RatePopupCallback SuccessCallback)
    {
        Log.Info($"ShowRatePopWithCallback {LvlNo}");
        RateSuccessEvent = SuccessCallback;
        CheckAndDisplayRatePopUp(LvlNo);
    }

    /// <summary>PLACEHOLDER (rewards).</summary>
    public void RatePopupCheckDone()
    {
        var done = RateSuccessEvent;
        RateSuccessEvent = null;
        done?.Invoke();
    }

    /// <summary>The launch popup, a delayed call from the menu's announcement. PLACEHOLDER (rewards).</summary>
    public void Opensessionbasedpopups() => Log.Info("Opensessionbasedpopups: not built yet");

    /// <summary>PLACEHOLDER (rewards).</summary>
    public void FBLike(int rewardCoins) => Log.Info($"FBLike {rewardCoins}: not built yet");
    /// <summary>PLACEHOLDER (rewards).</summary>
    public void TwitterFollow(int rewardCoins) => Log.Info($"TwitterFollow {rewardCoins}: not built yet");
    /// <summary>PLACEHOLDER (rewards).</summary>
    public void InstagramFollow(int rewardCoins) => Log.Info($"InstagramFollow {rewardCoins}: not built yet");
    /// <summary>PLACEHOLDER (rewards).</summary>
    public void YoutubeSubscribe(int rewardCoins) => Log.Info($"YoutubeSubscribe {rewardCoins}: not built yet");
    /// <summary>PLACEHOLDER (rewards).</summary>
    public void gameoptsShare(int rewardCoins) => Log.Info($"gameoptsShare {rewardCoins}: not built yet");
    /// <summary>PLACEHOLDER (rewards).</summary>
    public void ShareIT() => Log.Info("ShareIT: not built yet");
    /// <summary>PLACEHOLDER (rewards).</summary>
    public void ShowMoreGames() => Log.Info("ShowMoreGames: not built yet");
    /// <summary>PLACEHOLDER (rewards).</summary>
    public void Privacypolicybuttonfunction() => Log.Info("privacypolicy button click url=" + Privacypolicyurl);
    /// <summary>PLACEHOLDER (rewards).</summary>
    public void Termsofserviceuttonfunction() => Log.Info("Termsofservice button click url=" + Termofserviceurl);

    // Forwarders to the rate, share and social popups. When their behaviours exist, call their instance here
    // (RatePopHandler.instance?.Open() and so on) and keep the one log line for when it is missing.

    /// <summary>Opens the rate popup. PLACEHOLDER (popups): logs while the popup does not exist.</summary>
    public void ShowRatePopUp() => Log.Info("ShowRatePopUp: there is no rate popup");
    /// <summary>Opens the share popup. PLACEHOLDER (popups).</summary>
    public void ShowSharePopUp() => Log.Info("ShowSharePopUp: there is no share popup");
    /// <summary>Opens the social buttons. PLACEHOLDER (popups).</summary>
    public void ShowSocialBtns() => Log.Info("ShowSocialBtns: there are no social buttons");
    /// <summary>Closes the social buttons. PLACEHOLDER (popups).</summary>
    public void HideSocialBtns() => Log.Info("HideSocialBtns: there are no social buttons");

    /// <summary>Closes a registered popup through its rate popup behaviour, if it carries one, so that a pending
    /// rate continuation completes. PLACEHOLDER (popups): return true after RatePopHandler.Close().</summary>
    bool CloseAsRatePopup(SceneObject popup) => false;
}
