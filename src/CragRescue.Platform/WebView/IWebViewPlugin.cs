namespace CragRescue.Platform.WebView;

/// <summary>
/// The maker's web view: pages and share sheets shown over the game, and toasts. It answers by sending a
/// message with one string to the scene object named <see cref="WebViewSettings.Receiver"/>, naming one
/// of that object's operations: "OpenLink" (a game chosen on a page, with its application identifier),
/// "ExitApp" (leave confirmed on the exit page) and "webViewHidden" (its page is gone).
/// </summary>
public interface IWebViewPlugin
{
    /// <summary>Prepares toasts.</summary>
    void SetToastObj();
    void ShowToastMessage(string message);
    /// <summary>Fetches the exit page ahead of time, so the back key shows it at once.</summary>
    void LoadDummyExitView(string url);
    void LoadDummyMoreGamesView(string url);
    void ShowMoreGamesView(string url, string bundleIdentifier);
    void ShowExitView(string url, string bundleIdentifier);
    void HideWebView();
    /// <summary>Shares a link to the social network (the desktop: onto the clipboard).</summary>
    void FBShare(string link);
    /// <summary>Opens the general share sheet for a reward description (2: sharing).</summary>
    void ShareIt(int rewardDescription);
}
