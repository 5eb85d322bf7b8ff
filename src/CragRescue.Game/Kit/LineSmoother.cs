using System.Numerics;

/// <summary>
/// Turns the few link positions of a kit rope into a smooth line: a curve per axis through the points (one
/// key per point, tangents the average of the slopes either side), sampled between neighbours at about
/// <c>segmentSize</c> spacing.
/// </summary>
public static class LineSmoother
{
    public static Vector3[] SmoothLine(Vector3[] inputPoints, float segmentSize)
    {
        var output = new List<Vector3>(inputPoints.Length * 4);
        SmoothLine(inputPoints, segmentSize, output);
        return output.ToArray();
    }

    /// <summary>As above, into <paramref name="output"/> (cleared first), so a rope drawn every frame reuses one list.</summary>
    public static void SmoothLine(ReadOnlySpan<Vector3> inputPoints, float segmentSize, List<Vector3> output)
    {
        output.Clear();
        int count = inputPoints.Length;
        for (int i = 0; i < count; i++)
        {
            var p = inputPoints[i];
            output.Add(p);
            if (i + 1 >= count || !(segmentSize > 0f)) continue;
            int m = (int)(Vector3.Distance(p, inputPoints[i + 1]) / segmentSize);
            if (m <= 1) continue;
            for (int s = 1; s < m; s++) output.Add(Evaluate(inputPoints, i, (float)s / m));
        }
    }

    /// <summary>The curve between key <paramref name="i"/> and the next, <paramref name="t"/> of the way.</summary>
    static Vector3 Evaluate(ReadOnlySpan<Vector3> p, int i, float t)
    {
        var p0 = p[i];
        var p1 = p[i + 1];
        var m0 = Tangent(p, i);
        var m1 = Tangent(p, i + 1);
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * p0 + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * p1 + (t3 - t2) * m1;
    }

    /// <summary>Keys sit one time unit apart, so the slope either side is just the step to the neighbour.</summary>
    static Vector3 Tangent(ReadOnlySpan<Vector3> p, int i)
    {
        if (i == 0) return p[1] - p[0];
        if (i == p.Length - 1) return p[i] - p[i - 1];
        return (p[i + 1] - p[i - 1]) * 0.5f;
    }
}
