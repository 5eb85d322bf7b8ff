namespace CragRescue.SoundGen.Dsp;

/// <summary>
/// What every clip goes through before it is written: the bass rumble below hearing removed, silent
/// tails trimmed, ends faded so nothing clicks, and the level set by ear-weighted loudness, with peaks
/// held under the ceiling.
/// </summary>
public static class Mastering
{
    /// <summary>No sample of any clip goes above this: −3 dBFS, a hair under so 16-bit rounding cannot push it over.</summary>
    public static readonly double Ceiling = DetMath.DbToGain(-3) * 0.9995;

    public static double TargetLufs(ClipKind kind) => kind switch
    {
        ClipKind.Interface => -22,
        ClipKind.Music => -20,
        _ => -16,
    };

    /// <summary>Masters an effect (mono, effect rate) in place and returns it, possibly shortened.</summary>
    public static double[] Effect(double[] signal, ClipKind kind)
    {
        var x = (double[])signal.Clone();
        Biquad.HighPass(25, 0.7071).Run(x);
        x = TrimTail(x);
        // Short edge fades only take the corners off: a recipe must let its sound die away by itself.
        FadeEdges(x, 0.001, Math.Min(0.015, x.Length * 0.1 / Audio.EffectRate));

        double target = TargetLufs(kind);
        var channels = new[] { x };
        double lufs = Loudness.MomentaryMax(channels, Audio.EffectRate);
        double gain = Loudness.GainFor(lufs, target);
        double[] result = x;
        // The limiter takes some level away from the loudest moments; a few rounds settle the gain.
        for (int round = 0; round < 6; round++)
        {
            result = (double[])x.Clone();
            Sig.Scale(result, gain);
            Limiter.Apply([result], Ceiling, Audio.EffectRate);
            double got = Loudness.MomentaryMax([result], Audio.EffectRate);
            double error = target - got;
            if (Math.Abs(error) < 0.05)
            {
                break;
            }

            gain *= DetMath.DbToGain(error);
        }

        return result;
    }

    /// <summary>
    /// Sets a music loop's level by its overall loudness. No limiter here: it would leave its mark at the
    /// loop point; the gain is lowered instead if a peak would reach the ceiling.
    /// </summary>
    public static void Music(double[][] channels, int rate)
    {
        double gain = Loudness.GainFor(Loudness.Integrated(channels, rate), TargetLufs(ClipKind.Music));
        double peak = channels.Max(Sig.Peak);
        gain = Math.Min(gain, Ceiling / peak);
        foreach (var ch in channels)
        {
            Sig.Scale(ch, gain);
        }
    }

    /// <summary>Cuts the clip 5 ms after the last sample louder than 60 dB below its peak.</summary>
    static double[] TrimTail(double[] x)
    {
        double floor = Sig.Peak(x) * DetMath.DbToGain(-60);
        int last = x.Length - 1;
        while (last > 0 && Math.Abs(x[last]) < floor)
        {
            last--;
        }

        int keep = Math.Min(x.Length, last + 1 + Sig.Samples(0.005));
        return x[..keep];
    }

    /// <summary>Raised-cosine fades: the first and the last sample are exactly zero.</summary>
    public static void FadeEdges(double[] x, double inSeconds, double outSeconds)
    {
        int fin = Math.Max(2, Sig.Samples(inSeconds));
        int fout = Math.Max(2, Sig.Samples(outSeconds));
        for (int i = 0; i < fin && i < x.Length; i++)
        {
            x[i] *= Env.Smooth((double)i / fin);
        }

        for (int i = 0; i < fout && i < x.Length; i++)
        {
            x[x.Length - 1 - i] *= Env.Smooth((double)i / fout);
        }
    }
}
