using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Weapons;

/// <summary>A cartoon gunshot: a sharp crack with a popping "pow" in it, a short boom, and a slap back off the cliffs.</summary>
public sealed class EnemyshotSnd : Recipe
{
    public override string Name => "enemyshot_snd";

    public override string Description => "a guard's gunshot: crack, pow and a cliff echo";

    public override double[][] Render()
    {
        var y = Sig.New(0.75);
        Sig.Mix(y, Layers.Burst(Random(1), 3000, 0.6, 0.0004, 0.012), 0, 1.2);
        Sig.Mix(y, Layers.Rumble(Random(2), 0.3, Curve.Geometric(0, 4000, 0.2, 600), t => Env.Perc(t, 0.0008, 0.05)), 0, 1.4);
        Sig.Mix(y, Layers.Thump(120, 50, 0.02, 0.07), 0, 1.0);
        var pow = Sig.New(0.08);
        double phase = 0;
        for (int i = 0; i < pow.Length; i++)
        {
            double t = (double)i / Rate;
            phase += (300 + 700 * DetMath.Exp(-t / 0.012)) / Rate;
            pow[i] = DetMath.SinTurns(phase) * Env.Perc(t, 0.0005, 0.02);
        }

        Sig.Mix(y, pow, 0.001, 0.45);
        Sig.Saturate(y, 2);
        Sig.Echo(y, 0.14, 0.15, 0.3, 1400);
        return Mono(y);
    }
}
