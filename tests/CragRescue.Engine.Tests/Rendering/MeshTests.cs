/*
 * Checks the meshes that Mesh.Get builds from text keys, and the validation in the Mesh
 * constructor. Winding gives the facing of a triangle from its corner order; the tests for closed
 * and flat shapes compare it with the direction the surface should face. Others measure bounds,
 * look for open edges in the scenery, and check that equal keys share one mesh.
 */
using System.Numerics;
using CragRescue.Engine.Rendering;

namespace CragRescue.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// Crosses the two edges that leave the first corner of triangle t. The direction follows the
    /// corner order, swapping two corners flips it, and the length is twice the triangle's area.
    /// </summary>
    static Vector3 Winding(Mesh m, int t)
    {
        var v = m.Vertices;
        var i = m.Indices;
        var a = v[i[t * 3]];
        return Vector3.Cross(v[i[t * 3 + 1]] - a, v[i[t * 3 + 2]] - a);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("sphere:6")]
    [InlineData("cylinder")]
    [InlineData("cylinder:5")]
    [InlineData("capsule")]
    [InlineData("cone")]
    [InlineData("rock")]
    [InlineData("rock:4")]
    public void ClosedShapesWindClockwiseSeenFromOutside(string key)
    {
        // Front faces wind clockwise: the first two edges' cross product points out of the shape.
        // Reversed winding would make the renderer cull the outside and show the inside.
        var m = Mesh.Get(key);
        // Outward is judged from the centre of the bounds, which works for shapes whose whole
        // surface faces away from that point.
        var center = m.BoundsCenter;
        int bad = 0;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var n = Winding(m, t);
            // A triangle with practically no area has no usable direction, so it counts as bad
            // instead of slipping through.
            if (n.LengthSquared() < 1e-12f) { bad++; continue; }
            var v = m.Vertices;
            var mid = (v[m.Indices[t * 3]] + v[m.Indices[t * 3 + 1]] + v[m.Indices[t * 3 + 2]]) / 3f;
            // mid is the triangle's middle. A product of zero or less means that the face is
            // edge-on to the centre or looks inwards.
            if (Vector3.Dot(n, mid - center) <= 0) bad++;
        }
        Assert.Equal(0, bad);
    }

    [Theory]
    [InlineData("plane", 0, 1, 0)]
    [InlineData("quad", 0, 0, -1)]
    public void FlatShapesFaceTheirWay(string key, float x, float y, float z)
    {
        var m = Mesh.Get(key);
        var want = new Vector3(x, y, z);
        // Both vectors have length 1 here, so 0.99 allows a tilt of about 8 degrees. The stored
        // normals are tested as they are, which also catches ones that are clearly too short.
        for (int t = 0; t < m.TriangleCount; t++) Assert.True(Vector3.Dot(Vector3.Normalize(Winding(m, t)), want) > 0.99f);
        Assert.All(m.Normals, n => Assert.True(Vector3.Dot(n, want) > 0.99f));
    }

    [Theory]
    [InlineData("box", 1, 1, 1)]
    [InlineData("sphere", 1, 1, 1)]
    [InlineData("cylinder", 1, 2, 1)]
    [InlineData("capsule", 1, 2, 1)]
    [InlineData("cone", 1, 1, 1)]
    [InlineData("plane", 10, 0, 10)]
    [InlineData("quad", 1, 1, 0)]
    public void PrimitivesHaveTheSizesDesignersExpect(string key, float x, float y, float z)
    {
        var m = Mesh.Get(key);
        var size = m.BoundsMax - m.BoundsMin;
        // Round shapes are faceted: their flat sides sit a little inside the round size.
        Assert.InRange(size.X, x * 0.96f, x + 1e-4f);
        // The size may fall short by 4 percent but hardly exceed its target: a height of 2 passes
        // from 1.92 to 2.0001. For the plane's 0 only the tiny upper margin remains.
        Assert.InRange(size.Y, y * 0.96f, y + 1e-4f);
        Assert.InRange(size.Z, z * 0.96f, z + 1e-4f);
        Assert.True(Vector3.Distance(m.BoundsCenter, Vector3.Zero) < 0.02f);
    }

    [Theory]
    [InlineData("rock:1")]
    [InlineData("cloud")]
    [InlineData("bush:3")]
    [InlineData("tree")]
    public void SceneryHasNoCracks(string key)
    {
        // Dented shapes share their vertices between neighbouring faces; a seam with doubled vertices
        // would tear open. Every edge of the closed pieces belongs to exactly two triangles.
        var m = Mesh.Get(key);
        // Counts how many triangles use each edge. Edges are keyed by exact corner positions
        // rather than indices, so doubled vertices pass while they coincide and show up once they
        // drift apart. Key orders the two ends by X, then Y, then Z, because neighbouring
        // triangles walk their common edge in opposite directions.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        (Vector3, Vector3) Key(Vector3 a, Vector3 b) => a.X < b.X || (a.X == b.X && (a.Y < b.Y || (a.Y == b.Y && a.Z < b.Z))) ? (a, b) : (b, a);
        for (int t = 0; t < m.TriangleCount; t++)
            for (int e = 0; e < 3; e++)
            {
                // The remainder closes the triangle: for e = 2 the edge runs from corner 2 back to
                // corner 0.
                var k = Key(m.Vertices[m.Indices[t * 3 + e]], m.Vertices[m.Indices[t * 3 + (e + 1) % 3]]);
                edges[k] = edges.GetValueOrDefault(k) + 1;
            }
        // A count of 1 is the rim of a hole; 3 or more means that surfaces meet along the same
        // edge.
        var open = edges.Where(kv => kv.Value != 2).ToList();
        // The tree's trunk is an open tube (its ends are hidden in the ground and the crown).
        if (key == "tree") Assert.True(open.Count <= 2 * 6 * 2, $"{open.Count} open edges");
        else Assert.Empty(open);
    }

    [Fact]
    public void ShapesAreSharedByKeyAndVariantsDiffer()
    {
        // Spaces around the key and its letter case don't matter, and asking again gives the same
        // instance, so a change to a mesh obtained this way reaches everyone who uses that key.
        Assert.Same(Mesh.Get("rock:2"), Mesh.Get(" ROCK:2 "));
        Assert.NotSame(Mesh.Get("rock:2"), Mesh.Get("rock:3"));
        Assert.NotEqual(Mesh.Get("rock:2").Vertices[3], Mesh.Get("rock:3").Vertices[3]);
        // For a sphere the number sets how fine it is, whereas for a rock it picks another shape.
        Assert.True(Mesh.Get("sphere:24").VertexCount > Mesh.Get("sphere:8").VertexCount);
        // Trees and bushes stand on their origin.
        Assert.Equal(0f, Mesh.Get("tree").BoundsMin.Y, 2);
        Assert.True(Mesh.Get("tree").Colors is not null, "scenery carries its own colours");
        // An unknown key throws instead of giving a substitute shape, and the message lists the
        // known ones.
        var e = Assert.Throws<ArgumentException>(() => Mesh.Get("teapot"));
        Assert.Contains("known:", e.Message);
    }

    [Fact]
    public void BadMeshDataIsRefusedWithTheMeshName()
    {
        // Three vertices make 0 to 2 the valid indices. The cases below break one rule each: an
        // index one past the end, an index count that isn't a multiple of 3, and two texture
        // coordinates for three vertices.
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY };
        var n = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        var uv = new Vector2[3];
        Assert.Contains("index 3", Assert.Throws<ArgumentException>(() => new Mesh("tri", v, n, uv, new ushort[] { 0, 1, 3 })).Message);
        Assert.Contains("triangles", Assert.Throws<ArgumentException>(() => new Mesh("tri", v, n, uv, new ushort[] { 0, 1 })).Message);
        Assert.Contains("'tri'", Assert.Throws<ArgumentException>(() => new Mesh("tri", v, n, new Vector2[2], new ushort[] { 0, 1, 2 })).Message);
        var m = new Mesh("tri", v, n, uv, new ushort[] { 0, 1, 2 });
        // Compared with the value before, since only the step matters: one Set raises Version by
        // exactly one, which lets a holder of the mesh notice changed data.
        int before = m.Version;
        m.Set(v, n, uv, new ushort[] { 0, 2, 1 });
        Assert.Equal(before + 1, m.Version);
    }
}
