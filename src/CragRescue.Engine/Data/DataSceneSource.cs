using CragRescue.Engine.Scenes;

namespace CragRescue.Engine.Data;

/// <summary>A scene read from a file under content/. Reading and checking happen in Prepare (which may
/// run in the background), so a broken file leaves the current scene running.</summary>
public sealed class DataSceneSource(string contentDir, string relativePath) : SceneSource
{
    public string RelativePath { get; } = relativePath;

    public override object? Prepare()
    {
        try { return new ScenePlanner(contentDir, checkLazyLater: true).PlanScene(RelativePath); }
        catch (DataException e) { throw new SceneLoadException("scene does not load: " + e.Message, e); }
    }

    public override void Build(GameRuntime runtime, object? prepared)
    {
        try { SceneBuilder.Build(runtime, (ScenePlan)prepared!); }
        catch (DataException e) { throw new SceneLoadException("scene does not load: " + e.Message, e); }
    }
}
