using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Prefs;

namespace CragRescue.Game;

// The ad manager's engagement side: when the rate, share and launch popups open, and the actions behind
// the follow, share, more-games and legal buttons.
public partial class AdManager
{
    // Where the follow and more-games buttons lead: an address, or the name of a page of the game's own
    // remote folder (placeholders until the publisher's pages exist). Every one goes through the link allowlist.
    public string FBPageUrl = "social.html";
    public string YoutubeChannelUrl = "channel.html";
    public string TwitterPageUrl = "news.html";
    public string InstagramPageUrl = "photos.html";
    public string DeveloperPageUrl = "publisher.html";

    /// <summary>What a link setting opens: an absolute address as it stands, a page name in the remote folder.</summary>
    public static string PageAddress(string setting)
    {
        if (string.IsNullOrWhiteSpace(setting) || Uri.TryCreate(setting, UriKind.Absolute, out _)) return setting;
        var folder = RemoteFolderUrl();
        if (folder.Length == 0) return setting; // no folder this launch: the allowlist refuses the bare name
        return (folder.EndsWith('/') ? folder : folder + "/") + Uri.EscapeDataString(setting.Trim());
    }

    /// <summary>Offers the share popup after the levels listed for it, until the player has shared.</summary>
    public bool CheckAndDisplayPopUp(int LvlNo)
    {
        if (isWifi_OR_Data_Availble() && SharingPopInLevels.Contains(LvlNo) && Preferences.GetString("IsFBShared", "false") == "false")
        {
            Invoke(nameof(ShowSharePopUp), PopUpDelayTime);
            return true;
        }
        return false;
    }

    /// <summary>Offers the rate popup after the levels listed for it, until the player has rated. When none
    /// is due the waiting continuation runs at once; otherwise it waits for the popup to close.</summary>
    public bool CheckAndDisplayRatePopUp(int LvlNo)
    {
        if (isWifi_OR_Data_Availble() && RatingPopInLevels.Contains(LvlNo) && Preferences.GetString("IsRated", "false") == "false")
        {
            Invoke(nameof(ShowRatePopUp), PopUpDelayTime);
            return true;
        }
        RatePopupCheckDone();
        return false;
    }

    public void ShowRatePopWithCallback(int LvlNo, RatePopupCallback SuccessCallback)
    {
        Log.Info("ShowRatePopWithCallback level " + LvlNo);
        RateSuccessEvent = SuccessCallback;
        CheckAndDisplayRatePopUp(LvlNo);
    }

    public void RatePopupCheckDone()
    {
        var done = RateSuccessEvent;
        RateSuccessEvent = null;
        done?.Invoke();
    }

    /// <summary>The one launch popup, from the second launch on.</summary>
    public void Opensessionbasedpopups()
    {
        if (Sessionpopupopened || SessionCount < DailyRewardStartFromSessionCount) return;
        var daily = Dailyrewardscript.Obj;
        if (daily is null) return; // a later menu announcement tries again
        // A player who pressed Play within the popup's delay is on the loading page (or already past the menu):
        // the popup would cover it and ride into the level. It waits for the next time the menu shows.
        if (UIPagesHandler.instance is not { } pages || pages.SceneObject.IsDestroyed || pages.loading_pg is { ActiveInHierarchy: true })
        {
            Log.Info("launch popup: the menu has been left; it waits for the menu");
            return;
        }
        daily.EnableDailyrewardpopup();
        Sessionpopupopened = true;
    }

    public void FBLike(int rewardCoins) => OpenSocialPage(FBPageUrl, "gameoptsUsed", rewardCoins);
    public void TwitterFollow(int rewardCoins) => OpenSocialPage(TwitterPageUrl, "TwitterUsed", rewardCoins);
    public void InstagramFollow(int rewardCoins) => OpenSocialPage(InstagramPageUrl, "InstagramUsed", rewardCoins);
    public void YoutubeSubscribe(int rewardCoins) => OpenSocialPage(YoutubeChannelUrl, "YoutubeUsed", rewardCoins);

    /// <summary>Every visit is rewarded; the flag only tells the follow strip which pages have been seen.</summary>
    void OpenSocialPage(string url, string visitedKey, int rewardCoins)
    {
        Urls.Open(PageAddress(url));
        Preferences.SetString(visitedKey, "true");
        if (rewardCoins > 0) StartRoutine(AddCoinsWithDelay(2f, rewardCoins, RewardDescType.Sharing));
    }

    /// <summary>Shares the game's link; a share that failed earns nothing.</summary>
    public void gameoptsShare(int rewardCoins)
    {
        ShareSheet.Share(ShareUrl);
        if (rewardCoins > 0) StartRoutine(AddCoinsWithDelay(2f, rewardCoins, RewardDescType.Sharing));
    }

    public void ShareIT() => ShareSheet.ShareIt((int)RewardDescType.Sharing);

    public void ShowMoreGames() => Urls.Open(PageAddress(DeveloperPageUrl));

    public void Privacypolicybuttonfunction()
    {
        Log.Info("privacypolicy button click url=" + Privacypolicyurl);
        Urls.Open(PageAddress(Privacypolicyurl));
    }

    public void Termsofserviceuttonfunction()
    {
        Log.Info("Termsofservice button click url=" + Termofserviceurl);
        Urls.Open(PageAddress(Termofserviceurl));
    }

    public void ShowRatePopUp()
    {
        if (RatePopHandler.instance is { } pop) pop.Open();
        else Log.Info("ShowRatePopUp: there is no rate popup");
    }

    public void ShowSharePopUp()
    {
        if (SharePopHandler.instance is { } pop) pop.Open();
        else Log.Info("ShowSharePopUp: there is no share popup");
    }

    public void ShowSocialBtns()
    {
        if (SocialBtnsController.instance is { } strip) strip.Open();
        else Log.Info("ShowSocialBtns: there are no social buttons");
    }

    public void HideSocialBtns()
    {
        if (SocialBtnsController.instance is { } strip) strip.Close();
        else Log.Info("HideSocialBtns: there are no social buttons");
    }

    /// <summary>Closes a registered popup through its rate popup behaviour, if it carries one, so that a
    /// pending rate continuation completes.</summary>
    bool CloseAsRatePopup(SceneObject popup)
    {
        if (popup.GetComponent<RatePopHandler>() is not { } rate) return false;
        rate.Close();
        return true;
    }
}
