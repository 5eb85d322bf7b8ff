namespace CragRescue.Engine;

/// <summary>The size of the drawing surface in pixels, set by the host.</summary>
public static class Screen
{
    [PerLaunch] static int _width;
    [PerLaunch] static int _height;
    [PerLaunch] static int _sleepTimeout;

    [PerLaunch]
    static void Defaults() { _width = 1280; _height = 720; _sleepTimeout = -2; }

    public static int Width => _width;
    public static int Height => _height;

    public static void SetSize(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
    }

    /// <summary>Seconds before the screen dims; -1 never, -2 the system's setting.</summary>
    public static int SleepTimeout { get => _sleepTimeout; set => _sleepTimeout = value; }
}
