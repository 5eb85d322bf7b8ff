using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Input;
using CragRescue.Game.Boot;

using CragRescue.TestSupport;

namespace CragRescue.Game.Tests.Services;

/// <summary>
/// A launch of the real game from its first scene, in a data folder that later launches of the same test
/// may share (a returning player). Disposing it ends the launch; the folder goes with the last user.
/// </summary>
public sealed class ServiceLaunch : IDisposable
{
    public HeadlessHost Host { get; }
    public string Dir { get; }

    /// <param name="before">Runs in the new launch before its first scene (settings of the stand-ins, stored values).</param>
    /// <param name="welcomed">The player accepted the welcome page in an earlier launch (so the start goes on to the menu).</param>
    public ServiceLaunch(string dir, Action? before = null, bool toMenu = true, bool welcomed = true)
    {
        Dir = dir;
        Log.EchoToConsole = false;
        Host = new HeadlessHost(new RuntimeOptions { DataDir = dir });
        GameSetup.Configure(Host.Runtime);
        if (welcomed) Engine.Prefs.Preferences.SetString(WelcomePageHandler.AcceptedKey, "true");
        before?.Invoke();
        Host.Runtime.Scenes.LoadNow(0);
        Host.Step(2);
        if (toMenu) ToMenu();
    }

    public static string NewDir() => Path.Combine(Path.GetTempPath(), "cr-svc-" + Guid.NewGuid().ToString("N"));

    public void ToMenu()
    {
        if (!Host.StepUntil(() => Scene.ActiveName == GameSetup.MenuScene, 3000))
            throw new InvalidOperationException("the menu never opened: " + string.Join(" | ", Log.Captured.Select(c => c.Text).TakeLast(8)));
        AdManager.instance?.SkipSplash();
        Host.Step(2);
    }

    /// <summary>The ad manager of the launch (the first scene's, or one made here while the first scene has none).</summary>
    public static AdManager Ads
    {
        get
        {
            if (AdManager.instance is { IsDestroyed: false } a) return a;
            var o = new SceneObject("AdManager");
            SceneObject.DontDestroyOnLoad(o);
            var made = o.AddComponent<AdManager>();
            AdManager.instance = made;
            return made;
        }
    }

    public SceneObject Find(string path)
    {
        var parts = path.TrimStart('/').Split('/', 2);
        var root = GameRuntime.Current.Roots.FirstOrDefault(r => r.Name == parts[0] && !r.IsDestroyed);
        var t = root is null ? null : parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
        return t?.SceneObject ?? throw new InvalidOperationException($"no '{path}' in the scene");
    }

    public void Click(string path) => Click(Find(path));

    public void Click(SceneObject element) => Host.Click(element);

    public void Escape() => Host.PressEscape();

    public void Seconds(float s) => Host.StepSeconds(s);

    public bool Logged(string text, LogLevel? level = null) => Log.Contains(text, level);

    public void Dispose() => Host.Dispose();

    /// <summary>Removes a folder the launches of a test shared.</summary>
    public static void Remove(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); } catch (IOException) { }
    }
}
