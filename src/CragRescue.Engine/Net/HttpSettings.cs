namespace CragRescue.Engine.Net;

/// <summary>Limits every download keeps to, for the launch; a request may ask for tighter ones.</summary>
public static class HttpSettings
{
    [PerLaunch] static TimeSpan _timeout;
    [PerLaunch] static long _maxBytes;

    [PerLaunch]
    static void Defaults()
    {
        _timeout = TimeSpan.FromSeconds(15);
        _maxBytes = 32L * 1024 * 1024;
    }

    /// <summary>The whole request, from connecting to the last byte.</summary>
    public static TimeSpan Timeout
    {
        get => _timeout;
        set => _timeout = value > TimeSpan.Zero ? value : TimeSpan.FromSeconds(15);
    }

    /// <summary>Largest body accepted.</summary>
    public static long MaxBytes
    {
        get => _maxBytes;
        set => _maxBytes = value > 0 ? value : 32L * 1024 * 1024;
    }
}
