using System.Numerics;

namespace CragRescue.Game.Tests.Kit;

/// <summary>The smoothing of a kit rope's line: through every link, sampled between them at about the segment size.</summary>
public class LineSmootherTests
{
    public static TheoryData<Vector3[], float, int> Lines => new()
    {
        // A straight rope of 1 m steps at 0.15: six points put in per step (1 / 0.15 = 6.67, so 5 in between).
        { new[] { V(0, 0), V(0, -1), V(0, -2) }, 0.15f, 3 + 2 * 5 },
        // A bend, steps of different lengths: 2 m gives 13 parts (12 in between), 0.25 m gives one part.
        { new[] { V(0, 0), V(2, 0), V(2, -0.25f) }, 0.15f, 3 + 12 },
        // Steps shorter than two segments add nothing.
        { new[] { V(0, 0), V(0.2f, 0), V(0.4f, 0) }, 0.15f, 3 },
        { new[] { V(1, 1) }, 0.15f, 1 },
        { Array.Empty<Vector3>(), 0.15f, 0 },
    };

    static Vector3 V(float x, float y) => new(x, y, 0);

    [Theory]
    [MemberData(nameof(Lines))]
    public void TheLinePassesThroughEveryPointInOrderWithPointsPutInBetween(Vector3[] input, float segment, int count)
    {
        var output = LineSmoother.SmoothLine(input, segment);
        Assert.Equal(count, output.Length);
        int at = 0;
        foreach (var p in input)
        {
            at = Array.IndexOf(output, p, at);
            Assert.True(at >= 0, $"{p} is on the line, in order");
        }
    }

    [Fact]
    public void PointsPutInOnAStraightRopeLieOnItEvenlyAndABentRopeStaysCloseToItsLinks()
    {
        var straight = LineSmoother.SmoothLine(new[] { V(0, 0), V(0, -1), V(0, -2), V(0, -3) }, 0.25f);
        Assert.All(straight, p => Assert.Equal(0f, p.X, 4));
        for (int i = 1; i < straight.Length; i++)
            Assert.Equal(-0.25f, straight[i].Y - straight[i - 1].Y, 3);

        // A sharp corner: the curve rounds it but never strays far from the polyline through the links.
        var corner = new[] { V(0, 0), V(1, 0), V(2, 0), V(2, -1), V(2, -2) };
        var bent = LineSmoother.SmoothLine(corner, 0.1f);
        Assert.All(bent, p => Assert.True(p.X > -0.05f && p.X < 2.15f && p.Y < 0.15f && p.Y > -2.05f, $"{p} strays"));
        for (int i = 1; i < bent.Length; i++)
            Assert.True(Vector3.Distance(bent[i], bent[i - 1]) < 0.2f, "no jumps along the line");
    }
}
