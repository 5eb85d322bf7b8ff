namespace CragRescue.SoundGen.Tests;

/// <summary>Checks that a loop's last sample runs on into its first the way the wave moves either side of the join.</summary>
public static class Seam
{
    /// <summary>
    /// Across the join the wave may move by no more than the largest step, and bend by no more than the largest
    /// bend (second difference), seen in the 20 ms leading up to it. (After it, the downbeat's attack makes
    /// big steps of its own, which would hide a fault.) A cut note, a missing tail or a loop of the wrong
    /// length makes a step at the join that the music before it does not have.
    /// </summary>
    public static void AssertSmooth(double[] x, int rate)
    {
        int n = x.Length;
        int w = rate / 50;
        double At(int i) => x[((i % n) + n) % n];

        double maxStep = 0, maxBend = 0;
        for (int i = -w; i <= -3; i++)
        {
            maxStep = Math.Max(maxStep, Math.Abs(At(i + 1) - At(i)));
            maxBend = Math.Max(maxBend, Math.Abs(At(i + 2) - 2 * At(i + 1) + At(i)));
        }

        double step = Math.Abs(At(0) - At(-1));
        double bendEnd = Math.Abs(At(0) - 2 * At(-1) + At(-2));
        double bendStart = Math.Abs(At(1) - 2 * At(0) + At(-1));
        Assert.True(step <= maxStep, $"the join steps by {step:0.00000}; around it steps reach {maxStep:0.00000}");
        Assert.True(Math.Max(bendEnd, bendStart) <= maxBend, $"the join bends by {Math.Max(bendEnd, bendStart):0.00000}; around it bends reach {maxBend:0.00000}");
    }
}
