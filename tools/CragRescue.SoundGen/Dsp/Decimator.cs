namespace CragRescue.SoundGen.Dsp;

/// <summary>
/// Halves the sample rate: a windowed-sinc low-pass at 10 kHz (Blackman window, 127 taps, better than
/// 70 dB down past the new Nyquist) keeps everything above it from folding back as aliasing.
/// </summary>
public static class Decimator
{
    const int Taps = 127;
    static readonly double[] Kernel = Design(10000.0 / 44100.0);

    /// <summary>Half the kernel: how many input samples either side of a point the filter reads.</summary>
    public const int Reach = Taps / 2;

    /// <summary>
    /// Output sample j is centred on input sample <paramref name="from"/> + 2j; the caller provides
    /// <see cref="Reach"/> samples of real signal either side of the range.
    /// </summary>
    public static double[] Halve(double[] input, int from, int outputCount)
    {
        var output = new double[outputCount];
        for (int j = 0; j < outputCount; j++)
        {
            int centre = from + 2 * j;
            double sum = 0;
            for (int k = 0; k < Taps; k++)
            {
                int i = centre - Reach + k;
                if (i >= 0 && i < input.Length)
                {
                    sum += Kernel[k] * input[i];
                }
            }

            output[j] = sum;
        }

        return output;
    }

    static double[] Design(double cutoff)
    {
        var h = new double[Taps];
        double sum = 0;
        for (int k = 0; k < Taps; k++)
        {
            double m = k - Reach;
            double sinc = m == 0 ? 2 * cutoff : DetMath.Sin(DetMath.TwoPi * cutoff * m) / (DetMath.Pi * m);
            double t = (double)k / (Taps - 1);
            double window = 0.42 - 0.5 * DetMath.CosTurns(t) + 0.08 * DetMath.CosTurns(2 * t);
            h[k] = sinc * window;
            sum += h[k];
        }

        for (int k = 0; k < Taps; k++)
        {
            h[k] /= sum;
        }

        return h;
    }
}
