/*
 * Uses the ignition rumble's own buffer as the output, blends a flickering pink-noise roar into
 * it, then mixes crackles on top.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.World;

/// <summary>Fire flaring up: the whoomp of ignition, a flickering roar and a spray of crackles.</summary>
public sealed class FireSnd : Recipe
{
    public override string Name => "fire_snd";

    public override string Description => "fire: a flare-up with crackles";

    public override double[][] Render()
    {
        const double length = 1.3;
        var rng = Random();
        var y = Layers.Rumble(Random(1), length, Curve.Geometric(0, 180, 0.22, 2600, 0.6, 1200, length, 700),
            t => Env.Swell(t, 0.12, length) * 0.9);
        var flicker = new OnePole(9);
        var noise = new Noise(Random(2));
        var roar = Layers.Whoosh(Random(3), length, Curve.Geometric(0, 500, 0.3, 900, length, 600), 0.9, t => Env.Swell(t, 0.2, length), true);
        for (int i = 0; i < y.Length; i++)
        {
            // Low-passed noise swings the roar's gain around 0.5; the factor 4 makes up for the
            // level the filter removes. Both layers are rendered with the same length, so roar[i]
            // stays in range.
            y[i] = 0.6 * y[i] + roar[i] * (0.5 + 4 * flicker.Low(noise.White()));
        }

        Sig.Mix(y, Layers.Crackles(rng, length, t => 70 * DetMath.Exp(-t / 0.7) * Env.Smooth(t / 0.08), 1500, 6500), 0, 2.2);
        return Mono(y);
    }
}
