using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Music.Instruments;

/// <summary>
/// A music-box / celesta bell by FM: a sine carrier phase-modulated at four times its pitch, the
/// modulation dying away faster than the tone, so each note starts bright and settles to a pure ring.
/// </summary>
public sealed class Bell(double ring = 0.9, double brightness = 1) : IInstrument
{
    public double[] Render(int midi, double velocity, double gate, Rng rng, int rate)
    {
        double hz = DetMath.MidiToHz(midi);
        double tau = ring * Math.Sqrt(440 / hz);
        double release = 0.18;
        double length = Math.Min(gate + release, tau * 7);
        int n = (int)(length * rate);
        var y = new double[n];
        double pc = 0, pm = 0, pt = 0;
        double decay = DetMath.Exp(-1.0 / (tau * rate));
        double indexDecay = DetMath.Exp(-1.0 / (0.12 * rate));
        double tineDecay = DetMath.Exp(-1.0 / (0.05 * rate));
        double env = 1, index = 1.4 * brightness * (0.5 + 0.5 * velocity), tine = 0.35 * brightness;
        double tineHz = hz * 5.93;
        for (int i = 0; i < n; i++)
        {
            double mod = DetMath.SinTurns(pm) * (index + 0.15);
            double v = DetMath.SinTurns(pc + mod / DetMath.TwoPi) * env;
            if (tineHz < rate * 0.45)
            {
                v += DetMath.SinTurns(pt) * tine;
            }

            y[i] = v * 0.8;
            pc += hz / rate;
            pm += 4 * hz / rate;
            pt += tineHz / rate;
            pc -= Math.Floor(pc);
            pm -= Math.Floor(pm);
            pt -= Math.Floor(pt);
            env *= decay;
            index *= indexDecay;
            tine *= tineDecay;
        }

        Marimba.Shape(y, velocity, gate, release, 0.001, rate);
        return y;
    }
}
