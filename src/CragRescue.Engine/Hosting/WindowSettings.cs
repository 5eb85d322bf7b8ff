namespace CragRescue.Engine.Hosting;

/// <summary>
/// What the game asks of the window: a frame rate, vertical sync, full screen. The window host applies
/// changes at the start of the next frame; headless they are only remembered.
/// </summary>
public static class WindowSettings
{
    [PerLaunch] static int _targetFrameRate;
    [PerLaunch] static bool _vsync;
    [PerLaunch] static bool _fullScreen;
    [PerLaunch] static int _version;

    [PerLaunch]
    static void Defaults()
    {
        _targetFrameRate = -1;
        _vsync = true;
    }

    /// <summary>Frames per second to aim for; -1 (or 0) paces at the display's refresh rate. With
    /// vertical sync on, the display's rate is also the ceiling.</summary>
    public static int TargetFrameRate
    {
        get => _targetFrameRate;
        set { if (_targetFrameRate == value) return; _targetFrameRate = value; _version++; }
    }

    public static bool VSync
    {
        get => _vsync;
        set { if (_vsync == value) return; _vsync = value; _version++; }
    }

    /// <summary>Full screen (borderless at the monitor's size); F11 toggles it.</summary>
    public static bool FullScreen
    {
        get => _fullScreen;
        set { if (_fullScreen == value) return; _fullScreen = value; _version++; }
    }

    internal static int Version => _version;
}
