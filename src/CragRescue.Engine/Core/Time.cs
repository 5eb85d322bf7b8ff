namespace CragRescue.Engine;

/// <summary>The launch's clock as behaviours see it. All values are set by the runtime each frame;
/// nothing here reads the wall clock.</summary>
public static class Time
{
    [PerLaunch] static float _timeScale;
    [PerLaunch] internal static float _deltaTime;
    [PerLaunch] internal static float _unscaledDeltaTime;
    [PerLaunch] internal static double _time;
    [PerLaunch] internal static double _unscaledTime;
    [PerLaunch] internal static float _fixedDeltaTime;
    [PerLaunch] internal static int _frameCount;
    [PerLaunch] internal static bool _inFixedStep;

    [PerLaunch]
    static void Defaults()
    {
        _timeScale = 1f;
        _fixedDeltaTime = 0.02f;
    }

    /// <summary>Scaled seconds of the current frame; inside fixed-step callbacks, the physics step (a step is
    /// always the same length of game time: the time scale changes how many steps a frame runs).</summary>
    public static float DeltaTime => _inFixedStep ? _fixedDeltaTime : _deltaTime;

    /// <summary>Seconds of the current frame regardless of the time scale.</summary>
    public static float UnscaledDeltaTime => _unscaledDeltaTime;

    /// <summary>Scaled seconds since the launch began.</summary>
    public static float GameTime => (float)_time;

    /// <summary>Unscaled seconds since the launch began.</summary>
    public static float RealTime => (float)_unscaledTime;

    /// <summary>Seconds of one physics step (scaled time advances by this times the time scale).</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = Math.Clamp(value, 0.0005f, 0.25f);
    }

    /// <summary>0 freezes the game (the pause page), 1 is normal speed.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = Math.Max(0f, value);
    }

    public static int FrameCount => _frameCount;
}
