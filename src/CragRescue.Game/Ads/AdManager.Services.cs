using System.Collections;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

// Usage events, menu ads, the web-view bridge, the welcome page, the game service and notifications: looked
// after on the services branch. Everything below is a placeholder that only logs until that work lands.
public partial class AdManager
{
    /// <summary>The usage event reporter; it sends nothing. PLACEHOLDER (services).</summary>
    public IEnumerator PassEvent(string Buttonref)
    {
        Log.Info("PassEvent " + Buttonref);
        yield break;
    }

    /// <summary>Advances to the next loaded menu ad. PLACEHOLDER (services).</summary>
    public void SetCurrentMenuAdIndex() => Log.Info("SetCurrentMenuAdIndex: not built yet");

    // Forwarders to the game service, the more-games list and the toasts. When their behaviours exist, call
    // their instance here and keep the one log line for when it is missing.

    /// <summary>PLACEHOLDER (services): PlayServicesHandler.ShowLeaderBoards.</summary>
    public void ShowLeaderBoards() => Log.Info("ShowLeaderBoards: there is no game service");
    /// <summary>PLACEHOLDER (services): PlayServicesHandler.ShowAchievements.</summary>
    public void ShowAchievements() => Log.Info("ShowAchievements: there is no game service");
    /// <summary>PLACEHOLDER (services): PlayServicesHandler.SubmitScoreToLB.</summary>
    public void SubmitScore(int score) => Log.Info($"SubmitScore {score}: there is no game service");
    /// <summary>PLACEHOLDER (services): PlayServicesHandler.Check_UnlockAchievement.</summary>
    public void UnlockAchievements(int LvlNo) => Log.Info($"UnlockAchievements {LvlNo}: there is no game service");
    /// <summary>PLACEHOLDER (services): MoreGamesHandler.Open.</summary>
    public void ShowLCMoreGames() => Log.Info("ShowLCMoreGames: there is no more-games list");
    /// <summary>PLACEHOLDER (services): MoreGamesHandler.Close.</summary>
    public void HideLCMoreGames() => Log.Info("HideLCMoreGames: there is no more-games list");
    /// <summary>PLACEHOLDER (services): WebViewController.ShowToastMsg.</summary>
    public void ShowToast(string msg) => Log.Info("toast (no web-view bridge): " + msg);

    /// <summary>The menu page's automatic sign-in. PLACEHOLDER (services): PlayServicesHandler.CheckAutoSignIn.</summary>
    void CheckAutoSignIn() => Log.Info("CheckAutoSignIn: there is no game service");

    /// <summary>Opens the welcome page of a first launch; false when there is none, and the start goes on to
    /// the menu. PLACEHOLDER (services): open WelcomePage.instance and return true when it exists.</summary>
    bool OpenWelcomePage()
    {
        Log.Info("no welcome page: going on to the menu");
        return false;
    }

    /// <summary>The menu-ad popup already holds its image. PLACEHOLDER (services): MenuAdPageHandler.instance.MenuAdImgNew has a texture.</summary>
    bool MenuAdPopupHasImage() => false;

    /// <summary>Puts the texture into the menu-ad popup and opens it; false when there is no popup.
    /// PLACEHOLDER (services): MenuAdPageHandler.instance.MenuAdImgNew.texture = texture; Open().</summary>
    bool OpenMenuAdPopup(Texture2D texture)
    {
        Log.Info("no menu-ad popup");
        return false;
    }

    /// <summary>The analytics level event that ends every announcement. PLACEHOLDER (services):
    /// AnalyticsSetup.Instance.SetGameAnalyticsEvent(page, LvlNo).</summary>
    void ReportAnalytics(PageType page, int LvlNo) => Log.Info($"analytics: {page} level {LvlNo} (no analytics reporter)");
}
