using CragRescue.Engine;

namespace CragRescue.Platform.GameService;

/// <summary>The launch's game service (the desktop one unless a test put another in its place).</summary>
public static class GameServices
{
    [PerLaunch] static IGameService? _current;
    [PerLaunch] static GameServiceSettings? _settings;

    public static GameServiceSettings Settings
    {
        get => _settings ??= new GameServiceSettings();
        set => _settings = value;
    }

    public static IGameService Current
    {
        get => _current ??= new DesktopGameService(Settings);
        set => _current = value;
    }

    public static DesktopGameService? Desktop => _current as DesktopGameService;
}
