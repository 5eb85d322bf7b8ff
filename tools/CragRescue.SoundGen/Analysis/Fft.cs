/*
 * Turns a stretch of signal into the strength of each frequency in it. Magnitudes copies a
 * windowed frame into fresh arrays, has Transform replace them with their spectrum, and takes the
 * length of each complex bin. Transform overwrites both arrays it is given and keeps nothing
 * between calls.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Analysis;

/// <summary>In-place radix-2 FFT, enough for looking at spectra.</summary>
public static class Fft
{
    public static void Transform(double[] re, double[] im)
    {
        int n = re.Length;
        // A power of two has a single bit set, so n & (n - 1) is zero: 8 & 7 = 0, but 6 & 5 = 4.
        if (n != im.Length || (n & (n - 1)) != 0)
        {
            throw new ArgumentException("length must be a power of two");
        }

        // Puts the input in bit-reversed order, which the in-place butterflies below need; j
        // counts with its carry running from the top bit down. For n = 8, i = 1, 2, 3 give j = 4,
        // 2, 6, and i < j swaps each pair only once.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (int len = 2; len <= n; len <<= 1)
        {
            double wr = DetMath.CosTurns(-1.0 / len), wi = DetMath.SinTurns(-1.0 / len);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = i + k + len / 2;
                    double tr = re[b] * cr - im[b] * ci;
                    double ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    // The new real part waits in nr because the next line still needs the old cr.
                    double nr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = nr;
                }
            }
        }
    }

    /// <summary>Magnitude spectrum (bins 0..size/2) of a Hann-windowed frame starting at <paramref name="start"/>.</summary>
    public static double[] Magnitudes(double[] x, int start, int size)
    {
        var re = new double[size];
        var im = new double[size];
        for (int i = 0; i < size; i++)
        {
            int k = start + i;
            double w = 0.5 - 0.5 * DetMath.CosTurns((double)i / size);
            // Positions outside the signal read as silence, so a frame may start before 0 or run
            // past the end.
            re[i] = k >= 0 && k < x.Length ? x[k] * w : 0;
        }

        Transform(re, im);
        var mag = new double[size / 2 + 1];
        for (int i = 0; i <= size / 2; i++)
        {
            mag[i] = Math.Sqrt(re[i] * re[i] + im[i] * im[i]);
        }

        return mag;
    }
}
