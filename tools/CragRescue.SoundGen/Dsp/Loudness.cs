namespace CragRescue.SoundGen.Dsp;

/// <summary>
/// Perceived level in LUFS: K-weighting (a treble shelf and a bass cut, the broadcast measure), then mean
/// square summed over the channels. A mono clip is measured as the game plays it, on both speakers.
/// </summary>
public static class Loudness
{
    /// <summary>The momentary window: sounds shorter than this are heard as quieter, and are measured so.</summary>
    public const double WindowSeconds = 0.4;

    /// <summary>The loudest 400 ms of the clip (a clip shorter than that is measured over 400 ms all the same).</summary>
    public static double MomentaryMax(double[][] channels, int rate)
    {
        var power = WeightedPower(channels, rate);
        int window = (int)Math.Round(WindowSeconds * rate);
        int hop = Math.Max(1, rate / 100);
        double sum = 0;
        double best = 0;
        // Running window sum over the power, including windows that hang off the end (zero padded).
        int n = power.Length;
        for (int end = 0; end < n + window; end++)
        {
            if (end < n)
            {
                sum += power[end];
            }

            int drop = end - window;
            if (drop >= 0 && drop < n)
            {
                sum -= power[drop];
            }

            if (end % hop == 0)
            {
                best = Math.Max(best, sum);
            }
        }

        return ToLufs(best / window);
    }

    /// <summary>The level over the whole clip, for the music loops.</summary>
    public static double Integrated(double[][] channels, int rate)
    {
        var power = WeightedPower(channels, rate);
        double sum = 0;
        foreach (double p in power)
        {
            sum += p;
        }

        return ToLufs(sum / Math.Max(1, power.Length));
    }

    /// <summary>Gain that moves a clip measured at <paramref name="lufs"/> to <paramref name="target"/>.</summary>
    public static double GainFor(double lufs, double target) => DetMath.DbToGain(target - lufs);

    static double ToLufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * DetMath.Log10(meanSquare);

    static double[] WeightedPower(double[][] channels, int rate)
    {
        int n = channels[0].Length;
        var power = new double[n];
        // Mono counts twice: it comes out of both speakers.
        double weight = channels.Length == 1 ? 2 : 1;
        foreach (var ch in channels)
        {
            var (shelf, cut) = KWeighting(rate);
            for (int i = 0; i < n; i++)
            {
                double y = cut.Process(shelf.Process(ch[i]));
                power[i] += weight * y * y;
            }
        }

        return power;
    }

    static (Biquad Shelf, Biquad Cut) KWeighting(int rate)
    {
        double k = DetMath.Tan(DetMath.Pi * 1681.974450955533 / rate);
        double q = 0.7071752369554196;
        double vh = DetMath.DbToGain(3.999843853973347);
        double vb = DetMath.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = Biquad.FromCoefficients(
            (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);

        k = DetMath.Tan(DetMath.Pi * 38.13547087602444 / rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var cut = Biquad.FromCoefficients(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        return (shelf, cut);
    }
}
