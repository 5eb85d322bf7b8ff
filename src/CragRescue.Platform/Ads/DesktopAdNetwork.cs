using CragRescue.Engine;

namespace CragRescue.Platform.Ads;

/// <summary>What both desktop networks share: their settings, their own repeatable dice, and the clock that
/// carries their answers to the main thread.</summary>
public abstract class DesktopAdNetwork
{
    readonly Random _dice;

    protected DesktopAdNetwork(AdNetworkSettings settings, GameRuntime runtime)
    {
        Settings = settings;
        Clock = AdNetworkModule.For(runtime);
        _dice = settings.Seed is int seed ? new Random(seed) : new Random();
        Log.Info("ad network " + settings);
    }

    public AdNetworkSettings Settings { get; }
    public AdNetworkModule Clock { get; }
    public bool Initialized { get; private set; }

    protected void MarkInitialized() => Initialized = true;

    /// <summary>Answers a load after the network's latency: <paramref name="filled"/> with an ad, or
    /// <paramref name="failed"/> with the network's reason.</summary>
    protected void AnswerLoad(string what, Action filled, Action<string> failed, Func<bool> stillWanted)
    {
        if (!Initialized)
        {
            Clock.Post(0, what + " failed", () => failed("the network was not initialised"), stillWanted);
            return;
        }
        bool fill = _dice.NextDouble() < Settings.FillRate;
        if (fill) Clock.Post(Settings.Latency, what + " loaded", filled, stillWanted);
        else Clock.Post(Settings.Latency, what + " failed", () => failed("No fill"), stillWanted);
    }
}
