using System.Text.RegularExpressions;
using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Input;
using CragRescue.Platform.WebView;

namespace CragRescue.Game;

/// <summary>
/// The game's side of the maker's web view: toasts, the more-games page, the back key's exit page, and the
/// three answers the web view sends back to this object by name. While one of its pages shows, the back
/// key goes to it first (it hides the page) before any page of the game below.
/// </summary>
public partial class WebViewController : Behaviour
{
    /// <summary>The phone's activity; the desktop has none.</summary>
    public SceneObject? activityContext;
    public bool showWebView;
    public bool showExitView;
    [PerLaunch] public static WebViewController? instance;

    BackKey.Entry? _back;

    static IWebViewPlugin Plugin => WebViewPlugin.Current;

    protected override void OnCreate()
    {
        instance = this;
        // The popups and service behaviours beside it serve every scene of the launch.
        if (Transform.Parent is null) SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnStart() => Plugin.SetToastObj();

    public void LoadDummyUrls()
    {
        var ad = AdManager.instance;
        if (ad is null) return;
        Plugin.LoadDummyExitView(ad.ExitLink);
        Plugin.LoadDummyMoreGamesView(ad.MgLink);
    }

    public void ShowToastMsg(string msg)
    {
        Log.Info("ShowToastMsg " + msg);
        Plugin.ShowToastMessage(msg);
    }

    public void ShowMoreGames()
    {
        showWebView = true;
        Plugin.ShowMoreGamesView(AdManager.instance?.MgLink ?? "", GameInfo.PackageId);
        TakeBackKey();
    }

    public void BackPressedAction()
    {
        if (showWebView)
        {
            Plugin.HideWebView();
            showWebView = false;
        }
        else if (showExitView)
        {
            Plugin.HideWebView();
            showExitView = false;
        }
        else
        {
            Plugin.ShowExitView(AdManager.instance?.ExitLink ?? "", GameInfo.PackageId);
            showExitView = true;
            TakeBackKey();
        }
        if (!showWebView && !showExitView) ReleaseBackKey();
    }

    public void OpenLink(string str)
    {
        Log.Info("---------- OpenLink=" + str);
        // The identifier comes from a downloaded page: only a real application identifier becomes a store link.
        if (!IsApplicationIdentifier(str))
        {
            Log.Error($"OpenLink refused: '{Printable(str)}' is not an application identifier");
            return;
        }
        Application.OpenURL("market://details?id=" + str);
    }

    public void ExitApp(string str)
    {
        Log.Info("ExitApp " + str);
        ExitSequence.Run();
    }

    public void webViewHidden(string str)
    {
        Log.Info("webViewHidden " + str);
        showWebView = false;
        showExitView = false;
        ReleaseBackKey();
    }

    /// <summary>Reverse-domain form: two or more dot-separated parts, each a letter followed by letters, digits or underscores.</summary>
    public static bool IsApplicationIdentifier(string? id) => id is { Length: <= 255 } && Identifier().IsMatch(id);

    void TakeBackKey()
    {
        ReleaseBackKey();
        // The key still takes the exit popup's road (which hands it back here while a page shows).
        _back = BackKey.Open(SceneObject, () =>
        {
            if (ExitPopHandler.instance is { } exit) exit.BackKeyDown();
            else BackPressedAction();
        });
    }

    void ReleaseBackKey()
    {
        _back?.Dispose();
        _back = null;
    }

    static string Printable(string? s) => s is null ? "" : new string(s.Take(80).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex Identifier();
}
