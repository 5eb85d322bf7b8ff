using System.Numerics;

namespace CragRescue.Engine.Rendering;

/// <summary>
/// Leaves a fading ribbon behind its moving object: the blade that follows the finger. Points live
/// <see cref="Time"/> seconds of game time; a lifetime of 0 makes every point vanish at once. The head
/// always reaches the object's present position. A disabled trail records nothing and draws nothing.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    struct Point
    {
        public Vector3 Position;
        public double Born;
    }

    readonly List<Point> _points = new();

    /// <summary>Seconds a point lives.</summary>
    [SceneField] public float Time { get; set; } = 0.4f;
    [SceneField] public float StartWidth { get; set; } = 0.25f;
    [SceneField] public float EndWidth { get; set; } = 0f;
    [SceneField] public float WidthMultiplier { get; set; } = 1f;
    [SceneField] public Color StartColor { get; set; } = Color.White;
    [SceneField] public Color EndColor { get; set; } = new(1, 1, 1, 0);
    /// <summary>A new point is laid once the object has moved this far from the last one.</summary>
    [SceneField] public float MinVertexDistance { get; set; } = 0.05f;
    /// <summary>While false no points are added; those there fade out.</summary>
    [SceneField] public bool Emitting { get; set; } = true;

    internal override Material DefaultMaterial => Materials.Get("trail");

    /// <summary>Number of points the trail holds now (the moving head included).</summary>
    public int PositionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Removes every point.</summary>
    public void Clear() => _points.Clear();

    /// <summary>Age in seconds of point <paramref name="index"/>, 0 being the oldest point.</summary>
    internal float AgeOf(int index, double now) => (float)(now - _points[index].Born);

    /// <summary>Ages out old points and lays a new one where the object has moved to; called once a
    /// frame before drawing. The ribbon's head is drawn to the object's present position in any case.</summary>
    internal void Sample(double now)
    {
        float life = Time;
        if (life <= 0f) { _points.Clear(); return; }
        int drop = 0;
        while (drop < _points.Count && now - _points[drop].Born > life) drop++;
        if (drop > 0) _points.RemoveRange(0, drop);
        if (!Emitting) return;
        var here = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, here) >= MinVertexDistance)
            _points.Add(new Point { Position = here, Born = now });
    }
}
