namespace CragRescue.Engine.Data;

/// <summary>Prefabs from content/prefabs/, instantiated by game code at run time.</summary>
public static class Prefabs
{
    /// <summary>Builds a new instance of the prefab (woken at once, like a clone).</summary>
    public static SceneObject Instantiate(string name, Transform? parent = null)
    {
        var rt = GameRuntime.Current;
        var plan = new ScenePlanner(rt.Options.ContentDir).PlanPrefab(name);
        return SceneBuilder.Build(rt, plan, parent)[0];
    }

    /// <summary>Checks a prefab without building it; throws <see cref="DataException"/> when it is not valid.</summary>
    public static void Validate(string contentDir, string name) => new ScenePlanner(contentDir).PlanPrefab(name);

    /// <summary>A prefab file's top level, for data kept beside its root (a level's recorded solution).</summary>
    public static DataNode ReadFile(string contentDir, string name) => new ScenePlanner(contentDir).PrefabFile(name);

    /// <summary>Checks a scene file without building it.</summary>
    public static void ValidateScene(string contentDir, string relativePath) => new ScenePlanner(contentDir).PlanScene(relativePath);
}
