using System.Numerics;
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
    public void Swipe(Vector3 from, Vector3 to, int frames = 16)
    {
        Host.SwipeWorld(from, to, frames);
        Host.StepInput();
        Host.Step();
    }

    /// <summary>Swipes straight across the named rope, chain or kit rope where it hangs now, as a player cuts it:
    /// through the segment <paramref name="along"/> of the way down what is still tied to its top (0 the top, 1 the
    /// far end), <paramref name="reach"/> units either side.</summary>
    public void CutRope(string name, float along = 0.5f, float reach = 1f, int frames = 16)
    {
        var (from, to) = StrokeAcross(name, along, reach);
        Swipe(from, to, frames);
    }

    /// <summary>One stroke through several ropes where they hang now, as a player slices them together: through
    /// the segment <paramref name="along"/> of the way down each, in the order given, starting
    /// <paramref name="reach"/> units before the first and ending as far past the last.</summary>
    public void CutRopes(IReadOnlyList<string> names, float along = 0.5f, float reach = 1f, int frames = 16)
    {
        if (names.Count < 2) throw new ArgumentException("a stroke through several ropes needs two or more", nameof(names));
        var points = names.Select(n => { var (from, to) = StrokeAcross(n, along, reach); return (from + to) * 0.5f; }).ToList();
        var dir = Vector3.Normalize(points[^1] - points[0]) * reach;
        Swipe(points[0] - dir, points[^1] + dir, frames);
    }

    /// <summary>The stroke <see cref="CutRope"/> makes.</summary>
    public static (Vector3 From, Vector3 To) StrokeAcross(string name, float along = 0.5f, float reach = 1f)
    {
        var points = RopePoints(name);
        if (points.Count < 2) throw new InvalidOperationException($"'{name}' has nothing left to cut");
        // Through a segment or link itself, never between two: a kit rope's links sit apart.
        int n = points.Count;
        int at = Math.Clamp((int)MathF.Round(along * (n - 1)), 1, Math.Max(1, n - 2));
        var down = Vector3.Normalize(points[Math.Min(at + 1, n - 1)] - points[at - 1]);
        var across = new Vector3(-down.Y, down.X, 0) * reach;
        return (points[at] - across, points[at] + across);
    }

    /// <summary>Where the named rope runs now, from its top: a rope's own segments (a cut hands the rest to its
    /// load), a chain's unbroken links, or a kit rope's links.</summary>
    static List<Vector3> RopePoints(string name)
    {
        var o = SceneObject.Find(name) ?? throw new InvalidOperationException($"no rope '{name}' in the level");
        if (o.GetComponent<tavren.Rope>() is { } kit)
            return kit.chainList.Where(t => !t.SceneObject.IsDestroyed).Select(t => t.Position).ToList();
        bool chain = o.GetComponent<ChainController>() is not null;
        if (!chain && o.GetComponent<RopeScript>() is null) throw new InvalidOperationException($"'{name}' is not a rope");
        var points = new List<Vector3> { o.Transform.Position };
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            var part = o.Transform.GetChild(i).SceneObject;
            if (part.IsDestroyed || (chain ? part.GetComponent<ChainLink>() is null : part.Tag != "mrope")) continue;
            points.Add(part.Transform.Position);
        }
        return points;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
