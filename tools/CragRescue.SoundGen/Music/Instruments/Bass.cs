using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Music.Instruments;

/// <summary>A round, bouncy synth bass: a saw whose filter opens on each note and closes fast, over a sine sub.</summary>
public sealed class Bass(double brightness = 1) : IInstrument
{
    public double[] Render(int midi, double velocity, double gate, Rng rng, int rate)
    {
        double hz = DetMath.MidiToHz(midi);
        double release = 0.06;
        int n = (int)((gate + release) * rate);
        var y = new double[n];
        var saw = new Osc(Shape.Saw, rate);
        var sub = new Osc(Shape.Sine, rate);
        var filter = new Svf(rate);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / rate;
            double cutoff = hz * (1.6 + 7 * brightness * velocity * DetMath.Exp(-t / 0.08));
            filter.Process(saw.Next(hz), cutoff, 1.1);
            double env = Env.Adsr(t, 0.004, 0.25, 0.65, release, gate);
            y[i] = (0.55 * filter.Low + 0.6 * sub.Next(hz)) * env * velocity;
        }

        return y;
    }
}
