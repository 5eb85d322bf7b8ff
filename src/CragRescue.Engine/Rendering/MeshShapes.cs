/*
 * Builds the mesh for a shape key such as "rock:3". The key is split into a shape name and an
 * optional number, and the name picks a method that fills its own MeshBuilder and returns a mesh
 * named after the whole key. Primitives use the number as a segment count or ignore it; scenery
 * uses it as a seed. Scenery made of several parts puts them all in one builder, setting the
 * colour and transform before adding a part, because both stay in force for later vertices. Noise
 * comes from seed and position alone, so a key gives the same shape on every build.
 */
using System.Globalization;
using System.Numerics;

namespace CragRescue.Engine.Rendering;

/// <summary>
/// The shapes behind <see cref="Mesh.Get"/>. Sizes follow what level designers expect of primitives:
/// a box of 1, a sphere of diameter 1, a cylinder and a capsule 2 tall and 1 wide, a plane of 10 by 10
/// lying on XZ, a quad of 1 on XY facing -Z (toward a camera that looks along +Z). The scenery pieces
/// (rock, tree, pine, bush, cloud) are small faceted models with their own vertex colours; trees and
/// bushes stand on their origin.
/// </summary>
internal static class MeshShapes
{
    /// <summary>
    /// Must list the same names as the switch in Build: IsKnown answers from this array, while
    /// Build decides from the switch.
    /// </summary>
    static readonly string[] Known = { "box", "cube", "sphere", "cylinder", "capsule", "cone", "plane", "quad", "rock", "tree", "pine", "bush", "cloud" };

    /// <summary>
    /// Looks at the name alone, so "rock:abc" counts as known. The comparison is case-sensitive;
    /// Mesh trims and lower-cases the key first.
    /// </summary>
    public static bool IsKnown(string key) => Array.IndexOf(Known, Split(key, out _)) >= 0;

    /// <summary>
    /// Cuts the key at the first colon: "rock:3" gives "rock" and 3. Without a colon, or with text
    /// after it that is not a whole number, the variant is null and Build falls back to its
    /// default.
    /// </summary>
    static string Split(string key, out int? variant)
    {
        variant = null;
        int colon = key.IndexOf(':');
        if (colon < 0) return key;
        if (int.TryParse(key.AsSpan(colon + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) variant = v;
        return key[..colon];
    }

    public static Mesh Build(string key)
    {
        // Segment counts are clamped to keep shapes closed and small. "sphere" gets 14 segments
        // and 14 * 2 / 3 = 9 stacks, "sphere:24" gets 24 and 16, and "sphere:2" is raised to 4 and
        // 3.
        var shape = Split(key, out var variant);
        return shape switch
        {
            "box" or "cube" => Box(key),
            "sphere" => Sphere(key, Math.Clamp(variant ?? 14, 4, 64), Math.Clamp((variant ?? 14) * 2 / 3, 3, 48)),
            "cylinder" => Cylinder(key, Math.Clamp(variant ?? 14, 3, 64)),
            "capsule" => Capsule(key, Math.Clamp(variant ?? 14, 4, 64)),
            "cone" => Cone(key, Math.Clamp(variant ?? 12, 3, 64)),
            "plane" => Plane(key),
            "quad" => Quad(key),
            "rock" => Rock(key, variant ?? 0),
            "tree" => Tree(key, variant ?? 0),
            "pine" => Pine(key, variant ?? 0),
            "bush" => Bush(key, variant ?? 0),
            "cloud" => Cloud(key, variant ?? 0),
            _ => throw new ArgumentException($"unknown mesh shape '{key}'; known: {string.Join(", ", Known)}"),
        };
    }

    // ---- primitives ----

    static Mesh Box(string name)
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, Vector3.One);
        return b.Build(name);
    }

