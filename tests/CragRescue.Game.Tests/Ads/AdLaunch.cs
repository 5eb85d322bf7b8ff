using CragRescue.Engine;
using CragRescue.Engine.Device;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Input;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;
using CragRescue.Platform.Ads;

using CragRescue.TestSupport;

namespace CragRescue.Game.Tests.Ads;

/// <summary>
/// One launch of the game booted from its first scene into the menu, with the ad manager and its popups
/// alive. Launches can follow one another on the same data folder, as a player coming back would.
/// </summary>
public sealed class AdLaunch : IDisposable
{
    public const string Popups = "/AdManager/PopupCanvas/";

    readonly bool _ownsDir;
    public string Dir { get; }
    public HeadlessHost Host { get; }

    /// <param name="before">Stored values to put in place before the first scene starts.</param>
    /// <param name="dir">The data folder of an earlier launch, to come back to; a fresh one when null.</param>
    public AdLaunch(Action? before = null, string? dir = null)
    {
        Log.EchoToConsole = false;
        _ownsDir = dir is null;
        Dir = dir ?? Path.Combine(Path.GetTempPath(), "cr-ads-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = Dir });
        GameSetup.Configure(Host.Runtime);
        // A returning player has had the welcome page; the gift is not what these launches look at.
        if (!Preferences.HasKey("IsGotWelcomeGift")) Preferences.SetInt("IsGotWelcomeGift", 1);
        // ... and has signed in to the game service before, so launch 2 on signs in silently instead of asking.
        if (!Preferences.HasKey(PlayServicesHandler.SignedInBeforeKey)) Preferences.SetString(PlayServicesHandler.SignedInBeforeKey, "true");
        // Videos are always there and come at once, so a test can sit through one or close it early.
        AdNetworks.PrimarySettings = AdNetworks.PrimarySettings with { FillRate = 1, Latency = 0 };
        before?.Invoke();
        Host.Runtime.Scenes.LoadNow(0);
        Host.Step();
        if (!Host.StepUntil(() => Scene.ActiveName == GameSetup.MenuScene, 200_000))
            throw new InvalidOperationException("the menu never opened: " + string.Join(" | ", Log.Captured.Select(c => c.Text).TakeLast(8)));
        AdManager.instance?.SkipSplash(); // a player who does not wait for the end of the splash film clicks it away
        Host.Step(2);
    }

    /// <summary>The next launch on this one's data folder (this one ends first).</summary>
    public AdLaunch Next(Action? before = null)
    {
        EndLaunch();
        return new AdLaunch(before, Dir);
    }

    bool _ended;

    void EndLaunch()
    {
        if (_ended) return;
        _ended = true;
        Host.Dispose();
    }

    public static AdManager Ad => AdManager.instance ?? throw new InvalidOperationException("no ad manager");

    /// <summary>An object by its path from a scene root, hidden ones included; roots of the same name
    /// (other scenes' objects kept alive) are each tried.</summary>
    public SceneObject Find(string path)
    {
        var parts = path.TrimStart('/').Split('/', 2);
        foreach (var root in SceneObject.FindObjectsOfType<Transform>(includeInactive: true).Where(t => t.Parent is null && t.SceneObject.Name == parts[0]))
        {
            var t = parts.Length == 1 ? root : root.Find(parts[1]);
            if (t is not null) return t.SceneObject;
        }
        throw new InvalidOperationException($"no '{path}' in the scene");
    }

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>A real click: the pointer goes down and up on the element over two frames.</summary>
    public void Click(string path) => Click(Find(path));

    public void Click(SceneObject element) => Host.Click(element);

    public void Escape() => Host.PressEscape();

    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>The rewarded video a button asked for comes up on the network's ad page; the player sits
    /// through it or closes it early, and the game gets the video's end a frame later.</summary>
    public void Video(bool watchToEnd)
    {
        Assert.True(Host.StepUntil(() => AdPage.Current is not null, 300), "a rewarded video shows");
        var page = AdPage.Current!;
        if (watchToEnd) page.WatchToEnd();
        Assert.True(page.Close());
        Host.Step(3);
    }

    public static IReadOnlyList<string> Opened => Urls.Recorder?.Opened ?? Array.Empty<string>();

    public static int Coins => GameEnums.totalCoins;

    public void Dispose()
    {
        EndLaunch();
        if (_ownsDir) try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
