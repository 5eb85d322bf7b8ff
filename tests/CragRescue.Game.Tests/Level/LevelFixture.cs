using CragRescue.Engine;
using CragRescue.Engine.Hosting;
using CragRescue.Game.Boot;

namespace CragRescue.Game.Tests.Level;

/// <summary>A fresh launch playing one level of the real level scene, with its own data folder.</summary>
public sealed class PlayedLevel : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "cr-level-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; }

    public PlayedLevel(int level)
    {
        Log.EchoToConsole = false;
        Host = LevelVerifier.StartLevel(level, _dir);
    }

    public CharacterController Character => CharacterController.instance ?? throw new InvalidOperationException("no character");
    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("no level controller");

    public RopeScript Rope(string name) => SceneObject.Find(name)?.GetComponent<RopeScript>()
        ?? throw new InvalidOperationException($"no rope '{name}' in the level");

    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>Swipes between two world points and plays the frames of the stroke.</summary>
    public void Swipe(System.Numerics.Vector3 from, System.Numerics.Vector3 to, int frames = 16)
    {
        Host.SwipeWorld(from, to, frames);
        Host.StepInput();
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
