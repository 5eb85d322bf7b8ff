using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.World;

/// <summary>The climber gets hit: a bonk and a body thump, and a short cartoon "oof" that runs out of breath.</summary>
public sealed class PlayerdieSnd : Recipe
{
    public override string Name => "playerdie_snd";

    public override string Description => "the climber is hit: bonk, thump and an \"oof\"";

    public override double[][] Render()
    {
        var y = Sig.New(0.6);
        Sig.Mix(y, Layers.Thump(150, 55, 0.03, 0.09), 0, 0.9);
        Sig.Mix(y, Layers.Modes(690, [1, 1.58, 2.9], [1, 0.5, 0.2], [0.05, 0.03, 0.015]), 0, 0.35);
        var oof = new Voicebox
        {
            Pitch = Curve.Geometric(0, 250, 0.08, 235, 0.3, 150),
            Vowel = t => Vowel.Lerp(Vowel.U, Vowel.O, Math.Min(1, t / 0.12)),
            Loudness = t => Env.Swell(t, 0.03, 0.3),
            FormantScale = 1.1,
            Breath = 0.15,
            Growl = 0.15,
            GrowlHz = 30,
        }.Render(0.3, Random(1));
        Sig.Mix(y, oof, 0.04, 1.3);
        // The breath escaping at the end of the "oof".
        var f = Layers.Whoosh(Random(2), 0.16, Curve.Geometric(0, 2500, 0.16, 1800), 1, t => Env.Swell(t, 0.03, 0.16));
        Sig.Mix(y, f, 0.3, 0.18);
        return Mono(y);
    }
}
