namespace CragRescue.Engine.Audio;

/// <summary>The ears of the game: one volume over everything, for the whole launch.</summary>
public static class AudioListener
{
    [PerLaunch] static float _volume;
    [PerLaunch] static bool _pause;

    [PerLaunch]
    static void Defaults() => _volume = 1f;

    /// <summary>0 to 1; scales the whole mix.</summary>
    public static float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Holds every sound where it is (the mix goes silent and nothing advances) until cleared.</summary>
    public static bool Pause
    {
        get => _pause;
        set => _pause = value;
    }
}
