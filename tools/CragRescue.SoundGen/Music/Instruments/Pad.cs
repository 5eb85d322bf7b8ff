/*
 * Renders one pad note by averaging three saws, darkening them through two low-passes in series
 * and applying the envelope last.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Music.Instruments;

/// <summary>A warm string pad: three slightly detuned saws behind a gentle low-pass, slow to swell and slow to fade.</summary>
public sealed class Pad(double attack = 0.35, double release = 0.45, double cutoff = 1800) : IInstrument
{
    public double[] Render(int midi, double velocity, double gate, Rng rng, int rate)
    {
        double hz = DetMath.MidiToHz(midi);
        int n = (int)((gate + release) * rate);
        var y = new double[n];
        // Frequency ratios: a 440 Hz note sounds at about 437.7, 440 and 442 Hz, which beat slowly
        // together.
        double[] detune = [DetMath.Semitones(-0.09), 1, DetMath.Semitones(0.08)];
        var saws = detune.Select(_ => new Osc(Shape.Saw, rate, rng.NextDouble())).ToArray();
        // With the default cutoff, notes below 300 Hz use the pitch-based limit in both filters,
        // so low notes stay dark.
        var lp1 = Biquad.LowPass(Math.Min(cutoff, hz * 6), 0.6, rate);
        var lp2 = Biquad.LowPass(Math.Min(cutoff * 1.5, hz * 9), 0.6, rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double s = 0;
            for (int k = 0; k < 3; k++)
            {
                s += saws[k].Next(hz * detune[k]);
            }

            double env = Env.Adsr(t, attack, 0.9, 0.85, release, gate);
            y[i] = lp2.Process(lp1.Process(s / 3)) * env * velocity;
        }

        return y;
    }
}
