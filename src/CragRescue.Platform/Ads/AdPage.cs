using System.Globalization;
using CragRescue.Engine;
using CragRescue.Engine.Audio;
using CragRescue.Engine.Data;
using CragRescue.Engine.Device;
using CragRescue.Engine.Input;
using CragRescue.Engine.Rendering;
using CragRescue.Engine.UI;
using CragRescue.Engine.Video;

namespace CragRescue.Platform.Ads;

/// <summary>
/// One ad on screen: the full-screen page of content/prefabs/AdPage.json over the game, which stands paused
/// and silent below it until the page closes and then goes on exactly as it was. An interstitial offers its
/// close button after a short wait; a rewarded video counts down and has earned its reward only when the count
/// reaches the end. Tapping the creative or the store button opens the advertised store page.
/// Headless launches build the same page without drawing it; tests drive it with <see cref="WatchToEnd"/>,
/// <see cref="Close"/> and <see cref="ClickCreative"/>.
/// </summary>
public sealed class AdPage
{
    public enum Kind { Interstitial, Rewarded }

    /// <summary>What the page tells its network; each is called on the main thread from the page's own frame.</summary>
    public sealed class Listener
    {
        public Action? Opened;
        public Action? Completed;
        public Action? Clicked;
        public Action<bool>? Closed;
    }

    /// <summary>The advertised game's store page.</summary>
    public const string StoreLink = "market://details?id=com.cragrescue.game";
    /// <summary>The clip played in the creative, made by tools/make-videos.sh from the game's own levels.</summary>
    public const string CreativeClip = "videos/AdCreative.mp4";

    [PerLaunch] static AdPage? _current;

    /// <summary>The ad on screen now, or null.</summary>
    public static AdPage? Current => _current is { IsOpen: true } p ? p : null;

    readonly AdNetworkModule _clock;
    readonly AdNetworkSettings _settings;
    readonly Listener _listener;
    readonly bool _closableBeforeEnd;
    readonly SceneObject _root;
    readonly SceneObject? _closeButton, _countdownPill, _progress, _creative, _poster;
    readonly Text? _countdown;
    readonly Image? _fill;
    readonly VideoPlayer? _clip;
    readonly float _timeScaleBelow;
    readonly bool _pausedBelow;
    readonly List<Camera> _camerasBelow = new();
    BackKey.Entry? _back;

    public Kind AdKind { get; }
    public string NetworkName => _settings.Name;
    public bool IsOpen { get; private set; }
    /// <summary>Real seconds the page has been on screen.</summary>
    public double Elapsed { get; private set; }
    /// <summary>A rewarded video has played to its end.</summary>
    public bool Completed { get; private set; }
    /// <summary>The close button is there.</summary>
    public bool CanClose => IsOpen && (AdKind == Kind.Interstitial ? Elapsed >= _settings.CloseAfter : Completed || _closableBeforeEnd);
    /// <summary>The length a rewarded video runs before it has earned its reward.</summary>
    public double Length => _settings.RewardSeconds;
    public SceneObject Root => _root;

    AdPage(AdNetworkModule clock, AdNetworkSettings settings, Kind kind, bool closableBeforeEnd, Listener listener)
    {
        _clock = clock;
        _settings = settings;
        AdKind = kind;
        _closableBeforeEnd = closableBeforeEnd;
        _listener = listener;

        _root = Prefabs.Instantiate("AdPage");
        SceneObject.DontDestroyOnLoad(_root);
        var t = _root.Transform;
        _closeButton = t.Find("CloseButton")?.SceneObject;
        _countdownPill = t.Find("CountdownPill")?.SceneObject;
        _countdown = t.Find("CountdownPill/Countdown")?.SceneObject.GetComponent<Text>();
        _progress = t.Find("ProgressTrack")?.SceneObject;
        _fill = t.Find("ProgressTrack/Fill")?.SceneObject.GetComponent<Image>();
        _creative = t.Find("Frame/Creative")?.SceneObject;
        _poster = t.Find("Frame/Poster")?.SceneObject;
        if (t.Find("NetworkPill/NetworkName")?.SceneObject.GetComponent<Text>() is { } name) name.Value = settings.Name;
        _closeButton?.GetComponent<Button>()?.OnClick.AddListener(() => Close());
        t.Find("Frame")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(ClickCreative);
        t.Find("InstallButton")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(ClickCreative);
        _progress?.SetActive(kind == Kind.Rewarded);

        // The clip is only for eyes: a headless launch keeps the title card and decodes nothing. The player sits
        // on the frame, which is always active, and the picture shows once the first one has come.
        _clip = t.Find("Frame")?.SceneObject.GetComponent<VideoPlayer>();
        if (_clip is not null && !Application.IsHeadless && MediaPaths.Resolve(CreativeClip, out _) is not null)
        {
            _creative!.GetComponent<RawImage>()!.Video = _clip;
            _clip.Url = CreativeClip;
            _clip.SetDirectAudioMute(0, true);
            _clip.Play();
        }

        _timeScaleBelow = Time.TimeScale;
        _pausedBelow = AudioListener.Pause;
        // The page covers the whole screen: the world below need not be drawn while it shows.
        foreach (var cam in Camera.AllCameras)
            if (cam is { Enabled: true, IsDestroyed: false }) _camerasBelow.Add(cam);
        foreach (var cam in _camerasBelow) cam.Enabled = false;
        HoldGame();
        _back = BackKey.Open(_root, OnBackKey);
        IsOpen = true;
        Refresh();
        _clock.Tick += OnTick;
    }

