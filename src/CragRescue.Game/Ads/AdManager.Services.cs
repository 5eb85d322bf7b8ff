using System.Collections;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

// Usage events, menu ads, the web-view bridge, the welcome page, the game service and the analytics report.
public partial class AdManager
{
    /// <summary>The usage event reporter. It sends nothing: the once-only bookkeeping of the raising code is
    /// the whole of a usage event (<see cref="RaiseUsageEvent"/>).</summary>
    public IEnumerator PassEvent(string Buttonref)
    {
        Log.Info("PassEvent " + Buttonref);
        yield break;
    }

    /// <summary>Advances to the next loaded menu ad; slots whose picture never arrived are skipped.</summary>
    public void SetCurrentMenuAdIndex()
    {
        if (!MenuAdTextures.Exists(t => t is not null)) return;
        while (true)
        {
            CurrentMenuAdIndex++;
            if (CurrentMenuAdIndex >= MenuAdTextures.Count) CurrentMenuAdIndex = 0;
            if (MenuAdTextures[CurrentMenuAdIndex] is not null) break;
            Log.Info("MenuAdTexture null");
        }
        Log.Info("CurrentMenuAdIndex=" + CurrentMenuAdIndex);
    }

    public void ShowLeaderBoards()
    {
        if (PlayServicesHandler.instance is { } p) p.ShowLeaderBoards();
        else Log.Info("ShowLeaderBoards: there is no game service");
    }

    public void ShowAchievements()
    {
        if (PlayServicesHandler.instance is { } p) p.ShowAchievements();
        else Log.Info("ShowAchievements: there is no game service");
    }

    public void SubmitScore(int score)
    {
        Log.Info($"SubmitScore {score}");
        if (PlayServicesHandler.instance is { } p) p.SubmitScoreToLB(score);
        else Log.Info("SubmitScore: there is no game service");
    }

    public void UnlockAchievements(int LvlNo)
    {
        if (PlayServicesHandler.instance is { } p) p.Check_UnlockAchievement(LvlNo);
        else Log.Info($"UnlockAchievements {LvlNo}: there is no game service");
    }

    public void ShowLCMoreGames()
    {
        if (MoreGamesHandler.instance is { } m) m.Open();
        else Log.Info("ShowLCMoreGames: there is no more-games list");
    }

    public void HideLCMoreGames()
    {
        if (MoreGamesHandler.instance is { } m) m.Close();
        else Log.Info("HideLCMoreGames: there is no more-games list");
    }

    public void ShowToast(string msg)
    {
        if (WebViewController.instance is { } w) w.ShowToastMsg(msg);
        else Log.Info("toast (no web-view bridge): " + msg);
    }

    /// <summary>The menu page's automatic sign-in.</summary>
    void CheckAutoSignIn()
    {
        if (PlayServicesHandler.instance is { } p) p.CheckAutoSignIn();
        else Log.Info("CheckAutoSignIn: there is no game service");
    }

    /// <summary>Opens the welcome page of a first launch; false when there is none, and the start goes on to the menu.</summary>
    bool OpenWelcomePage()
    {
        if (WelcomePageHandler.instance is not { IsDestroyed: false } page)
        {
            Log.Info("no welcome page: going on to the menu");
            return false;
        }
        page.Open();
        return true;
    }

    /// <summary>The menu-ad popup already holds its image.</summary>
    bool MenuAdPopupHasImage() => MenuAdPageHandler.instance is { IsDestroyed: false, HasImage: true };

    /// <summary>Puts the texture into the menu-ad popup and opens it; false when there is no popup.</summary>
    bool OpenMenuAdPopup(Texture2D texture)
    {
        if (MenuAdPageHandler.instance is not { IsDestroyed: false } popup)
        {
            Log.Info("no menu-ad popup");
            return false;
        }
        if (popup.MenuAdImgNew is not null) popup.MenuAdImgNew.Texture = texture;
        popup.Open();
        return true;
    }

    /// <summary>The analytics level event that ends every announcement.</summary>
    void ReportAnalytics(PageType page, int LvlNo)
    {
        if (AnalyticsSetup.Instance is { } a) a.SetGameAnalyticsEvent(page, LvlNo);
        else Log.Info($"analytics: {page} level {LvlNo} (no analytics reporter)");
    }
}
