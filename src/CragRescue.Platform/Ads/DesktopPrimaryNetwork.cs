/*
 * Simulates the primary network by turning load and show calls into answers posted on the shared
 * clock, so handlers run after the call that caused them has returned. Initialize has to come
 * first, because a load made before it fails at once. A load then draws for a fill and answers
 * after the latency. Showing a loaded ad opens an AdPage, whose listener callbacks are translated
 * into this network's events. Interstitials are separate single-use objects, while one rewarded
 * video is reloaded again and again.
 */
using CragRescue.Engine;

namespace CragRescue.Platform.Ads;

/// <summary>
/// The primary ad network on the desktop ("Cairn Ads"): loads answer after a latency with an ad or "No fill",
/// a shown ad is an <see cref="AdPage"/> over the game. Its events come in the order the phone network sends
/// them: interstitial opened, (left application), closed; rewarded opened, started, (rewarded), closed.
/// </summary>
public sealed class DesktopPrimaryNetwork : DesktopAdNetwork, IPrimaryAdNetwork
{
    /// <summary>
    /// With a fill rate of 0.9, a draw of 0.35 brings an ad and a draw of 0.95 answers "No fill".
    /// </summary>
    public static AdNetworkSettings Defaults => new() { Name = "Cairn Ads", Latency = 1.0, FillRate = 0.9, RewardSeconds = 10, CloseAfter = 3 };

    readonly SharedRewardedVideo _rewarded;

    public DesktopPrimaryNetwork(AdNetworkSettings settings, GameRuntime runtime) : base(settings, runtime) => _rewarded = new SharedRewardedVideo(this);

    public void Initialize(string appId)
    {
        Log.Info($"{Settings.Name}: initialised for '{appId}'");
        MarkInitialized();
    }

    public IPrimaryInterstitial CreateInterstitial(string adUnitId) => new Interstitial(this, adUnitId);

    public IPrimaryRewardedVideo RewardedVideo => _rewarded;

    sealed class Interstitial : IPrimaryInterstitial
    {
        readonly DesktopPrimaryNetwork _net;
        readonly string _unit;
        /// <summary>
        /// A failed load returns to idle and may be tried again; once shown or destroyed, the
        /// object refuses every further load.
        /// </summary>
        bool _loading, _loaded, _destroyed, _shown;

        public Interstitial(DesktopPrimaryNetwork net, string unit) { _net = net; _unit = unit; }

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action? Closed;
        public event Action? LeftApplication;

        public void Load(AdRequest request)
        {
            if (_destroyed || _loading || _loaded || _shown) return;
            _loading = true;
            // The flags change before the event is raised, so a handler can call Show or Load
            // straight away. With infinite latency no answer comes, and later loads are ignored.
            _net.AnswerLoad($"{_net.Settings.Name} interstitial '{_unit}'",
                () => { _loading = false; _loaded = true; Loaded?.Invoke(); },
                why => { _loading = false; FailedToLoad?.Invoke(why); },
                () => !_destroyed);
        }

        public bool IsLoaded() => _loaded && !_destroyed;

        public void Show()
        {
            if (!IsLoaded()) { Log.Info($"{_net.Settings.Name}: the interstitial is not ready"); return; }
            var page = AdPage.Show(_net.Clock, _net.Settings, AdPage.Kind.Interstitial, closableBeforeEnd: false, new AdPage.Listener
            {
                Opened = () => { if (!_destroyed) Opened?.Invoke(); },
                Clicked = () => { if (!_destroyed) LeftApplication?.Invoke(); },
                Closed = _ => { if (!_destroyed) Closed?.Invoke(); },
            });
            // Another ad holds the screen: this one stays loaded and can be shown later.
            if (page is null) return;
            // An interstitial is seen once.
            _loaded = false;
            _shown = true;
        }

        /// <summary>
        /// An open page stays up until it is closed; only the events stop.
        /// </summary>
        public void Destroy() => _destroyed = true;
    }

    sealed class SharedRewardedVideo : IPrimaryRewardedVideo
    {
        readonly DesktopPrimaryNetwork _net;
        bool _loading, _loaded;
        int _generation;

        public SharedRewardedVideo(DesktopPrimaryNetwork net) => _net = net;

        public event Action? Loaded;
        public event Action<string>? FailedToLoad;
        public event Action? Opened;
        public event Action? Started;
        public event Action<string, double>? Rewarded;
        public event Action? Closed;
        public event Action? LeftApplication;

        public void Load(AdRequest request, string adUnitId)
        {
            if (_loading) return;
            // An ad already waiting is announced again without a new draw or any latency.
            if (_loaded) { _net.Clock.Post(0, $"{_net.Settings.Name} rewarded video loaded", () => Loaded?.Invoke()); return; }
            _loading = true;
            int gen = _generation;
            _net.AnswerLoad($"{_net.Settings.Name} rewarded video '{adUnitId}'",
                () => { _loading = false; _loaded = true; Loaded?.Invoke(); },
                why => { _loading = false; FailedToLoad?.Invoke(why); },
                () => gen == _generation);
        }

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            if (!_loaded) { Log.Info($"{_net.Settings.Name}: the rewarded video is not ready"); return; }
            // The page may be closed early: with a 10 second video closed at 4, Closed arrives and
            // Rewarded does not. After a full watch Rewarded was posted first, so it precedes
            // Closed.
            var page = AdPage.Show(_net.Clock, _net.Settings, AdPage.Kind.Rewarded, closableBeforeEnd: true, new AdPage.Listener
            {
                Opened = () => { Opened?.Invoke(); Started?.Invoke(); },
                Completed = () => Rewarded?.Invoke("coins", 1),
                Clicked = () => LeftApplication?.Invoke(),
                Closed = _ => Closed?.Invoke(),
            });
            if (page is null) return;
            // Spent only once the page is up, so the next load can begin while this video still
            // plays.
            _loaded = false;
            _generation++;
        }
    }
}
