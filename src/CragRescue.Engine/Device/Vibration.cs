using System.Numerics;

namespace CragRescue.Engine.Device;

/// <summary>
/// The phone's buzz, felt on the desktop as a short camera shake: each request is counted (tests read
/// <see cref="Count"/>) and announced; the renderer offsets its camera by <see cref="ShakeOffset"/>.
/// </summary>
public static class Vibration
{
    /// <summary>Seconds a shake lasts, dying away.</summary>
    public const float Duration = 0.3f;

    [PerLaunch] static int _count;
    [PerLaunch] static float _startedAt;
    [PerLaunch] static Action? _vibrated;

    public static int Count => _count;

    /// <summary>Raised on each request (per launch).</summary>
    public static event Action? Vibrated
    {
        add => _vibrated += value;
        remove => _vibrated -= value;
    }

    public static void Vibrate()
    {
        _count++;
        _startedAt = Time.RealTime;
        _vibrated?.Invoke();
    }

    /// <summary>1 at a request, falling to 0 over <see cref="Duration"/> seconds of real time.</summary>
    public static float ShakeAmplitude => _count == 0 ? 0f : Math.Clamp(1f - (Time.RealTime - _startedAt) / Duration, 0f, 1f);

    /// <summary>A jitter for the camera, up to <paramref name="size"/> world units, fading with the amplitude.</summary>
    public static Vector3 ShakeOffset(float size = 0.08f)
    {
        float a = ShakeAmplitude;
        if (a <= 0f) return Vector3.Zero;
        float t = Time.RealTime * 60f;
        return new Vector3(MathF.Sin(t * 1.7f), MathF.Sin(t * 2.3f + 1f), 0f) * (size * a);
    }
}
