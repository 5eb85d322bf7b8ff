using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Net;
using CragRescue.Engine.UI;
using CragRescue.Platform.Overlay;

namespace CragRescue.Platform.WebView;

/// <summary>
/// The web view on the desktop. Toasts are drawn over the game; the more-games and exit pages are fetched
/// over HTTP (with a timeout and a size cap) and shown as a panel over the paused game: the page's title,
/// a few lines of its text and a button for each game it links to. Choosing a game answers "OpenLink" with
/// its identifier; the exit page's Leave answers "ExitApp"; every way the page goes away answers
/// "webViewHidden". A page that cannot be fetched or read is logged: the more-games page then says so in a
/// toast, and the exit page falls back to a plain "leave?" panel, so the player can always leave.
/// Sharing puts the link on the clipboard and says so.
/// </summary>
public sealed class DesktopWebView : IWebViewPlugin
{
    public enum PageKind { None, MoreGames, Exit }

    public const string MoreGamesFailedToast = "More games can't be shown right now";
    public const string CopiedToast = "Link copied: paste it anywhere to share";

    static readonly Vector2 PanelSize = new(1500, 860);

    readonly WebViewSettings _settings;
    readonly Dictionary<string, Task<HttpResult>> _fetches = new(StringComparer.Ordinal);
    readonly List<Button> _gameButtons = new();

    SceneObject? _screen;
    Text _title = null!, _body = null!, _hint = null!;
    Transform _games = null!;
    SceneObject _leave = null!, _stay = null!, _close = null!;
    Task<HttpResult>? _pending;
    string _bundle = "";
    bool _ticking;

    public DesktopWebView(WebViewSettings settings) => _settings = settings;

    /// <summary>Which page is showing.</summary>
    public PageKind Showing { get; private set; }
    public bool IsShowing => Showing != PageKind.None;
    /// <summary>The page as read, once it has arrived (null while it loads, or for the fallback exit panel).</summary>
    public WebPage? Page { get; private set; }
    /// <summary>The URL of the showing page.</summary>
    public string? Url { get; private set; }
    public bool ToastsReady { get; private set; }
    /// <summary>The games' buttons on the showing page, in page order.</summary>
    public IReadOnlyList<Button> GameButtons => _gameButtons;
    public string? PanelTitle => IsShowing ? _title.Value : null;
    public string? PanelText => IsShowing ? _body.Value : null;
    /// <summary>Addresses whose fetch has been started (preloads included), for tests.</summary>
    public IReadOnlyCollection<string> Fetched => _fetches.Keys;

    // ---- calls ----

    public void SetToastObj() => ToastsReady = true;

    public void ShowToastMessage(string message) => Toasts.Show(message);

    public void LoadDummyExitView(string url) => Preload(url, "exit");

    public void LoadDummyMoreGamesView(string url) => Preload(url, "more-games");

    public void ShowMoreGamesView(string url, string bundleIdentifier)
    {
        var why = Http.CheckUrl(url, out _);
        if (why is not null)
        {
            Log.Error($"web view: the more-games page '{url}' cannot be shown: {why}");
            Toasts.Show(MoreGamesFailedToast);
            Answer("webViewHidden", "");
            return;
        }
        Open(PageKind.MoreGames, url, bundleIdentifier);
    }

    public void ShowExitView(string url, string bundleIdentifier)
    {
        var why = Http.CheckUrl(url, out _);
        Open(PageKind.Exit, url, bundleIdentifier);
        if (why is null) return;
        Log.Error($"web view: the exit page '{url}' cannot be shown: {why}; showing the plain leave panel");
        ShowFallbackExit();
    }

    public void HideWebView()
    {
        if (IsShowing) Hide();
    }

    public void FBShare(string link) => Share(string.IsNullOrWhiteSpace(link) ? _settings.ShareText : link.Trim());

    public void ShareIt(int rewardDescription)
        => Share(LastShared ?? _settings.ShareText);

    /// <summary>The text last put on the clipboard by a share.</summary>
    public string? LastShared { get; private set; }

    void Share(string text)
    {
        LastShared = text;
        Clipboard.SetText(text);
        Log.Info("web view: shared to the clipboard: " + text);
        Toasts.Show(CopiedToast);
    }

    // ---- what the player presses (buttons, and tests through them) ----

    /// <summary>Chooses the game at <paramref name="index"/> on the showing page.</summary>
    public void ChooseGame(int index)
    {
        if (Page is null || index < 0 || index >= _gameButtons.Count) return;
        _gameButtons[index].Click();
    }

    public void PressLeave() { if (Showing == PageKind.Exit) _leave.GetComponent<Button>()!.Click(); }

    public void PressClose()
    {
        if (Showing == PageKind.Exit) _stay.GetComponent<Button>()!.Click();
        else if (Showing == PageKind.MoreGames) _close.GetComponent<Button>()!.Click();
    }

    // ---- pages ----

    Task<HttpResult> Fetch(string url)
    {
        if (_fetches.TryGetValue(url, out var known) && !(known.IsCompleted && !known.Result.Ok)) return known;
        var t = Http.GetText(url, TimeSpan.FromSeconds(_settings.TimeoutSeconds), _settings.MaxPageBytes);
        _fetches[url] = t;
        return t;
    }

