using System.Numerics;
using CragRescue.Engine;

namespace CragRescue.Game;

/// <summary>
/// Where the help glove shows one of the level's recorded strokes right now: the stroke's line, cut down to
/// the stretch that crosses what is cuttable, wherever those ropes, links and knots are at this moment. A
/// stroke through two ropes is shown as one sweep over both; a rope on a moving trolley is followed.
/// </summary>
public static class HelpStrokes
{
    /// <summary>How far the shown stroke starts before the first crossing and ends after the last.</summary>
    public const float Margin = 0.9f;

    /// <summary>The stroke as the glove shows it; the recorded line itself while it crosses nothing.</summary>
    public static (Vector3 From, Vector3 To) Where(Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Y);
        var b = new Vector2(to.X, to.Y);
        float first = float.PositiveInfinity, last = float.NegativeInfinity;
        void Crossed(float t)
        {
            first = MathF.Min(first, t);
            last = MathF.Max(last, t);
        }

        foreach (var rope in SceneObject.FindObjectsOfType<RopeScript>())
        {
            if (!rope.rope || rope.segments < 2) continue;
            var prev = rope.Transform.Position;
            for (int i = 1; i < rope.segments; i++)
            {
                var t = i == rope.segments - 1 ? rope.target : i < rope.joints.Length ? rope.joints[i]?.Transform : null;
                if (t is null || t.IsDestroyed) continue;
                if (Cross(a, b, prev, t.Position) is float u) Crossed(u);
                prev = t.Position;
            }
        }
        foreach (var rope in SceneObject.FindObjectsOfType<tavren.Rope>())
        {
            Vector3? prev = null;
            foreach (var t in rope.chainList)
            {
                if (!EngineObject.IsAlive(t)) continue;
                if (prev is { } p && Cross(a, b, p, t.Position) is float u) Crossed(u);
                prev = t.Position;
            }
        }
        foreach (var link in SceneObject.FindObjectsOfType<ChainLink>())
            if (!link.hasEntered && Near(a, b, link.Transform.Position, 0.5f) is float u) Crossed(u);
        foreach (var knot in SceneObject.FindObjectsOfType<RopeCutterTest>())
            if (!knot.hasEntered && Near(a, b, knot.Transform.Position, 0.7f) is float u) Crossed(u);

        if (first > last) return (from, to);
        float pad = Margin / MathF.Max(Vector2.Distance(a, b), 1e-3f);
        float t0 = MathF.Max(0f, first - pad), t1 = MathF.Min(1f, last + pad);
        return (Vector3.Lerp(from, to, t0), Vector3.Lerp(from, to, t1));
    }

    /// <summary>Where along a→b (0..1) it crosses the piece p→q, seen face on.</summary>
    static float? Cross(Vector2 a, Vector2 b, Vector3 p3, Vector3 q3)
    {
        var p = new Vector2(p3.X, p3.Y);
        var q = new Vector2(q3.X, q3.Y);
        var r = b - a;
        var s = q - p;
        float den = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(den) < 1e-6f) return null;
        var ap = p - a;
        float t = (ap.X * s.Y - ap.Y * s.X) / den;
        float u = (ap.X * r.Y - ap.Y * r.X) / den;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f ? t : null;
    }

    /// <summary>Where along a→b (0..1) it passes within <paramref name="reach"/> of a point.</summary>
    static float? Near(Vector2 a, Vector2 b, Vector3 point, float reach)
    {
        var c = new Vector2(point.X, point.Y);
        var r = b - a;
        float t = Math.Clamp(Vector2.Dot(c - a, r) / MathF.Max(r.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(a + r * t, c) <= reach ? t : null;
    }
}