    /// <summary>Puts a page on screen; null (and a log line) while another ad is showing.</summary>
    public static AdPage? Show(AdNetworkModule clock, AdNetworkSettings settings, Kind kind, bool closableBeforeEnd, Listener listener)
    {
        if (Current is { } other)
        {
            Log.Error($"{settings.Name}: an ad of {other.NetworkName} is already on screen; this one is not shown");
            return null;
        }
        var page = new AdPage(clock, settings, kind, closableBeforeEnd, listener);
        _current = page;
        Log.Info($"{settings.Name}: showing a{(kind == Kind.Rewarded ? " rewarded video" : "n interstitial")}");
        clock.Post(0, $"{settings.Name} opened", () => listener.Opened?.Invoke());
        return page;
    }

    static void HoldGame()
    {
        Time.TimeScale = 0;
        AudioListener.Pause = true;
    }

    void OnTick(double dt)
    {
        if (!IsOpen) return;
        if (_root.IsDestroyed) { Abandon(); return; }
        HoldGame();
        Advance(dt);
    }

    void Advance(double dt)
    {
        Elapsed += dt;
        if (AdKind == Kind.Rewarded && !Completed && Elapsed >= Length)
        {
            Completed = true;
            Log.Info($"{_settings.Name}: rewarded video played to its end");
            _clock.Post(0, $"{_settings.Name} reward", () => _listener.Completed?.Invoke());
        }
        if (_creative is { ActiveSelf: false } && _clip is { CurrentFrameRgba: not null })
        {
            _creative.SetActive(true);
            // The clip covers the title card whole: the card need not be drawn beneath it.
            _poster?.SetActive(false);
        }
        Refresh();
    }

    void Refresh()
    {
        _closeButton?.SetActive(CanClose);
        if (AdKind == Kind.Interstitial)
        {
            double left = _settings.CloseAfter - Elapsed;
            _countdownPill?.SetActive(left > 0);
            if (_countdown is not null && left > 0) _countdown.Value = "Close in " + Seconds(left);
            return;
        }
        double remaining = Math.Max(0, Length - Elapsed);
        if (_fill is not null) _fill.FillAmount = Length <= 0 ? 1f : (float)Math.Clamp(Elapsed / Length, 0, 1);
        if (_countdown is not null) _countdown.Value = Completed ? "Reward earned!" : "Reward in " + Seconds(remaining);
        // The close button sits where the count is while both show.
        if (_countdownPill is not null)
            _countdownPill.Transform.LocalPosition = new System.Numerics.Vector3(CanClose ? 600 : 700, 470, 0);
    }

    static string Seconds(double s) => Math.Ceiling(s).ToString(CultureInfo.InvariantCulture) + " s";

    void OnBackKey()
    {
        if (!IsOpen) return;
        if (CanClose) { Close(); return; }
        // Not closable yet: the key is swallowed, and the page keeps the back key for the next press.
        Log.Info($"{_settings.Name}: the ad cannot be closed yet");
        _back = BackKey.Open(_root, OnBackKey);
    }

    /// <summary>Closes the page as its close button does; false while it may not be closed yet.</summary>
    public bool Close()
    {
        if (!IsOpen) return false;
        if (!CanClose)
        {
            Log.Info($"{_settings.Name}: the ad cannot be closed yet");
            return false;
        }
        Finish();
        bool watched = Completed;
        Log.Info($"{_settings.Name}: ad closed{(AdKind == Kind.Rewarded ? watched ? " after the whole video" : " before the end" : "")}");
        _clock.Post(0, $"{_settings.Name} closed", () => _listener.Closed?.Invoke(watched));
        return true;
    }

    /// <summary>Lets the rest of the video run at once, as if the player had sat through it.</summary>
    public void WatchToEnd()
    {
        if (!IsOpen) return;
        double rest = AdKind == Kind.Rewarded ? Length - Elapsed : _settings.CloseAfter - Elapsed;
        Advance(Math.Max(0, rest) + 1e-6);
    }

    /// <summary>The player taps the creative: the store page opens and the player leaves the game for it.</summary>
    public void ClickCreative()
    {
        if (!IsOpen) return;
        Urls.Open(StoreLink);
        _clock.Post(0, $"{_settings.Name} clicked", () => _listener.Clicked?.Invoke());
    }

    void Finish()
    {
        IsOpen = false;
        _clock.Tick -= OnTick;
        _back?.Dispose();
        _clip?.Stop();
        if (!_root.IsDestroyed) SceneObject.Destroy(_root);
        Time.TimeScale = _timeScaleBelow;
        AudioListener.Pause = _pausedBelow;
        foreach (var cam in _camerasBelow)
            if (!cam.IsDestroyed) cam.Enabled = true;
        _camerasBelow.Clear();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    // Something destroyed the page from outside: give the game back and tell the network it closed.
    void Abandon()
    {
        bool watched = Completed;
        Finish();
        _clock.Post(0, $"{_settings.Name} closed", () => _listener.Closed?.Invoke(watched));
    }
}