    void Preload(string url, string which)
    {
        var why = Http.CheckUrl(url, out _);
        if (why is not null)
        {
            if (!string.IsNullOrWhiteSpace(url)) Log.Error($"web view: the {which} page '{url}' is not preloaded: {why}");
            return;
        }
        Fetch(url);
    }

    void Open(PageKind kind, string url, string bundle)
    {
        Build();
        if (!IsShowing) GameCover.Cover(this);
        Showing = kind;
        Url = url;
        _bundle = bundle ?? "";
        Page = null;
        _pending = Http.CheckUrl(url, out _) is null ? Fetch(url) : null;
        Fill(kind == PageKind.Exit ? "Leave Crag Rescue?" : "More games", "Loading…", Array.Empty<LinkedGame>());
        _leave.SetActive(kind == PageKind.Exit);
        _stay.SetActive(kind == PageKind.Exit);
        _close.SetActive(kind == PageKind.MoreGames);
        _screen!.SetActive(true);
        Log.Info($"web view: showing the {(kind == PageKind.Exit ? "exit" : "more-games")} page {url}");
        Tick();
    }

    void Tick()
    {
        if (_pending is not { IsCompleted: true } done) return;
        _pending = null;
        var result = done.Result;
        string? why = result.Error;
        WebPage? page = null;
        if (why is null) page = WebPage.Parse(result.Text, out why);
        if (page is null)
        {
            Log.Error($"web view: the page {Url} cannot be shown: {why}");
            if (Showing == PageKind.MoreGames)
            {
                Toasts.Show(MoreGamesFailedToast);
                Hide();
            }
            else ShowFallbackExit();
            return;
        }
        Page = page;
        var games = page.Games.Where(g => g.AppId != _bundle).ToList();
        string fallbackTitle = Showing == PageKind.Exit ? "Leave Crag Rescue?" : "More games";
        Fill(page.Title.Length > 0 ? page.Title : fallbackTitle, page.Text, games);
    }

    void ShowFallbackExit()
    {
        _pending = null;
        Page = null;
        Fill("Leave Crag Rescue?", "Your climbers will wait for you. See you soon!", Array.Empty<LinkedGame>());
    }

    void Hide()
    {
        if (!IsShowing) return;
        Showing = PageKind.None;
        _pending = null;
        Page = null;
        Url = null;
        _screen!.SetActive(false);
        GameCover.Uncover(this);
        Answer("webViewHidden", "");
    }

    void Answer(string operation, string argument)
        => PlatformHost.Current.Post(() => MessageSender.Send(_settings.Receiver, operation, argument));

    // ---- the panel ----

    void Build()
    {
        if (_screen is { IsDestroyed: false }) return;
        _screen = OverlayUi.Screen("WebView", 950);
        var t = _screen.Transform;
        OverlayUi.Backdrop(t);
        var panel = OverlayUi.Panel(t, "Page", PanelSize);
        var p = panel.Transform;
        _title = OverlayUi.Ribbon(p, "", PanelSize.Y, OverlayUi.Sky);
        _title.FontSize = 58;
        _body = OverlayUi.Label(p, "", 40, OverlayUi.BodyText, new Vector2(1320, 220), new Vector2(0, 210));
        _games = OverlayUi.Element(p, "Games", new Vector2(1380, 300), new Vector2(0, -60)).Transform;
        _hint = OverlayUi.Label(p, "", 38, OverlayUi.BodyText, new Vector2(1200, 60), new Vector2(0, -300));
        _close = OverlayUi.CloseButton(p, PanelSize, Hide).SceneObject;
        _leave = OverlayUi.Button(p, "Leave", "Leave", OverlayUi.Stop, new Vector2(460, 150), new Vector2(-270, -320),
            () => { Answer("ExitApp", ""); Hide(); }).SceneObject;
        _stay = OverlayUi.Button(p, "Stay", "Stay", OverlayUi.Go, new Vector2(460, 150), new Vector2(270, -320), Hide, "play").SceneObject;
        _screen.SetActive(false);
        if (!_ticking)
        {
            _ticking = true;
            PlatformHost.Current.EveryFrame(Tick);
        }
    }

    void Fill(string title, string text, IReadOnlyList<LinkedGame> games)
    {
        _title.Value = title;
        _body.Value = text;
        // The exit page's own buttons sit where the hint would.
        _hint.Value = games.Count > 0 && Showing == PageKind.MoreGames ? "Choose a game to see it in the store" : "";
        OverlayUi.Clear(_games);
        _gameButtons.Clear();
        const int columns = 3;
        var size = new Vector2(430, 124);
        for (int i = 0; i < games.Count && i < 6; i++)
        {
            var g = games[i];
            int row = i / columns, col = i % columns;
            int inRow = Math.Min(columns, games.Count - row * columns);
            float x = (col - (inRow - 1) * 0.5f) * (size.X + 30);
            float y = 75 - row * (size.Y + 26);
            string id = g.AppId;
            var b = OverlayUi.Button(_games, "Game" + i, g.Name, OverlayUi.Reward, size, new Vector2(x, y),
                () => Answer("OpenLink", id), "play");
            _gameButtons.Add(b);
        }
    }
}
