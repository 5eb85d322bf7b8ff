using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes;

/// <summary>Building blocks several recipes share: thumps, clicks, bells, crackles.</summary>
public static class Layers
{
    /// <summary>
    /// Every layer below lasts until it has died away by 60 dB (seven time constants), never less: a layer
    /// cut short while it still sounds would end in a click inside the finished clip.
    /// </summary>
    static int RingOut(double attack, double decay) => Sig.Samples(attack + 7 * decay + 0.002);

    /// <summary>A low drum-like thump: a sine falling from <paramref name="startHz"/> to <paramref name="endHz"/>.</summary>
    public static double[] Thump(double startHz, double endHz, double sweep, double decay)
    {
        int n = RingOut(0.002, decay);
        var y = new double[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Audio.EffectRate;
            double f = endHz + (startHz - endHz) * DetMath.Exp(-t / sweep);
            phase += f / Audio.EffectRate;
            y[i] = DetMath.SinTurns(phase) * DetMath.Exp(-t / decay) * Env.Smooth(t / 0.002);
        }

        return y;
    }

    /// <summary>A burst of band-passed noise: ticks, slaps, cracks.</summary>
    public static double[] Burst(Rng rng, double hz, double q, double attack, double decay)
    {
        // The band-pass rings a little after the noise stops, longer the narrower it is.
        int n = RingOut(attack, decay + q / (DetMath.Pi * hz));
        var y = new double[n];
        var noise = new Noise(rng);
        var bp = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Audio.EffectRate;
            y[i] = bp.BandPass(noise.White(), hz, q) * Env.Perc(t, attack, decay);
        }

        return y;
    }

    /// <summary>
    /// Struck metal or glass: decaying sines at the given frequency ratios, amplitudes and decay times
    /// (a bar's or a plate's inharmonic modes), with a hair of attack so the strike does not click.
    /// </summary>
    public static double[] Modes(double hz, double[] ratios, double[] amps, double[] decays)
    {
        int n = RingOut(0.001, decays.Max());
        var y = new double[n];
        for (int m = 0; m < ratios.Length; m++)
        {
            double f = hz * ratios[m];
            if (f > Audio.EffectRate * 0.45)
            {
                continue;
            }

            double step = f / Audio.EffectRate;
            double k = DetMath.Exp(-1 / (decays[m] * Audio.EffectRate));
            double env = amps[m];
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                y[i] += DetMath.SinTurns(phase) * env;
                phase += step;
                phase -= Math.Floor(phase);
                env *= k;
            }
        }

        for (int i = 0; i < Math.Min(n, 40); i++)
        {
            y[i] *= i / 40.0;
        }

        return y;
    }

    /// <summary>A clear bell: a few near-harmonic modes with the brightest dying first.</summary>
    public static double[] Chime(double hz, double ring) =>
        Modes(hz, [1, 2.0, 3.01, 4.2, 5.43], [1, 0.45, 0.2, 0.12, 0.08], [ring, ring * 0.5, ring * 0.3, ring * 0.12, ring * 0.08]);

    /// <summary>Crackles: short noise clicks at random times, denser where <paramref name="density"/> (per second) is high.</summary>
    public static double[] Crackles(Rng rng, double seconds, Func<double, double> density, double lowHz, double highHz)
    {
        int n = Sig.Samples(seconds);
        var y = new double[n];
        double dt = 1.0 / Audio.EffectRate;
        for (int i = 0; i < n; i++)
        {
            double t = i * dt;
            if (rng.NextDouble() < density(t) * dt)
            {
                double hz = lowHz * DetMath.Exp(rng.NextDouble() * DetMath.Log(highHz / lowHz));
                double amp = 0.3 + 0.7 * rng.NextDouble() * rng.NextDouble();
                var pop = Burst(rng, hz, 2 + 4 * rng.NextDouble(), 0.0003, 0.0008 + 0.003 * rng.NextDouble());
                for (int k = 0; k < pop.Length && i + k < n; k++)
                {
                    y[i + k] += pop[k] * amp;
                }
            }
        }

        return y;
    }

    /// <summary>Noise through a band-pass whose centre follows <paramref name="centre"/>, shaped by <paramref name="loudness"/>: a whoosh.</summary>
    public static double[] Whoosh(Rng rng, double seconds, Curve centre, double q, Func<double, double> loudness, bool pink = false)
    {
        int n = Sig.Samples(seconds);
        var y = new double[n];
        var noise = new Noise(rng);
        var bp = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Audio.EffectRate;
            y[i] = bp.BandPass(pink ? noise.Pink() * 3 : noise.White(), centre.At(t), q) * loudness(t);
        }

        return y;
    }

    /// <summary>Noise through a low-pass whose cutoff follows <paramref name="cutoff"/>: rumbles, blasts, roaring fire.</summary>
    public static double[] Rumble(Rng rng, double seconds, Curve cutoff, Func<double, double> loudness, double q = 0.8)
    {
        int n = Sig.Samples(seconds);
        var y = new double[n];
        var noise = new Noise(rng);
        var lp = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Audio.EffectRate;
            y[i] = lp.LowPass(noise.White(), cutoff.At(t), q) * loudness(t);
        }

        return y;
    }
}
