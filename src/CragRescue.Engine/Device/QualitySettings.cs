namespace CragRescue.Engine.Device;

/// <summary>
/// Graphics quality levels, 0 (lowest) to 5, as the game picks one from the processor count. The level
/// lasts the launch; a change is announced so the renderer can follow.
/// </summary>
public static class QualitySettings
{
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel("Very Low", 0, 0.35f, Fog: false, Shadows: false, RenderScale: 0.75f),
        new QualityLevel("Low", 0, 0.5f, Fog: true, Shadows: false, RenderScale: 1f),
        new QualityLevel("Medium", 0, 0.75f, Fog: true, Shadows: true, RenderScale: 1f),
        new QualityLevel("High", 2, 1f, Fog: true, Shadows: true, RenderScale: 1f),
        new QualityLevel("Very High", 4, 1f, Fog: true, Shadows: true, RenderScale: 1f),
        new QualityLevel("Ultra", 4, 1.25f, Fog: true, Shadows: true, RenderScale: 1f),
    };

    public const int DefaultLevel = 3;

    [PerLaunch] static int _level;
    [PerLaunch] static Action<int>? _changed;

    [PerLaunch]
    static void Defaults() => _level = DefaultLevel;

    public static string[] Names => Levels.Select(l => l.Name).ToArray();

    public static int GetQualityLevel() => _level;

    /// <summary>Sets the level (clamped to the range); raises <see cref="LevelChanged"/> when it changed.</summary>
    public static void SetQualityLevel(int level)
    {
        level = Math.Clamp(level, 0, Levels.Count - 1);
        if (level == _level) return;
        _level = level;
        Log.Info($"graphics quality: {Levels[level].Name}");
        _changed?.Invoke(level);
    }

    public static QualityLevel Current => Levels[_level];

    public static event Action<int>? LevelChanged
    {
        add => _changed += value;
        remove => _changed -= value;
    }
}
