using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>
/// A collider made of triangles (terrain, a bucket), given as vertices in the object's local space and
/// triangles as index triples. Without a rigid body it is the exact triangle soup: a triangle (a, b, c) faces the
/// side its normal (b − a) × (c − a) points to, and rays hit front faces only (a ray exactly along an edge shared
/// by two triangles can slip between them). With <see cref="Convex"/> set, or on any rigid body, it is the convex
/// hull of the vertices: a moving body needs a convex shape to get sound contacts and inertia.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    int[] _triangles = Array.Empty<int>();
    bool _convex;

    [SceneField]
    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); OnShapeChanged(); }
    }

    /// <summary>Vertex indices, three per triangle.</summary>
    [SceneField]
    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value ?? Array.Empty<int>(); OnShapeChanged(); }
    }

    [SceneField]
    public bool Convex
    {
        get => _convex;
        set { if (_convex == value) return; _convex = value; OnShapeChanged(); }
    }

    /// <summary>Sets vertices and triangles together (one rebuild).</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        _vertices = vertices ?? Array.Empty<Vector3>();
        _triangles = triangles ?? Array.Empty<int>();
        OnShapeChanged();
    }

    /// <summary>A flat grid of <paramref name="columns"/> × <paramref name="rows"/> cells in the XZ plane, centred on
    /// the origin, with heights from <paramref name="height"/> (x, z) — the usual way to make a terrain.</summary>
    public void SetHeightField(int columns, int rows, float cellSize, Func<float, float, float> height)
    {
        columns = Math.Max(1, columns);
        rows = Math.Max(1, rows);
        var v = new Vector3[(columns + 1) * (rows + 1)];
        float x0 = -columns * cellSize / 2f, z0 = -rows * cellSize / 2f;
        for (int r = 0; r <= rows; r++)
            for (int c = 0; c <= columns; c++)
            {
                float x = x0 + c * cellSize, z = z0 + r * cellSize;
                v[r * (columns + 1) + c] = new Vector3(x, height(x, z), z);
            }
        var t = new int[columns * rows * 6];
        int k = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = r * (columns + 1) + c;
                t[k++] = i; t[k++] = i + columns + 1; t[k++] = i + 1;
                t[k++] = i + 1; t[k++] = i + columns + 1; t[k++] = i + columns + 2;
            }
        SetMesh(v, t);
    }

    internal override void AddShapes(ShapeBuilder builder)
    {
        if (_convex || builder.ForceConvex) builder.AddHull(_vertices);
        else builder.AddTriangles(_vertices, _triangles);
    }
}
