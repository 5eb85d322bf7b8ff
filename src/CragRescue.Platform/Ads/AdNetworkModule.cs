using CragRescue.Engine;

namespace CragRescue.Platform.Ads;

/// <summary>
/// The desktop ad networks' clock and post box. A network never calls the game back from inside the call
/// that asked it something: it posts the answer here with the real time it is due, and the answers go out
/// on the main thread in the animation stage of a later frame, oldest first. The clock is real time, so a
/// load still answers while the game stands paused under an ad page.
/// </summary>
public sealed class AdNetworkModule : RuntimeModule
{
    sealed record Pending(double Due, long Order, string What, Action Call, Func<bool>? StillWanted);

    readonly List<Pending> _pending = new();
    long _order;
    double _now;

    /// <summary>Real seconds this module has counted.</summary>
    public double Now => _now;

    /// <summary>How many answers are waiting.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Sends <paramref name="call"/> after <paramref name="delay"/> real seconds (never within this call).
    /// An infinite delay keeps it forever unsent. <paramref name="stillWanted"/> is asked just before sending.</summary>
    public void Post(double delay, string what, Action call, Func<bool>? stillWanted = null)
    {
        if (double.IsPositiveInfinity(delay)) { Log.Info($"ad network: {what} will never come"); return; }
        _pending.Add(new Pending(_now + Math.Max(0, delay), _order++, what, call, stillWanted));
    }

    /// <summary>Ticks that want real time every frame (a shown ad page).</summary>
    internal event Action<double>? Tick;

    protected override void Animate()
    {
        double dt = Time.UnscaledDeltaTime;
        _now += dt;
        Tick?.Invoke(dt);
        if (_pending.Count == 0) return;
        // Answers posted while these go out wait for the next frame, as a real network's would.
        var due = _pending.Where(p => p.Due <= _now + 1e-9).OrderBy(p => p.Due).ThenBy(p => p.Order).ToList();
        foreach (var p in due)
        {
            _pending.Remove(p);
            try
            {
                if (p.StillWanted is null || p.StillWanted()) p.Call();
                else Log.Info($"ad network: {p.What} dropped, nobody is listening any more");
            }
            catch (Exception e)
            {
                Log.Error($"ad network: {p.What} failed: {e}");
            }
        }
    }

    /// <summary>The launch's module, added the first time a network needs it.</summary>
    public static AdNetworkModule For(GameRuntime runtime) => runtime.GetModule<AdNetworkModule>() ?? runtime.AddModule(new AdNetworkModule());
}
