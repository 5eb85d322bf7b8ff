using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Input;
using CragRescue.Engine.Net;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using CragRescue.Platform.Ads;

namespace CragRescue.Game.Tests.Ads;

/// <summary>
/// A launch of the real game from its first scene into the menu, with the desktop ad networks set for the
/// test (every load fills after one second unless told otherwise). Several launches can share one data
/// folder to play a returning player.
/// </summary>
public sealed class ScheduleLaunch : IDisposable
{
    readonly string _dir;
    readonly bool _ownsDir;
    public HeadlessHost Host { get; }

    public ScheduleLaunch(string? dataDir = null, string primary = "fill=1,latency=1,seed=3", string secondary = "fill=1,latency=1,seed=4",
        Action<AdManager>? settings = null, bool online = true)
    {
        Log.EchoToConsole = false;
        _ownsDir = dataDir is null;
        _dir = dataDir ?? NewDataDir();
        Host = new HeadlessHost(new RuntimeOptions { DataDir = _dir });
        GameSetup.Configure(Host.Runtime);
        AdNetworks.Configure(null, primary, secondary);
        Network.Override = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Host.Runtime.Scenes.LoadNow(0);
        settings?.Invoke(Manager);
        if (!Host.StepUntil(() => Scene.ActiveName == GameSetup.MenuScene, 2000)) throw new InvalidOperationException("the menu never opened");
        Manager.SkipSplash();
        Host.Step(2);
    }

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "cr-ads-" + Guid.NewGuid().ToString("N"));

    public AdManager Manager => AdManager.instance ?? throw new InvalidOperationException("no ad manager");
    public AllAdsHandler Primary => AllAdsHandler.instance ?? throw new InvalidOperationException("no primary adapter");
    public gameoptsAdHandler Secondary => gameoptsAdHandler.instance ?? throw new InvalidOperationException("no secondary adapter");

    /// <summary>The ad on screen, or null.</summary>
    public static AdPage? Shown => AdPage.Current;

    /// <summary>Lets game time run on (quarter-second frames, so minutes pass quickly).</summary>
    public void Seconds(float s)
    {
        float old = Host.FrameDelta;
        Host.FrameDelta = 0.25f;
        Host.StepSeconds(s);
        Host.FrameDelta = old;
    }

    /// <summary>Game time stands still while an ad shows; this lets real time run instead.</summary>
    public void RealSeconds(float s) => Host.StepSeconds(s);

    /// <summary>Lets the game clock reach <paramref name="gameTime"/> seconds since the launch began.</summary>
    public void Until(float gameTime)
    {
        if (Time.GameTime < gameTime) Seconds(gameTime - Time.GameTime);
    }

    /// <summary>Turns the secondary network on, as the common document does when it names it.</summary>
    public void SecondaryOn()
    {
        Primary.IsFBAdsOn = 1;
        Manager.SetInitialAdIndex(true);
    }

    public void PressEscape()
    {
        Host.Input.KeyDown(KeyCode.Escape);
        Host.Input.KeyUp(KeyCode.Escape);
        Host.StepInput();
        Host.Step();
    }

    /// <summary>Clicks an element of the ad on screen ("CloseButton", "InstallButton").</summary>
    public void ClickAd(string element)
    {
        var page = Shown ?? throw new InvalidOperationException("no ad is showing");
        Host.ClickUi(page.Root.Transform.Find(element)!.SceneObject);
        Host.StepInput();
        Host.Step(2);
    }

    /// <summary>Lines logged since <paramref name="mark"/> (a count of <see cref="Log.Captured"/>).</summary>
    public static IEnumerable<string> LogSince(int mark) => Log.Captured.Skip(mark).Select(c => c.Text);
    public static int LogMark => Log.Captured.Count;

    public static int SessionCount => Preferences.GetInt(AdManager.SessionCountKey);

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsDir) DeleteDir(_dir);
    }

    public static void DeleteDir(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
    }
}
