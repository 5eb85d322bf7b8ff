using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Music.Instruments;

/// <summary>
/// An ocarina-like whistle for the tunes: nearly a sine with a touch of the second and third harmonics, a
/// breath at the start of each note, a small scoop up into the pitch, and vibrato that grows on long notes.
/// </summary>
public sealed class Lead : IInstrument
{
    public double[] Render(int midi, double velocity, double gate, Rng rng, int rate)
    {
        double hz = DetMath.MidiToHz(midi);
        double release = 0.09;
        int n = (int)((gate + release) * rate);
        var y = new double[n];
        var breath = new Svf(rate);
        double phase = 0;
        double vibPhase = rng.NextDouble();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double scoop = DetMath.Semitones(-0.45 * DetMath.Exp(-t / 0.025));
            double vibDepth = 0.004 * Env.Smooth((t - 0.18) / 0.35);
            double vib = 1 + vibDepth * DetMath.SinTurns(vibPhase);
            vibPhase += 5.3 / rate;
            double f = hz * scoop * vib;
            phase += f / rate;
            phase -= Math.Floor(phase);
            double tone = DetMath.SinTurns(phase) + 0.2 * DetMath.SinTurns(2 * phase) + 0.07 * DetMath.SinTurns(3 * phase);
            double air = breath.BandPass(rng.Bipolar(), f * 2, 2.5) * (0.06 + 0.25 * DetMath.Exp(-t / 0.04));
            double env = Env.Adsr(t, 0.025, 0.3, 0.82, release, gate);
            y[i] = (tone * 0.8 + air) * env * velocity;
        }

        return y;
    }
}
