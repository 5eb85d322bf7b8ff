using CragRescue.SoundGen.Dsp;
using CragRescue.SoundGen.Music;
using CragRescue.SoundGen.Music.Instruments;

namespace CragRescue.SoundGen.Recipes.Pages;

/// <summary>
/// The moment before the level complete page: a snare roll that speeds up and swells, a rising air sweep,
/// and marimba notes climbing faster and faster, peaking after about 1.35 s (the page comes at 1.5 or 2).
/// </summary>
public sealed class PreLcSnd : Recipe
{
    public override string Name => "preLc_snd";

    public override string Description => "build-up before the level complete page";

    public override double[][] Render()
    {
        const double peak = 1.35;
        var y = Sig.New(1.9);
        var rng = Random();
        var kit = new DrumKit();
        double at = 0;
        while (at < peak)
        {
            double progress = at / peak;
            var hit = kit.Render(Steps.Snare, 0.25 + 0.75 * progress * progress, 0.05, rng, Rate);
            Sig.Mix(y, hit, at, 0.5);
            at += 0.11 - 0.075 * progress;
        }

        Sig.Mix(y, Layers.Whoosh(Random(1), 1.6, Curve.Geometric(0, 300, peak, 6000, 1.6, 4000), 1.3,
            t => t < peak ? t / peak * (t / peak) : 1 - Env.Smooth((t - peak) / 0.25)), 0, 0.7);

        var marimba = new Marimba();
        int[] climb = [72, 74, 76, 79, 81, 84, 86, 88, 91, 93, 96];
        double when = 0.05;
        for (int k = 0; k < climb.Length; k++)
        {
            double step = 0.2 * DetMath.Exp(-k * 0.17);
            var note = marimba.Render(climb[k], 0.5 + 0.5 * k / climb.Length, 0.25, rng, Rate);
            Sig.Mix(y, note, when, 0.35);
            when += step;
        }

        return Mono(y);
    }
}
