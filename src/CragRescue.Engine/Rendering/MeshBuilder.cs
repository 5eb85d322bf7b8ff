using System.Numerics;

namespace CragRescue.Engine.Rendering;

/// <summary>Collects vertices and triangles for a <see cref="Mesh"/>. Triangles are given clockwise seen
/// from their front, the way every mesh of the game winds.</summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _pos = new();
    readonly List<Vector3> _nrm = new();
    readonly List<Vector2> _uv = new();
    readonly List<byte> _col = new();
    readonly List<ushort> _idx = new();
    bool _hasColor;

    /// <summary>Colour given to the vertices added from now on.</summary>
    public Color CurrentColor { get; set; } = Color.White;

    /// <summary>Transform applied to vertices (and normals) added from now on.</summary>
    public Matrix4x4 CurrentTransform { get; set; } = Matrix4x4.Identity;

    public int VertexCount => _pos.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        var m = CurrentTransform;
        _pos.Add(Vector3.Transform(position, m));
        var n = Vector3.TransformNormal(normal, m);
        _nrm.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
        _uv.Add(uv);
        var c = CurrentColor;
        if (c != Color.White) _hasColor = true;
        _col.Add(c.R8); _col.Add(c.G8); _col.Add(c.B8); _col.Add(c.A8);
        return _pos.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _idx.Add((ushort)a); _idx.Add((ushort)b); _idx.Add((ushort)c);
    }

    /// <summary>A quad a-b-c-d going clockwise around its front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A flat face (its own vertices, one normal) from corners going clockwise seen from the front.</summary>
    public void AddFlatFace(ReadOnlySpan<Vector3> corners, ReadOnlySpan<Vector2> uvs)
    {
        var n = Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]);
        int first = -1;
        for (int i = 0; i < corners.Length; i++)
        {
            int v = AddVertex(corners[i], n, uvs.Length > i ? uvs[i] : Vector2.Zero);
            if (i == 0) first = v;
        }
        for (int i = 1; i + 1 < corners.Length; i++) AddTriangle(first, first + i, first + i + 1);
    }

    public Mesh Build(string name)
    {
        if (_pos.Count > ushort.MaxValue) throw new InvalidOperationException($"mesh '{name}' has more than {ushort.MaxValue} vertices");
        return new Mesh(name, _pos.ToArray(), _nrm.ToArray(), _uv.ToArray(), _idx.ToArray(), _hasColor ? _col.ToArray() : null);
    }
}
