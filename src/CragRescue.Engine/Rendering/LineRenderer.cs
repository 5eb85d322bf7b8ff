using System.Numerics;

namespace CragRescue.Engine.Rendering;

public enum LineTextureMode
{
    /// <summary>The texture runs once along the whole line.</summary>
    Stretch,
    /// <summary>The texture repeats every <see cref="LineRenderer.TileLength"/> world units (ropes keep their twist spacing).</summary>
    Tile,
}

/// <summary>
/// A polyline drawn as a ribbon that always faces the camera: ropes, rails, the swipe line. Width and
/// colour run from the start values at the first point to the end values at the last. Without a
/// material it is drawn with the "rope" material, so a line looks like a rope, not a debug line.
/// </summary>
public sealed class LineRenderer : Renderer
{
    // The points live in a buffer that only grows, so a rope whose point count changes every frame draws
    // without a new array each time; the scene field is the exact points.
    Vector3[] _points = Array.Empty<Vector3>();
    int _count;

    [SceneField]
    Vector3[] positions
    {
        get => _points.AsSpan(0, _count).ToArray();
        set { _points = value; _count = value.Length; }
    }

    [SceneField] public float StartWidth { get; set; } = 0.1f;
    [SceneField] public float EndWidth { get; set; } = 0.1f;
    /// <summary>Multiplies both widths.</summary>
    [SceneField] public float WidthMultiplier { get; set; } = 1f;
    [SceneField] public Color StartColor { get; set; } = Color.White;
    [SceneField] public Color EndColor { get; set; } = Color.White;
    /// <summary>Positions are world coordinates; otherwise local to the line's object.</summary>
    [SceneField] public bool UseWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    [SceneField] public bool Loop { get; set; }
    [SceneField] public LineTextureMode TextureMode { get; set; } = LineTextureMode.Tile;
    [SceneField] public float TileLength { get; set; } = 0.35f;

    /// <summary>Width along the line, from 0 (start) to 1 (end), times <see cref="WidthMultiplier"/>;
    /// replaces the start and end widths when set.</summary>
    public Func<float, float>? WidthCurve { get; set; }

    internal override Material DefaultMaterial => Materials.Get("rope");

    /// <summary>Number of points; growing keeps the old points and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _points.Length) Array.Resize(ref _points, value);
            else if (value > _count) _points.AsSpan(_count, value - _count).Clear();
            _count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"line '{SceneObject.Name}' has {_count} points, not a point {index}");
        _points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), $"line '{SceneObject.Name}' has {_count} points, not a point {index}");
        return _points[index];
    }

    /// <summary>Sets the point count to the array's length and copies the points.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (_points.Length < points.Length) _points = new Vector3[points.Length];
        points.CopyTo(_points);
        _count = points.Length;
    }

    /// <summary>Copies up to <paramref name="into"/>'s length of points; returns how many there are.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, _count);
        _points.AsSpan(0, n).CopyTo(into);
        return _count;
    }

    internal ReadOnlySpan<Vector3> RawPositions => _points.AsSpan(0, _count);

    internal float WidthAt(float t) => (WidthCurve is { } curve ? curve(t) : StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier;
}
