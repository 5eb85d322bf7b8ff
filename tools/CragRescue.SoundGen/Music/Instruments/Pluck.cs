/*
 * Renders one plucked note: the string supplies each sample, two filters colour it, and
 * Marimba.Shape then applies velocity, attack and release to the finished buffer in place.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Music.Instruments;

/// <summary>A nylon-ish plucked string (Karplus–Strong) through a small wooden body.</summary>
public sealed class Pluck(double ring = 1.6, double brightness = 0.55) : IInstrument
{
    public double[] Render(int midi, double velocity, double gate, Rng rng, int rate)
    {
        double hz = DetMath.MidiToHz(midi);
        double release = 0.08;
        int n = (int)((gate + release) * rate);
        var y = new double[n];
        // Ring is unscaled at 220 Hz and about 0.81 times as long at 440 Hz (0.5 to the power
        // 0.3).
        var str = new KarplusStrong(hz, ring * DetMath.Pow(220 / hz, 0.3), brightness * (0.6 + 0.4 * velocity), rng, 0.47, rate);
        var body = Biquad.Peak(220, 1.2, 3, rate);
        var top = Biquad.LowPass(5200, 0.7071, rate);
        for (int i = 0; i < n; i++)
        {
            y[i] = top.Process(body.Process(str.Next())) * 0.7;
        }

        Marimba.Shape(y, velocity, gate, release, 0.0015, rate);
        return y;
    }
}
