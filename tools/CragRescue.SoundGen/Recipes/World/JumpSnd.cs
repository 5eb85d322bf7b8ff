/*
 * Synthesises the boing in one loop, adding a sine body to a band-passed saw that shares its
 * pitch.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.World;

/// <summary>A spring's boing: a twangy tone that swoops up and wobbles as the spring settles.</summary>
public sealed class JumpSnd : Recipe
{
    public override string Name => "jump_snd";

    public override string Description => "jumper: a springy boing";

    public override double[][] Render()
    {
        var y = Sig.New(0.75);
        var saw = new Osc(Shape.Saw);
        var twang = new Svf();
        double phase = 0, wobble = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Rate;
            wobble += 13.0 / Rate;
            // The base rises from 170 Hz towards 170 * 2.25 = 382.5 Hz, while a 13 Hz wobble of up
            // to 10% dies away around it.
            double f = 170 * (1 + 1.25 * (1 - DetMath.Exp(-t / 0.035))) * (1 + 0.1 * DetMath.Exp(-t / 0.18) * DetMath.SinTurns(wobble));
            phase += f / Rate;
            double body = DetMath.SinTurns(phase);
            // The filter's centre moves with f, so the twang keeps its colour through the swoop.
            double edge = twang.BandPass(saw.Next(f), f * 2.2, 3);
            y[i] = (0.7 * body + 0.6 * edge) * Env.Perc(t, 0.003, 0.16);
        }

        return Mono(y);
    }
}