    /// <summary>An axis-aligned box with flat faces.</summary>
    internal static void AddBox(MeshBuilder b, Vector3 center, Vector3 size)
    {
        // For each face normal n, two axes t1, t2 with t1 x t2 = n: corners c0, c0+t1, c0+t1+t2, c0+t2 wind clockwise from the front.
        (Vector3 n, Vector3 t1, Vector3 t2)[] faces =
        {
            (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
        };
        // One buffer serves all six faces, since AddFlatFace copies the corners into the builder
        // before the next face overwrites them.
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector2> uv = stackalloc Vector2[4] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        foreach (var (n, t1, t2) in faces)
        {
            // Starts at the face's corner with the lowest t1 and t2. For the +X face of a unit box
            // that is (1, -1, -1) * 0.5 = (0.5, -0.5, -0.5).
            var c0 = center + (n - t1 - t2) * size * 0.5f;
            c[0] = c0; c[1] = c0 + t1 * size; c[2] = c0 + (t1 + t2) * size; c[3] = c0 + t2 * size;
            b.AddFlatFace(c, uv);
        }
    }

    /// <summary>
    /// Makes stacks + 1 rings of segments + 1 vertices. The last vertex of a ring repeats the first
    /// one's place with the other end of the texture, so the texture does not run backwards across
    /// the seam.
    /// </summary>
    static Mesh Sphere(string name, int segments, int stacks)
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= stacks; i++)
        {
            // Runs from 0 at the top pole to pi at the bottom pole.
            float phi = MathF.PI * i / stacks;
            for (int j = 0; j <= segments; j++)
            {
                float theta = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                // The unit vector n is both the normal and, halved, the position, which gives the
                // diameter of 1.
                b.AddVertex(n * 0.5f, n, new Vector2(1f - j / (float)segments, 1f - i / (float)stacks));
            }
        }
        int row = segments + 1;
        for (int i = 0; i < stacks; i++)
            for (int j = 0; j < segments; j++)
            {
                // Corners a and bb lie on the upper ring, d and c below them. With 14 segments a
                // row is 15 long, so i = 1, j = 0 gives 15, 16, 31, 30.
                int a = i * row + j, bb = a + 1, c = a + row + 1, d = a + row;
                // At a pole two of the four corners coincide, so half of the quad would have no
                // area. Only the other triangle is added, here and in the last band.
                if (i == 0) b.AddTriangle(a, c, d);               // the top ring meets in one point
                else if (i == stacks - 1) b.AddTriangle(a, bb, c);
                else b.AddQuad(a, bb, c, d);
            }
        return b.Build(name);
    }

    static Mesh Cylinder(string name, int segments)
    {
        var b = new MeshBuilder();
        const float r = 0.5f, h = 1f;
        int first = b.VertexCount;
        // Goes one step past the last segment to repeat the first column for the texture seam.
        // Each column adds its bottom vertex, then its top one, which the index sums below rely
        // on.
        for (int j = 0; j <= segments; j++)
        {
            float t = 2 * MathF.PI * j / segments;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            float u = j / (float)segments;
            b.AddVertex(n * r - Vector3.UnitY * h, n, new Vector2(u, 0));
            b.AddVertex(n * r + Vector3.UnitY * h, n, new Vector2(u, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            int bot = first + j * 2, top = bot + 1;
            b.AddQuad(bot, top, top + 2, bot + 2);
        }
        // The caps bring their own vertices with straight up or down normals, so the rim stays a
        // hard edge while the side shades round.
        AddDisc(b, Vector3.UnitY * h, r, segments, up: true);
        AddDisc(b, -Vector3.UnitY * h, r, segments, up: false);
        return b.Build(name);
    }

    /// <summary>
    /// Adds a fan: the centre at index c, then segments + 1 rim vertices from c + 1. The last rim
    /// vertex repeats the first, so the triangles need no wrap-around.
    /// </summary>
    static void AddDisc(MeshBuilder b, Vector3 center, float r, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = b.AddVertex(center, n, new Vector2(0.5f, 0.5f));
        for (int j = 0; j <= segments; j++)
        {
            float t = 2 * MathF.PI * j / segments;
            b.AddVertex(center + new Vector3(MathF.Cos(t), 0, MathF.Sin(t)) * r, n, new Vector2(0.5f + MathF.Cos(t) * 0.5f, 0.5f + MathF.Sin(t) * 0.5f));
        }
        for (int j = 0; j < segments; j++)
        {
            // Rim angles turn from +X toward +Z, so the order must swap with the facing; otherwise
            // one cap would wind backwards.
            if (up) b.AddTriangle(c, c + 2 + j, c + 1 + j);
            else b.AddTriangle(c, c + 1 + j, c + 2 + j);
        }
    }

    static Mesh Capsule(string name, int segments)
    {
        var b = new MeshBuilder();
        // Steps per half-sphere, at least 2. With 14 segments this is 14 / 4 = 3, which makes 8
        // rings in all.
        int half = Math.Max(2, segments / 4);
        // Rings from the top pole down: the upper half-sphere lifted by 0.5, the lower one lowered by 0.5.
        var rings = new List<(float Phi, float Offset)>();
        for (int i = 0; i <= half; i++) rings.Add((MathF.PI / 2 * i / half, 0.5f));
        // Starts again at the equator, so that ring exists twice, at +0.5 and -0.5. The band
        // between the two is the straight side, 1 tall, and the half-spheres add 0.5 at each end.
        for (int i = 0; i <= half; i++) rings.Add((MathF.PI / 2 + MathF.PI / 2 * i / half, -0.5f));
        int row = segments + 1;
        for (int i = 0; i < rings.Count; i++)
        {
            var (phi, off) = rings[i];
            for (int j = 0; j <= segments; j++)
            {
                float theta = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                // The texture height follows the ring number, not the distance, so the tall side
                // band gets the same share of it as any other band.
                b.AddVertex(n * 0.5f + Vector3.UnitY * off, n, new Vector2(1f - j / (float)segments, 1f - i / (float)(rings.Count - 1)));
            }
        }
        for (int i = 0; i + 1 < rings.Count; i++)
            for (int j = 0; j < segments; j++)
            {
                int a = i * row + j, bb = a + 1, c = a + row + 1, d = a + row;
                // Leaves out the empty triangle at each pole, as Sphere does; the last band starts
                // at ring Count - 2.
                if (i == 0) b.AddTriangle(a, c, d);
                else if (i == rings.Count - 2) b.AddTriangle(a, bb, c);
                else b.AddQuad(a, bb, c, d);
            }
        return b.Build(name);
    }

    static Mesh Cone(string name, int segments)
    {
        var b = new MeshBuilder();
        // The base sits at -0.5 and the height is 1, so the cone is centred on the origin.
        AddCone(b, new Vector3(0, -0.5f, 0), 0.5f, 1f, segments);
        return b.Build(name);
    }

    /// <summary>A cone standing on <paramref name="baseCenter"/>, faceted sides and a flat base.</summary>
    internal static void AddCone(MeshBuilder b, Vector3 baseCenter, float radius, float height, int segments)
    {
        var tip = baseCenter + Vector3.UnitY * height;
        Span<Vector3> tri = stackalloc Vector3[3];
        Span<Vector2> uv = stackalloc Vector2[3] { new(0, 0), new(0.5f, 1), new(1, 0) };
        // Every side is a flat face with its own three vertices, because shared ones could not
        // hold a separate normal per facet.
        for (int j = 0; j < segments; j++)
        {
            float t0 = 2 * MathF.PI * j / segments, t1 = 2 * MathF.PI * (j + 1) / segments;
            tri[0] = baseCenter + new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0)) * radius;
            tri[1] = tip;
            tri[2] = baseCenter + new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1)) * radius;
            b.AddFlatFace(tri, uv);
        }
        AddDisc(b, baseCenter, radius, segments, up: false);
    }

    static Mesh Plane(string name)
    {
        var b = new MeshBuilder();
        // Four by four tiles so fog and light vary across a big floor even on the per-vertex fallback.
        const int n = 4;
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
                b.AddVertex(new Vector3(-5 + 10f * j / n, 0, -5 + 10f * i / n), Vector3.UnitY, new Vector2(j / (float)n, i / (float)n));
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
            {
                // A row holds n + 1 = 5 vertices, so the first tile is 0, 5, 6, 1: along +Z, then
                // +X, which faces up.
                int a = i * (n + 1) + j;
                b.AddQuad(a, a + n + 1, a + n + 2, a + 1);
            }
        return b.Build(name);
    }

    static Mesh Quad(string name)
    {
        var b = new MeshBuilder();
        // Going up the left edge first makes the computed normal point to -Z.
        b.AddFlatFace(
            stackalloc Vector3[4] { new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0) },
            stackalloc Vector2[4] { new(0, 0), new(0, 1), new(1, 1), new(1, 0) });
        return b.Build(name);
    }

    // ---- low-poly scenery ----

    /// <summary>A closed sphere without seam duplicates (so it can be dented without cracks), radius 1,
    /// each vertex moved by <paramref name="shape"/>.</summary>
    internal static void AddBlob(MeshBuilder b, int segments, int stacks, Func<Vector3, Vector3> shape)
    {
        // Vertices go in as top pole, rings 1 to stacks - 1, bottom pole. With 7 segments and 5
        // stacks that is 1 + 28 + 1 = 30.
        int top = b.AddVertex(shape(Vector3.UnitY), Vector3.UnitY, new Vector2(0.5f, 1));
        // Read from the builder, not assumed to be 1, so a blob can follow other parts in the same
        // mesh.
        int firstRing = b.VertexCount;
        for (int i = 1; i < stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            for (int j = 0; j < segments; j++)
            {
                // Alternate rings are turned half a step, which makes the facets triangles, not boxes.
                float theta = 2 * MathF.PI * (j + (i % 2) * 0.5f) / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                // The shape moves the position only; the normal stays that of the round sphere.
                // The builder's current transform is applied after the shape.
                b.AddVertex(shape(n), n, new Vector2(j / (float)segments, 1f - i / (float)stacks));
            }
        }
        int bottom = b.AddVertex(shape(-Vector3.UnitY), -Vector3.UnitY, new Vector2(0.5f, 0));
        // Index of vertex j on a ring, with rings counted from 1. The remainder joins the last
        // column to the first without a duplicate: with 7 segments, V(1, 7) is V(1, 0).
        int V(int ring, int j) => firstRing + (ring - 1) * segments + ((j % segments) + segments) % segments;
        for (int j = 0; j < segments; j++) b.AddTriangle(top, V(1, j + 1), V(1, j));
        for (int i = 1; i < stacks - 1; i++)
        {
            bool odd = i % 2 == 1; // ring i is turned half a step more than ring i+1 when odd
            for (int j = 0; j < segments; j++)
            {
                if (odd)
                {
                    // The upper ring is ahead by half a step, so lower vertex j + 1 lies midway
                    // under the upper edge j to j + 1 and becomes the tip of that triangle.
                    b.AddTriangle(V(i, j), V(i, j + 1), V(i + 1, j + 1));
                    b.AddTriangle(V(i, j), V(i + 1, j + 1), V(i + 1, j));
                }
                else
                {
                    // Here the lower ring is ahead, so its vertex j lies under the middle of the
                    // upper edge. Using the odd split here would give long, skewed facets.
                    b.AddTriangle(V(i, j), V(i, j + 1), V(i + 1, j));
                    b.AddTriangle(V(i, j + 1), V(i + 1, j + 1), V(i + 1, j));
                }
            }
        }
        // Runs the other way round from the top fan, since this one is seen from below.
        for (int j = 0; j < segments; j++) b.AddTriangle(bottom, V(stacks - 1, j), V(stacks - 1, j + 1));
    }

    /// <summary>
    /// Gives a repeatable number in 0..1 from the seed and the position rounded to thousandths. It
    /// depends on int products wrapping on overflow, so it must stay unchecked. Changing a constant
    /// reshapes the scenery that uses it.
    /// </summary>
    static float Hash(int seed, Vector3 p)
    {
        // Position-based noise: vertices shared by neighbouring facets move together.
        int h = seed * 374761393 + (int)MathF.Round(p.X * 1000) * 668265263 + (int)MathF.Round(p.Y * 1000) * 2147483647 + (int)MathF.Round(p.Z * 1000) * 1274126177;
        h = (h ^ (h >> 13)) * 1274126177;
        // Keeps the low 16 bits, which also drops the sign, and divides by their largest value, so
        // both 0 and 1 can occur.
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// Parsed when the class is first set up, so a malformed colour here would make every shape
    /// fail, not just rocks.
    /// </summary>
    static readonly Color[] RockTones = { Color.Hex("#8C8377"), Color.Hex("#9A8F7E"), Color.Hex("#7D766D"), Color.Hex("#A39685") };
    static readonly Color[] LeafTones = { Color.Hex("#5DA34A"), Color.Hex("#6DB54E"), Color.Hex("#4E9440"), Color.Hex("#7BBF52") };

    static Mesh Rock(string name, int seed)
    {
        // The seed picks the tone by remainder: "rock:6" takes index 6 % 4 = 2. The absolute value
        // lets a seed such as -3 work too.
        var b = new MeshBuilder { CurrentColor = RockTones[Math.Abs(seed) % RockTones.Length] };
        // Radius varies from 0.38 to 0.54 and the height is flattened to 72 percent. The rock is
        // centred on its origin, so placed on the ground it is half sunk.
        AddBlob(b, 7, 5, n => new Vector3(n.X, n.Y * 0.72f, n.Z) * (0.38f + 0.16f * Hash(seed, n)));
        return b.Build(name);
    }

    static Mesh Tree(string name, int seed)
    {
        var b = new MeshBuilder { CurrentColor = Color.Hex("#8A5A3B") };
        // Scales first, then lifts: the post from -1 to 1 shrinks to -0.45 to 0.45 and ends up
        // from 0 to 0.9, standing on the origin. In the other order the lift would be scaled as
        // well.
        b.CurrentTransform = Matrix4x4.CreateScale(0.22f, 0.45f, 0.22f) * Matrix4x4.CreateTranslation(0, 0.45f, 0);
        AddTrunk(b);
        var leaf = LeafTones[Math.Abs(seed) % LeafTones.Length];
        b.CurrentColor = leaf;
        // The crown's lowest point lies between 0.63 and 0.75, below the trunk's top at 0.9, so it
        // covers the open end.
        b.CurrentTransform = Matrix4x4.CreateTranslation(0, 1.25f, 0);
        AddBlob(b, 7, 5, n => n * (0.5f + 0.12f * Hash(seed, n)));
        b.CurrentColor = Color.Lerp(leaf, Color.Hex("#A8D86A"), 0.3f);
        b.CurrentTransform = Matrix4x4.CreateTranslation(0.28f, 1.55f, 0.05f);
        // A smaller, lighter tuft off to one side; seed + 1 keeps its dents from matching the main
        // crown's.
        AddBlob(b, 6, 4, n => n * (0.3f + 0.08f * Hash(seed + 1, n)));
        return b.Build(name);
    }

    static Mesh Pine(string name, int seed)
    {
        var b = new MeshBuilder { CurrentColor = Color.Hex("#7A4E33") };
        b.CurrentTransform = Matrix4x4.CreateScale(0.18f, 0.3f, 0.18f) * Matrix4x4.CreateTranslation(0, 0.3f, 0);
        AddTrunk(b);
        // Without this reset the cones would be squeezed and lifted by the trunk's transform.
        b.CurrentTransform = Matrix4x4.Identity;
        var dark = Color.Hex("#3F8A4A");
        // Between -0.03 and 0.03 sideways per tier, so the top tier moves by at most 0.06. This is
        // all the seed changes in a pine.
        float lean = (Hash(seed, Vector3.One) - 0.5f) * 0.06f;
        for (int i = 0; i < 3; i++)
        {
            b.CurrentColor = Color.Lerp(dark, Color.Hex("#5FAE57"), i * 0.3f);
            // Radii are 0.62, 0.47 and 0.32 on bases at 0.45, 0.87 and 1.29. Each cone is 0.75
            // tall, so neighbours overlap by 0.33, and the lowest base hides the trunk's top at
            // 0.6.
            float w = 0.62f - i * 0.15f;
            AddCone(b, new Vector3(lean * i, 0.45f + i * 0.42f, 0), w, 0.75f, 8);
        }
        return b.Build(name);
    }

    /// <summary>
    /// Adds the side only, with no caps, so the caller must cover the top and set the transform
    /// beforehand.
    /// </summary>
    static void AddTrunk(MeshBuilder b)
    {
        // A six-sided post from -1 to 1 in the builder's current transform.
        const int seg = 6;
        int first = b.VertexCount;
        for (int j = 0; j <= seg; j++)
        {
            float t = 2 * MathF.PI * j / seg;
            var n = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
            b.AddVertex(n * 0.5f - Vector3.UnitY, n, new Vector2(j / (float)seg, 0));
            b.AddVertex(n * 0.5f + Vector3.UnitY, n, new Vector2(j / (float)seg, 1));
        }
        for (int j = 0; j < seg; j++)
        {
            int bot = first + j * 2, top = bot + 1;
            b.AddQuad(bot, top, top + 2, bot + 2);
        }
    }

    static Mesh Bush(string name, int seed)
    {
        var b = new MeshBuilder();
        // Shifted by one, so "bush:0" and "tree:0" get different greens.
        var leaf = LeafTones[Math.Abs(seed + 1) % LeafTones.Length];
        (Vector3 At, float R)[] blobs = { (new(0, 0.3f, 0), 0.38f), (new(0.32f, 0.22f, 0.05f), 0.27f), (new(-0.3f, 0.2f, -0.04f), 0.25f) };
        for (int i = 0; i < blobs.Length; i++)
        {
            var (at, r) = blobs[i];
            b.CurrentColor = Color.Lerp(leaf, Color.Hex("#9CCB5E"), i * 0.18f);
            b.CurrentTransform = Matrix4x4.CreateTranslation(at);
            // A seed per blob, so the three do not share the same dents.
            int s = seed + i;
            AddBlob(b, 6, 4, n => new Vector3(n.X, n.Y * 0.85f, n.Z) * r * (0.9f + 0.2f * Hash(s, n)));
        }
        return b.Build(name);
    }

    static Mesh Cloud(string name, int seed)
    {
        var b = new MeshBuilder();
        // Four puffs for an even seed, five for an odd one.
        int count = 4 + Math.Abs(seed) % 2;
        for (int i = 0; i < count; i++)
        {
            // Centres the row on the origin: four puffs sit at -0.63, -0.21, 0.21 and 0.63.
            float x = (i - (count - 1) / 2f) * 0.42f;
            // Puffs shrink toward the ends. The outermost of five, at 0.84, still has a radius of
            // at least 0.126; a longer row could bring it to zero or below.
            float r = 0.42f - MathF.Abs(x) * 0.35f + 0.06f * Hash(seed, new Vector3(i, 0, 0));
            b.CurrentColor = i % 2 == 0 ? Color.White : Color.Hex("#F4F7FB");
            b.CurrentTransform = Matrix4x4.CreateTranslation(x, (1 - MathF.Abs(x)) * 0.1f, 0);
            // With at most five puffs, steps of 7 keep neighbouring seeds apart: "cloud:1" uses 7
            // to 11 and "cloud:2" uses 14 to 17.
            int s = seed * 7 + i;
            AddBlob(b, 7, 4, n => new Vector3(n.X, n.Y * 0.75f, n.Z * 0.8f) * r * (0.92f + 0.16f * Hash(s, n)));
        }
        return b.Build(name);
    }
}
