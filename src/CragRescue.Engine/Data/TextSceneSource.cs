using CragRescue.Engine.Scenes;

namespace CragRescue.Engine.Data;

/// <summary>A scene written out in code rather than kept as a file (a test's small stage for real prefabs):
/// read and checked exactly like a scene file, with prefabs and pictures from <paramref name="contentDir"/>
/// and <paramref name="displayName"/> naming it in messages.</summary>
public sealed class TextSceneSource(string contentDir, string displayName, string text) : SceneSource
{
    public override object? Prepare()
    {
        try { return new ScenePlanner(contentDir, checkLazyLater: true).PlanSceneText(text, displayName); }
        catch (DataException e) { throw new SceneLoadException("scene does not load: " + e.Message, e); }
    }

    public override void Build(GameRuntime runtime, object? prepared)
    {
        try { SceneBuilder.Build(runtime, (ScenePlan)prepared!); }
        catch (DataException e) { throw new SceneLoadException("scene does not load: " + e.Message, e); }
    }
}
