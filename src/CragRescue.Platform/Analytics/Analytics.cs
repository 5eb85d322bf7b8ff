using CragRescue.Engine;

namespace CragRescue.Platform.Analytics;

/// <summary>The launch's analytics service (the desktop one unless a test put another in its place).</summary>
public static class Analytics
{
    [PerLaunch] static IAnalyticsService? _current;
    [PerLaunch] static AnalyticsSettings? _settings;

    public static AnalyticsSettings Settings
    {
        get => _settings ??= new AnalyticsSettings();
        set => _settings = value;
    }

    public static IAnalyticsService Current
    {
        get => _current ??= new JsonLinesAnalytics(Settings);
        set => _current = value;
    }

    public static JsonLinesAnalytics? Desktop => _current as JsonLinesAnalytics;
}
