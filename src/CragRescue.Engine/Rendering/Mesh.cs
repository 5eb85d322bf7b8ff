using System.Collections.Concurrent;
using System.Numerics;

namespace CragRescue.Engine.Rendering;

/// <summary>
/// Indexed triangles with normals, texture coordinates and optional vertex colours. Triangles wind
/// clockwise seen from their front (the cross product of the first two edges points out of the shape).
/// A mesh is uploaded to the GPU once, on first draw; a changed mesh bumps <see cref="Version"/>.
/// </summary>
public sealed class Mesh
{
    static readonly ConcurrentDictionary<string, Mesh> Shapes = new(StringComparer.Ordinal);

    public string Name { get; }
    public Vector3[] Vertices { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] UV { get; private set; }
    /// <summary>RGBA bytes, four per vertex, or null for plain white.</summary>
    public byte[]? Colors { get; private set; }
    public ushort[] Indices { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    /// <summary>Grows whenever the data changes, so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => Indices.Length / 3;
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    /// <summary>Radius of a sphere around <see cref="BoundsCenter"/> that holds the mesh.</summary>
    public float BoundsRadius => (BoundsMax - BoundsMin).Length() * 0.5f;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uv, ushort[] indices, byte[]? colors = null)
    {
        Name = name;
        Vertices = vertices; Normals = normals; UV = uv; Indices = indices; Colors = colors;
        Validate();
        ComputeBounds();
    }

    /// <summary>Replaces the data (a mesh made in code that changes shape).</summary>
    public void Set(Vector3[] vertices, Vector3[] normals, Vector2[] uv, ushort[] indices, byte[]? colors = null)
    {
        Vertices = vertices; Normals = normals; UV = uv; Indices = indices; Colors = colors;
        Validate();
        ComputeBounds();
        Version++;
    }

    void Validate()
    {
        int n = Vertices.Length;
        if (n == 0 || n > ushort.MaxValue) throw new ArgumentException($"mesh '{Name}' needs 1 to {ushort.MaxValue} vertices, not {n}");
        if (Normals.Length != n || UV.Length != n) throw new ArgumentException($"mesh '{Name}': normals and texture coordinates must match the vertices");
        if (Colors is not null && Colors.Length != n * 4) throw new ArgumentException($"mesh '{Name}': four colour bytes per vertex");
        if (Indices.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': indices come in triangles");
        foreach (var i in Indices)
            if (i >= n) throw new ArgumentException($"mesh '{Name}': index {i} is past the {n} vertices");
    }

    void ComputeBounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        BoundsMin = min; BoundsMax = max;
    }

    /// <summary>
    /// A shared shape by key: "box", "sphere", "cylinder", "capsule", "cone", "plane", "quad", and the
    /// low-poly scenery "rock", "tree", "pine", "bush", "cloud". A number after a colon picks a variant
    /// ("rock:3", "sphere:24" for the segment count). Built once and shared by everyone asking.
    /// </summary>
    public static Mesh Get(string key)
    {
        if (string.IsNullOrWhiteSpace(key)) throw new ArgumentException("a mesh key is empty");
        return Shapes.GetOrAdd(key.Trim().ToLowerInvariant(), static k => MeshShapes.Build(k));
    }

    public static bool IsKnownShape(string key) => MeshShapes.IsKnown(key.Trim().ToLowerInvariant());

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
