/*
 * Renders one brass note sample by sample: two saws, the second 0.4% sharp, share one low-pass
 * whose cutoff follows the same envelope that sets the loudness.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Music.Instruments;

/// <summary>A cartoon brass section for fanfares: a saw pair whose filter opens with the breath, with a lip scoop up to pitch.</summary>
public sealed class Brass : IInstrument
{
    public double[] Render(int midi, double velocity, double gate, Rng rng, int rate)
    {
        double hz = DetMath.MidiToHz(midi);
        double release = 0.12;
        int n = (int)((gate + release) * rate);
        var y = new double[n];
        // The two saws and the vibrato draw from rng in this order, so moving a draw changes the
        // rendered note.
        var a = new Osc(Shape.Saw, rate, rng.NextDouble());
        var b = new Osc(Shape.Saw, rate, rng.NextDouble());
        var filter = new Svf(rate);
        double vibPhase = rng.NextDouble();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double env = Env.Adsr(t, 0.035, 0.25, 0.75, release, gate);
            double scoop = DetMath.Semitones(-1.2 * DetMath.Exp(-t / 0.03));
            double vib = 1 + 0.005 * Env.Smooth((t - 0.25) / 0.3) * DetMath.SinTurns(vibPhase);
            vibPhase += 5.5 / rate;
            double f = hz * scoop * vib;
            // At env * velocity = 1 the cutoff is 6.2 times the pitch, at 0 only 1.2 times, so
            // harder notes are brighter.
            double cutoff = hz * (1.2 + 5 * env * velocity);
            filter.Process(0.5 * a.Next(f) + 0.5 * b.Next(f * 1.004), cutoff, 0.9);
            y[i] = filter.Low * env * velocity;
        }

        return y;
    }
}
