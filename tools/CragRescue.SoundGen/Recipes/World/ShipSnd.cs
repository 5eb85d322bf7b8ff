/*
 * Builds a 2.8-second mono buffer in two passes: the filtered two-note horn fills the first 1.5
 * seconds, then engine pulses are mixed over it. One random generator serves both, so reordering
 * its draws (oscillator phases, then bursts) changes the sound.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.World;

/// <summary>The boat leaving: a two-tone horn blast over the putter of a small engine that speeds up and fades away.</summary>
public sealed class ShipSnd : Recipe
{
    public override string Name => "ship_snd";

    public override string Description => "the boat leaves: horn blast and engine putter";

    public override double[][] Render()
    {
        const double length = 2.8;
        var y = Sig.New(length);
        var rng = Random();
        var low = new Osc(Shape.Saw, Rate, rng.NextDouble());
        var high = new Osc(Shape.Saw, Rate, rng.NextDouble());
        var lp = Biquad.LowPass(1400, 0.7071);
        var honk = Biquad.Peak(520, 1.5, 6);
        for (int i = 0; i < Sig.Samples(1.5); i++)
        {
            double t = (double)i / Rate;
            // Both notes start 1.5 semitones flat and glide up together; by 0.15 s only about 0.07
            // semitone remains.
            double scoop = DetMath.Semitones(-1.5 * DetMath.Exp(-t / 0.05));
            double env = Env.Adsr(t, 0.09, 0.4, 0.85, 0.28, 1.15);
            double v = 0.6 * low.Next(146.8 * scoop) + 0.45 * high.Next(220.5 * scoop);
            y[i] += honk.Process(lp.Process(v)) * env * 0.9;
        }

        // Engine: one thump per cylinder stroke, the rate climbing from 7 to 11 a second.
        double phase = 0.999;
        int pulses = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Rate;
            double before = phase;
            // Summing the rate per sample keeps strokes evenly spaced as it climbs. Starting at
            // 0.999 puts the first crossing about 0.14 ms in, not 1/7 s.
            phase += (7 + 4 * Math.Min(1, t / length)) / Rate;
            // Each whole number crossed fires one stroke; none start after 2.68 s, leaving room
            // for tails.
            if (Math.Floor(phase) != Math.Floor(before) && t < length - 0.12)
            {
                // Odd-numbered pulses play at 0.75, giving an uneven putter.
                double level = Env.Smooth(t / 0.15) * (1 - Env.Smooth((t - 1.9) / 0.8)) * (pulses % 2 == 0 ? 1 : 0.75);
                Sig.Mix(y, Layers.Thump(95, 55, 0.008, 0.03), t, 0.55 * level);
                Sig.Mix(y, Layers.Burst(rng, 380, 1.2, 0.001, 0.02), t, 0.35 * level);
                pulses++;
            }
        }

        return Mono(y);
    }
}
