using CragRescue.Engine;

namespace CragRescue.Platform.WebView;

/// <summary>The launch's web view (the desktop one unless a test put another in its place).</summary>
public static class WebViewPlugin
{
    [PerLaunch] static IWebViewPlugin? _current;
    [PerLaunch] static WebViewSettings? _settings;

    public static WebViewSettings Settings
    {
        get => _settings ??= new WebViewSettings();
        set => _settings = value;
    }

    public static IWebViewPlugin Current
    {
        get => _current ??= new DesktopWebView(Settings);
        set => _current = value;
    }

    /// <summary>The desktop web view of this launch, for tests that press its buttons.</summary>
    public static DesktopWebView? Desktop => _current as DesktopWebView;
}
