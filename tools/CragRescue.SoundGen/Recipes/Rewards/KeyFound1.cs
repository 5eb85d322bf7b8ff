using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Rewards;

/// <summary>A key appears: a glittering glissando of tiny bells up the pentatonic scale over a soft, trembling chord and a breath of air.</summary>
public sealed class KeyFound1 : Recipe
{
    public override string Name => "Key_found1";

    public override string Description => "a key appears: a magical shimmer";

    public override double[][] Render()
    {
        const double length = 2.8;
        var y = Sig.New(length);
        var rng = Random();
        int[] scale = [0, 2, 4, 7, 9];
        for (int k = 0; k < 30; k++)
        {
            double at = k * 0.04 + 0.01 * rng.NextDouble();
            int step = k + rng.Next(2);
            int note = 79 + 12 * (step / 5) + scale[step % 5] - 12;
            double level = 0.12 * (0.6 + 0.4 * rng.NextDouble()) * (1 - 0.5 * k / 30.0);
            Sig.Mix(y, Layers.Modes(DetMath.MidiToHz(note), [1, 2.0], [1, 0.25], [0.25, 0.08]), at, level);
        }

        // The chord underneath: G, B, D in sines, with a slow swell and a tremble.
        var chord = Sig.New(length);
        double[] tones = [DetMath.MidiToHz(79), DetMath.MidiToHz(83), DetMath.MidiToHz(86)];
        var phases = new double[3];
        for (int i = 0; i < chord.Length; i++)
        {
            double t = (double)i / Rate;
            double v = 0;
            for (int k = 0; k < 3; k++)
            {
                phases[k] += tones[k] * (1 + 0.002 * DetMath.SinTurns(t * 5 + k * 0.3)) / Rate;
                v += DetMath.SinTurns(phases[k]);
            }

            chord[i] = v / 3 * Env.Swell(t, 0.5, length - 0.5) * (0.8 + 0.2 * DetMath.SinTurns(t * 7));
        }

        Sig.Mix(y, chord, 0, 0.22);
        Sig.Mix(y, Layers.Whoosh(Random(1), length, Curve.Geometric(0, 4000, 1.2, 9000, length, 7000), 1.5, t => Env.Swell(t, 0.8, length - 0.5)), 0, 0.05);
        Sig.Room(y, 0.7, 0.4, 0.8);
        return Mono(y);
    }
}
