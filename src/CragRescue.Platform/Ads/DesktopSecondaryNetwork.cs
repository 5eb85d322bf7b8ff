using CragRescue.Engine;

namespace CragRescue.Platform.Ads;

/// <summary>
/// The secondary ad network on the desktop ("Pebble Ads"): every ad is its own object for a placement, tied
/// to the scene object it was registered with; once that object is gone its callbacks are dropped. Events:
/// loaded or failed; impression when shown, clicked, reward validated when a rewarded video reaches its end,
/// closed. Its rewarded videos can be closed only once they have played to the end.
/// </summary>
public sealed class DesktopSecondaryNetwork : DesktopAdNetwork, ISecondaryAdNetwork
{
    public static AdNetworkSettings Defaults => new() { Name = "Pebble Ads", Latency = 1.5, FillRate = 0.8, RewardSeconds = 8, CloseAfter = 3 };

    public DesktopSecondaryNetwork(AdNetworkSettings settings, GameRuntime runtime) : base(settings, runtime) { }

    public void Initialize()
    {
        Log.Info($"{Settings.Name}: initialised");
        MarkInitialized();
    }

    public ISecondaryInterstitial CreateInterstitial(string placementId) => new Ad(this, placementId, AdPage.Kind.Interstitial);
    public ISecondaryRewardedVideo CreateRewardedVideo(string placementId) => new Ad(this, placementId, AdPage.Kind.Rewarded);

    sealed class Ad : ISecondaryInterstitial, ISecondaryRewardedVideo
    {
        readonly DesktopSecondaryNetwork _net;
        readonly string _placement;
        readonly AdPage.Kind _kind;
        SceneObject? _receiver;
        SecondaryAdCallbacks _callbacks = new();
        bool _loading, _loaded, _disposed;

        public Ad(DesktopSecondaryNetwork net, string placement, AdPage.Kind kind) { _net = net; _placement = placement; _kind = kind; }

        string What => $"{_net.Settings.Name} {(_kind == AdPage.Kind.Rewarded ? "rewarded video" : "interstitial")} '{_placement}'";

        // Nothing is delivered to a receiver that is gone, or for an ad thrown away.
        bool Listening() => !_disposed && _receiver is { IsDestroyed: false };

        public void Register(SceneObject receiver) => _receiver = receiver;

        public void SetCallbacks(SecondaryAdCallbacks callbacks) => _callbacks = callbacks ?? new SecondaryAdCallbacks();

        public void Load()
        {
            if (_disposed || _loading || _loaded) return;
            if (_receiver is null) Log.Error(What + ": loaded without a registered object; its callbacks have nowhere to go");
            _loading = true;
            _net.AnswerLoad(What,
                () => { _loading = false; _loaded = true; _callbacks.Loaded?.Invoke(); },
                why => { _loading = false; _callbacks.Failed?.Invoke(why); },
                Listening);
        }

        public bool IsLoaded() => _loaded && !_disposed;

        public bool Show()
        {
            if (!IsLoaded()) { Log.Info(What + ": not ready"); return false; }
            var page = AdPage.Show(_net.Clock, _net.Settings, _kind, closableBeforeEnd: false, new AdPage.Listener
            {
                Opened = () => { if (Listening()) _callbacks.Impression?.Invoke(); },
                Completed = () => { if (Listening()) _callbacks.RewardValidated?.Invoke(); },
                Clicked = () => { if (Listening()) _callbacks.Clicked?.Invoke(); },
                Closed = _ => { if (Listening()) _callbacks.Closed?.Invoke(); },
            });
            if (page is null) return false;
            _loaded = false;
            return true;
        }

        public void Dispose() => _disposed = true;
    }
}
