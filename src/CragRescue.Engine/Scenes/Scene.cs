using CragRescue.Engine.Scenes;

namespace CragRescue.Engine;

/// <summary>Scene loading as game code calls it.</summary>
public static class Scene
{
    static SceneManager M => GameRuntime.Current.Scenes;

    public static void Load(string name) => M.Load(name);
    public static void Load(int buildIndex) => M.Load(buildIndex);
    public static SceneLoadOperation LoadAsync(string name) => M.LoadAsync(name);
    public static SceneLoadOperation LoadAsync(int buildIndex) => M.LoadAsync(buildIndex);
    public static string ActiveName => M.Active?.Name ?? "";
    public static int ActiveBuildIndex => M.Active?.BuildIndex ?? -1;

    /// <summary>Fires with (build index, name) after each scene switch.</summary>
    public static event Action<int, string> Loaded
    {
        add => M.SceneLoaded += value;
        remove => M.SceneLoaded -= value;
    }
}
