using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Engine.Prefs;
using CragRescue.Game.Boot;

using CragRescue.TestSupport;

namespace CragRescue.Game.Tests.Menu;

/// <summary>A fresh launch booted from the first scene into the real menu scene, with its own data folder.</summary>
public sealed class MenuLaunch : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-menu-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; }

    /// <param name="before">Stored values to put in place before the first scene starts (a returning player).</param>
    public MenuLaunch(Action? before = null, bool fromGame = false)
    {
        Log.EchoToConsole = false;
        Host = new HeadlessHost(new RuntimeOptions { DataDir = _dir });
        GameSetup.Configure(Host.Runtime);
        before?.Invoke();
        Host.Runtime.Scenes.LoadNow(0);
        Host.Step();
        UIPagesHandler.from_game = fromGame;
        // A new player accepts the welcome page that holds the first start.
        if (!Host.StepUntil(() => { AcceptWelcome(); return Scene.ActiveName == GameSetup.MenuScene; }, 200_000)) throw new InvalidOperationException("the menu never opened: " + Scene.ActiveName + " " + string.Join(" | ", Log.Captured.Select(c => c.Text).TakeLast(8)));
        // A player who does not wait for the end of the splash film clicks it away.
        AdManager.instance?.SkipSplash();
        Host.Step(2);
    }

    static void AcceptWelcome()
    {
        if (WelcomePageHandler.instance is { IsDestroyed: false } w && w.SceneObject.ActiveInHierarchy) w.Acceptbuttonclicked();
    }

    /// <summary>An object by its path from a scene root, hidden pages and buttons included.</summary>
    public SceneObject Find(string path)
    {
        var parts = path.TrimStart('/').Split('/', 2);
        var root = SceneObject.Find(parts[0]);
        var t = root is null ? null : parts.Length == 1 ? root.Transform : root.Transform.Find(parts[1]);
        return t?.SceneObject ?? throw new InvalidOperationException($"no '{path}' in the scene");
    }

    public bool Shown(string path) => Find(path).ActiveInHierarchy;

    public void Click(string path)
    {
        Host.Click(Find(path));
    }

    public static int Unlocked => Preferences.GetInt(GameEnums.levelUnlocked);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
