namespace CragRescue.SoundGen.Dsp;

/// <summary>
/// A look-ahead peak limiter for whole clips. The gain is the minimum of the required gain over a short
/// window, recovering exponentially, then averaged over the same window: the average can never exceed
/// the requirement of the sample it is applied to, so no sample passes the ceiling, and the gain moves
/// smoothly enough not to crackle.
/// </summary>
public static class Limiter
{
    public static void Apply(double[][] channels, double ceiling, int rate, double lookaheadSeconds = 0.0015, double releaseSeconds = 0.08)
    {
        int n = channels[0].Length;
        int look = Math.Max(1, (int)Math.Round(lookaheadSeconds * rate));
        int total = n + look;
        var required = new double[total];
        bool any = false;
        for (int i = 0; i < total; i++)
        {
            double peak = 0;
            if (i < n)
            {
                foreach (var ch in channels)
                {
                    peak = Math.Max(peak, Math.Abs(ch[i]));
                }
            }

            required[i] = peak > ceiling ? ceiling / peak : 1;
            any |= peak > ceiling;
        }

        if (!any)
        {
            return;
        }

        double recover = DetMath.Exp(-1 / (releaseSeconds * rate));
        var held = new double[total];
        double previous = 1;
        for (int k = 0; k < total; k++)
        {
            double m = 1;
            for (int j = Math.Max(0, k - look + 1); j <= k; j++)
            {
                m = Math.Min(m, required[j]);
            }

            double released = 1 - (1 - previous) * recover;
            previous = Math.Min(m, released);
            held[k] = previous;
        }

        for (int i = 0; i < n; i++)
        {
            int end = i + look - 1;
            double sum = 0;
            for (int k = end - look + 1; k <= end; k++)
            {
                sum += held[k];
            }

            double g = sum / look;
            foreach (var ch in channels)
            {
                // The clamp only catches the last bit of rounding in the average.
                ch[i] = Math.Clamp(ch[i] * g, -ceiling, ceiling);
            }
        }
    }
}
