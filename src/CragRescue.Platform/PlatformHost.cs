using System.Collections;
using System.Collections.Concurrent;
using CragRescue.Engine;

namespace CragRescue.Platform;

/// <summary>
/// Where the desktop services meet the game's frame: one object that survives every scene, whose timed
/// routine hands the services' answers to the game once a frame, on the main thread, in the order they
/// were sent. A service never calls the game back from inside the game's own call, nor from a worker
/// thread; it posts here. The routine waits frames, not seconds, so answers still arrive while a page
/// holds the time scale at 0.
/// </summary>
public sealed class PlatformHost : Behaviour
{
    [PerLaunch] static PlatformHost? _current;

    readonly ConcurrentQueue<Action> _posted = new();
    readonly List<Action> _tickers = new();

    /// <summary>The launch's host, made on first use.</summary>
    public static PlatformHost Current
    {
        get
        {
            if (_current is { IsDestroyed: false } h) return h;
            var o = new SceneObject("PlatformServices");
            SceneObject.DontDestroyOnLoad(o);
            _current = o.AddComponent<PlatformHost>();
            return _current;
        }
    }

    /// <summary>Hands <paramref name="answer"/> to the game at the next frame (safe from any thread).</summary>
    public void Post(Action answer) => _posted.Enqueue(answer);

    /// <summary>Runs <paramref name="tick"/> once a frame on the main thread (toasts, due reminders).</summary>
    public void EveryFrame(Action tick) => _tickers.Add(tick);

    /// <summary>Runs <paramref name="end"/> when the launch ends (files closed, buffers written).</summary>
    public static void AtLaunchEnd(Action end) => GameRuntime.Current.Ending += end;

    protected override void OnStart() => StartRoutine(Pump());

    IEnumerator Pump()
    {
        while (true)
        {
            yield return null;
            Deliver();
        }
    }

    /// <summary>Delivers what has been posted so far; answers posted while delivering wait for the next frame.</summary>
    internal void Deliver()
    {
        int n = _posted.Count;
        for (int i = 0; i < n && _posted.TryDequeue(out var answer); i++)
        {
            try { answer(); }
            catch (Exception e) { Log.Error($"service answer {answer.Method.DeclaringType?.Name}.{answer.Method.Name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        for (int i = 0; i < _tickers.Count; i++)
        {
            try { _tickers[i](); }
            catch (Exception e) { Log.Error($"service tick: {e.GetType().Name}: {e.Message}"); }
        }
    }
}
