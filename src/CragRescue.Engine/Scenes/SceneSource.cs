namespace CragRescue.Engine.Scenes;

/// <summary>Where a scene's objects come from: a data file under content/, or code (tests, tools).</summary>
public abstract class SceneSource
{
    /// <summary>Reads and checks everything the build will need; may run off the main thread.
    /// Throws <see cref="SceneLoadException"/> when the scene is not valid.</summary>
    public abstract object? Prepare();

    /// <summary>Creates the scene's objects from what <see cref="Prepare"/> returned; main thread.</summary>
    public abstract void Build(GameRuntime runtime, object? prepared);
}

/// <summary>A scene built by a delegate.</summary>
public sealed class CodeSceneSource(Action<GameRuntime> build) : SceneSource
{
    public override object? Prepare() => null;
    public override void Build(GameRuntime runtime, object? prepared) => build(runtime);
}

public sealed class SceneLoadException(string message, Exception? inner = null) : Exception(message, inner);
