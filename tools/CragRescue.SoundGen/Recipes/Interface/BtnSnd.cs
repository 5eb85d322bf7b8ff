/*
 * Computes the tock sample by sample from two enveloped sines, then mixes a short noise burst over
 * its start.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Interface;

/// <summary>A soft wooden "tock": a falling sine with a faint overtone and a tiny tick for definition.</summary>
public sealed class BtnSnd : Recipe
{
    public override string Name => "btn_snd";

    public override ClipKind Kind => ClipKind.Interface;

    public override string Description => "button click: a soft wooden tock";

    public override double[][] Render()
    {
        var y = Sig.New(0.14);
        double p1 = 0, p2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Rate;
            // Starts at 1240 Hz and sinks towards 720; after 10 ms it is 720 + 520 / e, about 911
            // Hz.
            double f = 720 + 520 * DetMath.Exp(-t / 0.01);
            // Phase is summed in turns because f changes with every sample; SinTurns(f * t) would
            // bend the pitch wrongly.
            p1 += f / Rate;
            p2 += f * 2.76 / Rate;
            y[i] = DetMath.SinTurns(p1) * Env.Perc(t, 0.0008, 0.018) + 0.3 * DetMath.SinTurns(p2) * Env.Perc(t, 0.0005, 0.006);
        }

        Sig.Mix(y, Layers.Burst(Random(), 4200, 2, 0.0002, 0.0012), 0, 0.25);
        return Mono(y);
    }
}
