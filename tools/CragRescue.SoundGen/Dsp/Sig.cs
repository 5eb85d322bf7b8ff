namespace CragRescue.SoundGen.Dsp;

/// <summary>Small whole-signal helpers the recipes share.</summary>
public static class Sig
{
    public static int Samples(double seconds, int rate = Audio.EffectRate) => (int)Math.Round(seconds * rate);

    public static double[] New(double seconds, int rate = Audio.EffectRate) => new double[Samples(seconds, rate)];

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="dest"/> from <paramref name="atSeconds"/>, clipped to its end.</summary>
    public static void Mix(double[] dest, double[] source, double atSeconds = 0, double gain = 1, int rate = Audio.EffectRate)
    {
        int start = Samples(atSeconds, rate);
        for (int i = 0; i < source.Length; i++)
        {
            int j = start + i;
            if (j < 0)
            {
                continue;
            }

            if (j >= dest.Length)
            {
                break;
            }

            dest[j] += source[i] * gain;
        }
    }

    public static double Peak(double[] x)
    {
        double p = 0;
        foreach (double v in x)
        {
            p = Math.Max(p, Math.Abs(v));
        }

        return p;
    }

    public static void Scale(double[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= gain;
        }
    }

    /// <summary>Gentle saturation: unity gain for small signals, rounds off the loud ones.</summary>
    public static void Saturate(double[] x, double drive)
    {
        double norm = 1 / DetMath.Tanh(drive);
        for (int i = 0; i < x.Length; i++)
        {
            x[i] = DetMath.Tanh(x[i] * drive) * norm;
        }
    }

    /// <summary>A simple feedback echo, for outdoor boom tails.</summary>
    public static void Echo(double[] x, double delaySeconds, double feedback, double wet, double toneHz, int rate = Audio.EffectRate)
    {
        int d = Samples(delaySeconds, rate);
        var line = new double[d];
        var tone = new OnePole(toneHz, rate);
        int k = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double delayed = line[k];
            line[k] = tone.Low(x[i] + delayed * feedback);
            x[i] += delayed * wet;
            if (++k == d)
            {
                k = 0;
            }
        }
    }

    /// <summary>Runs a reverb over a mono signal and mixes the (summed) wet part back in.</summary>
    public static void Room(double[] x, double room, double damp, double wet)
    {
        var verb = new Reverb(room, damp);
        for (int i = 0; i < x.Length; i++)
        {
            var (l, r) = verb.Process(x[i], x[i]);
            x[i] += (l + r) * 0.5 * wet;
        }
    }
}
