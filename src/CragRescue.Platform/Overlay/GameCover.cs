using CragRescue.Engine;
using CragRescue.Engine.Audio;

namespace CragRescue.Platform.Overlay;

/// <summary>
/// While a service's full-screen page covers the game, the game below stands still and is silent; when
/// the last page goes it comes back exactly as it was (the time scale and the sound it had, a pause page's
/// 0 included).
/// </summary>
public static class GameCover
{
    [PerLaunch] static HashSet<object>? _covers;
    [PerLaunch] static float _timeScale;
    [PerLaunch] static bool _paused;

    public static bool IsCovered => _covers is { Count: > 0 };

    public static void Cover(object page)
    {
        _covers ??= new HashSet<object>(ReferenceEqualityComparer.Instance);
        if (_covers.Count == 0)
        {
            _timeScale = Time.TimeScale;
            _paused = AudioListener.Pause;
            Time.TimeScale = 0f;
            AudioListener.Pause = true;
        }
        _covers.Add(page);
    }

    public static void Uncover(object page)
    {
        if (_covers is null || !_covers.Remove(page) || _covers.Count > 0) return;
        Time.TimeScale = _timeScale;
        AudioListener.Pause = _paused;
    }
}
