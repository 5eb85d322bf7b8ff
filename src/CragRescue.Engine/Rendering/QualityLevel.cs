namespace CragRescue.Engine.Rendering;

/// <summary>
/// The graphics quality level (0 lowest to 5 highest, as the game sets it from the processor count).
/// It thins particle effects on low levels; the window reads <see cref="Antialiasing"/> when it opens.
/// </summary>
public static class QualityLevel
{
    public static readonly string[] Names = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };

    [PerLaunch] static int _level;

    [PerLaunch]
    static void Defaults() => _level = 3;

    public static int Current
    {
        get => _level;
        set
        {
            int v = Math.Clamp(value, 0, Names.Length - 1);
            if (v == _level) return;
            _level = v;
            _changed?.Invoke(v);
        }
    }

    [PerLaunch] static Action<int>? _changed;

    /// <summary>Raised with the new level when it changes (subscriptions end with the launch).</summary>
    public static event Action<int>? Changed
    {
        add => _changed += value;
        remove => _changed -= value;
    }

    /// <summary>Share of each effect's particles that are made at this level.</summary>
    public static float ParticleFactor => _level switch { 0 => 0.35f, 1 => 0.55f, 2 => 0.8f, _ => 1f };

    /// <summary>Multisampling is costly on a software renderer (5-7 ms a frame); only the top levels ask for it.</summary>
    public static bool Antialiasing => _level >= 5;
}
