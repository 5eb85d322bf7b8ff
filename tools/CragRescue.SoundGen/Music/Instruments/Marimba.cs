using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Music.Instruments;

/// <summary>
/// A wooden bar: three decaying modes tuned near 1 : 4 : 10 like a marimba's, and a soft mallet knock.
/// Harder notes bring out the upper modes.
/// </summary>
public sealed class Marimba : IInstrument
{
    public double[] Render(int midi, double velocity, double gate, Rng rng, int rate)
    {
        double hz = DetMath.MidiToHz(midi);
        double ring = Math.Clamp(0.5 * Math.Sqrt(220 / hz), 0.12, 1.1);
        double release = 0.12;
        double length = Math.Min(gate + release, ring * 6);
        int n = (int)(length * rate);
        var y = new double[n];
        double[] ratios = [1, 3.98, 9.9];
        double[] amps = [1, 0.22 * velocity + 0.05, 0.05 * velocity];
        double[] taus = [ring, ring * 0.22, ring * 0.07];
        var knock = Biquad.BandPass(Math.Min(hz * 2.5, 6000), 1.5, rate);
        for (int m = 0; m < 3; m++)
        {
            if (hz * ratios[m] > rate * 0.45)
            {
                continue;
            }

            double step = hz * ratios[m] / rate;
            double decay = DetMath.Exp(-1.0 / (taus[m] * rate));
            double env = amps[m];
            double phase = 0;
            for (int i = 0; i < n; i++)
            {
                y[i] += env * DetMath.SinTurns(phase);
                phase += step;
                phase -= Math.Floor(phase);
                env *= decay;
            }
        }

        int knockLength = Math.Min(n, (int)(0.006 * rate));
        for (int i = 0; i < knockLength; i++)
        {
            y[i] += knock.Process(rng.Bipolar()) * 0.25 * velocity * (1 - (double)i / knockLength);
        }

        Shape(y, velocity, gate, release, 0.0015, rate);
        return y;
    }

    /// <summary>The common amplitude shape of the pitched voices: a short rise, the note's level, a release after the gate.</summary>
    internal static void Shape(double[] y, double velocity, double gate, double release, double attack, int rate)
    {
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / rate;
            double g = velocity * Env.Smooth(t / attack);
            if (t > gate)
            {
                g *= 1 - Env.Smooth((t - gate) / release);
            }

            y[i] *= g;
        }
    }
}
