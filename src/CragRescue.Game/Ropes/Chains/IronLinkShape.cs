using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Rendering;

namespace CragRescue.Game;

/// <summary>
/// Gives this object's mesh renderer the shape of one oval iron link: a ring of round bar, long along Y and
/// lying in the XY plane (turn the object a quarter about Y for the next link of a chain). The ring is a
/// few dozen triangles, built once per size and shared by every link of that size.
/// </summary>
public class IronLinkShape : Behaviour
{
    public float length = 0.5f;
    public float width = 0.3f;
    public float thickness = 0.085f;

    static readonly ConcurrentDictionary<string, Mesh> Built = new(StringComparer.Ordinal);

    protected override void OnCreate()
    {
        var r = GetComponent<MeshRenderer>();
        if (r is not null) r.Mesh = For(length, width, thickness);
    }

    public static Mesh For(float length, float width, float thickness)
    {
        string key = string.Create(CultureInfo.InvariantCulture, $"link:{length:F3}:{width:F3}:{thickness:F3}");
        return Built.GetOrAdd(key, k => Build(k, length, width, thickness));
    }

    const int Around = 14; // steps along the oval
    const int Tube = 6;    // steps round the bar

    static Mesh Build(string name, float length, float width, float thickness)
    {
        float rt = Math.Max(0.005f, thickness * 0.5f);
        float a = Math.Max(rt * 2, width * 0.5f - rt);  // the bar's centre line: half widths of the oval
        float b = Math.Max(rt * 2, length * 0.5f - rt);
        var m = new MeshBuilder();
        for (int i = 0; i <= Around; i++)
        {
            float u = MathF.Tau * i / Around;
            var p = new Vector3(a * MathF.Cos(u), b * MathF.Sin(u), 0);
            // Outward normal of the ellipse in its plane.
            var n = Vector3.Normalize(new Vector3(b * MathF.Cos(u), a * MathF.Sin(u), 0));
            for (int j = 0; j <= Tube; j++)
            {
                float v = MathF.Tau * j / Tube;
                var dir = n * MathF.Cos(v) + Vector3.UnitZ * MathF.Sin(v);
                m.AddVertex(p + dir * rt, dir, new Vector2(i / (float)Around, j / (float)Tube));
            }
        }
        var mesh0 = m; // winding decided from the first quad, so the faces point out of the bar
        bool flip = false;
        {
            var p00 = Pos(0, 0, a, b, rt); var p10 = Pos(1, 0, a, b, rt); var p11 = Pos(1, 1, a, b, rt);
            var outward = Vector3.Cross(p10 - p00, p11 - p00);
            var nrm = Vector3.Normalize(new Vector3(b, 0, 0));
            flip = Vector3.Dot(outward, nrm) < 0;
        }
        for (int i = 0; i < Around; i++)
            for (int j = 0; j < Tube; j++)
            {
                int v00 = i * (Tube + 1) + j, v10 = (i + 1) * (Tube + 1) + j, v11 = v10 + 1, v01 = v00 + 1;
                if (flip) mesh0.AddQuad(v00, v01, v11, v10);
                else mesh0.AddQuad(v00, v10, v11, v01);
            }
        return mesh0.Build(name);
    }

    static Vector3 Pos(int i, int j, float a, float b, float rt)
    {
        float u = MathF.Tau * i / Around, v = MathF.Tau * j / Tube;
        var p = new Vector3(a * MathF.Cos(u), b * MathF.Sin(u), 0);
        var n = Vector3.Normalize(new Vector3(b * MathF.Cos(u), a * MathF.Sin(u), 0));
        return p + (n * MathF.Cos(v) + Vector3.UnitZ * MathF.Sin(v)) * rt;
    }
}
