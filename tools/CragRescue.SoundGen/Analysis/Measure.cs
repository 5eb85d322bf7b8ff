using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Analysis;

/// <summary>Numbers that describe a finished clip.</summary>
public static class Measure
{
    public static double PeakDb(double[][] channels) => DetMath.GainToDb(channels.Max(Sig.Peak));

    /// <summary>RMS over the whole clip, in dBFS.</summary>
    public static double RmsDb(double[][] channels)
    {
        double sum = 0;
        long count = 0;
        foreach (var ch in channels)
        {
            foreach (double v in ch)
            {
                sum += v * v;
            }

            count += ch.Length;
        }

        return 10 * DetMath.Log10(sum / count);
    }

    /// <summary>RMS of the loudest 100 ms, in dBFS: the level of the clip's body, whatever its length.</summary>
    public static double BodyRmsDb(double[][] channels, int rate)
    {
        int window = Math.Max(1, rate / 10);
        int n = channels[0].Length;
        double best = 0, sum = 0;
        for (int i = 0; i < n + window; i++)
        {
            if (i < n)
            {
                foreach (var ch in channels)
                {
                    sum += ch[i] * ch[i];
                }
            }

            if (i - window >= 0 && i - window < n)
            {
                foreach (var ch in channels)
                {
                    sum -= ch[i - window] * ch[i - window];
                }
            }

            best = Math.Max(best, sum);
        }

        return 10 * DetMath.Log10(best / (window * channels.Length));
    }

    /// <summary>Energy-weighted mean frequency over the whole clip: low for booms, high for chimes and hisses.</summary>
    public static double CentroidHz(double[] x, int rate)
    {
        const int size = 2048;
        double num = 0, den = 0;
        for (int start = 0; start < x.Length; start += size / 2)
        {
            var mag = Fft.Magnitudes(x, start, size);
            for (int k = 1; k < mag.Length; k++)
            {
                double p = mag[k] * mag[k];
                num += p * k * rate / size;
                den += p;
            }
        }

        return den == 0 ? 0 : num / den;
    }

    /// <summary>
    /// The fundamental between <paramref name="from"/> and <paramref name="to"/> seconds, by the cumulative-mean
    /// normalised difference of the signal with itself: the pitch you hear, even when an overtone is louder.
    /// </summary>
    public static double PitchHz(double[] x, int rate, double from, double to, double minHz = 50, double maxHz = 1200)
    {
        int a = (int)(from * rate), b = Math.Min(x.Length, (int)(to * rate));
        int minLag = Math.Max(2, (int)(rate / maxHz)), maxLag = (int)(rate / minHz);
        int window = b - a - maxLag;
        if (window < maxLag)
        {
            throw new ArgumentException("segment too short for the lowest pitch");
        }

        var d = new double[maxLag + 2];
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int j = 0; j < window; j++)
            {
                double diff = x[a + j] - x[a + j + lag];
                sum += diff * diff;
            }

            d[lag] = sum;
        }

        var norm = new double[maxLag + 2];
        double running = 0;
        norm[0] = 1;
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            running += d[lag];
            norm[lag] = running == 0 ? 1 : d[lag] * lag / running;
        }

        int best = -1;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (norm[lag] < 0.1 && norm[lag] <= norm[lag - 1] && norm[lag] <= norm[lag + 1])
            {
                best = lag;
                break;
            }
        }

        if (best < 0)
        {
            best = minLag;
            for (int lag = minLag; lag <= maxLag; lag++)
            {
                if (norm[lag] < norm[best])
                {
                    best = lag;
                }
            }
        }

        // A parabola through the minimum and its neighbours places it between samples.
        double l = norm[best - 1], c = norm[best], r = norm[best + 1];
        double denom = l - 2 * c + r;
        double shift = denom == 0 ? 0 : 0.5 * (l - r) / denom;
        return rate / (best + Math.Clamp(shift, -0.5, 0.5));
    }

    /// <summary>The strongest frequency between <paramref name="from"/> and <paramref name="to"/> seconds, by a fine FFT.</summary>
    public static double DominantHz(double[] x, int rate, double from, double to, double minHz = 50)
    {
        int a = (int)(from * rate), b = Math.Min(x.Length, (int)(to * rate));
        int size = 1;
        while (size < (b - a) * 4)
        {
            size <<= 1;
        }

        var seg = new double[size];
        for (int i = a; i < b; i++)
        {
            double w = 0.5 - 0.5 * DetMath.CosTurns((double)(i - a) / (b - a));
            seg[i - a] = x[i] * w;
        }

        var mag = Fft.Magnitudes(seg, 0, size);
        int best = 1;
        for (int k = 1; k < mag.Length; k++)
        {
            if (k * (double)rate / size >= minHz && mag[k] > mag[best])
            {
                best = k;
            }
        }

        return best * (double)rate / size;
    }
}
