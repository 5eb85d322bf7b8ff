/*
 * Renders the dragon's defeat by mixing three layers into one 2.2 s mono buffer, each placed by
 * its start time in seconds, then saturating the sum.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Creatures;

/// <summary>A defeated dragon: a long groan sliding down to a gurgle, a heavy thud, and a last puff of smoke.</summary>
public sealed class DragondeadSnd : Recipe
{
    public override string Name => "dragondead_snd";

    public override string Description => "dragon defeated: a sinking groan, a thud and a puff of smoke";

    public override double[][] Render()
    {
        const double length = 2.2;
        // The groan lasts 1.2 s. Its vowel slides from O to U over 1.1 s, halfway at 0.55, and the
        // clamp holds U from there on.
        var groan = new Voicebox
        {
            Pitch = Curve.Geometric(0, 135, 0.2, 120, 1.2, 42),
            Vowel = t => Vowel.Lerp(Vowel.O, Vowel.U, Math.Clamp(t / 1.1, 0, 1)),
            Loudness = t => Env.Swell(t, 0.08, 1.2),
            FormantScale = 0.6,
            Roughness = 1.6,
            Growl = 0.55,
            GrowlHz = 16,
            Breath = 0.35,
            Sub = 0.7,
            Jitter = 0.025,
        }.Render(1.2, Random(1));
        var y = Sig.New(length);
        Sig.Mix(y, groan, 0, 1);
        // The thud lands at 1.05, under the groan's last 0.15 s, and the puff follows from 1.1 to
        // 1.7.
        Sig.Mix(y, Layers.Thump(80, 35, 0.04, 0.14), 1.05, 1.1);
        Sig.Mix(y, Layers.Whoosh(Random(2), 0.6, Curve.Geometric(0, 600, 0.6, 2200), 0.8, t => Env.Swell(t, 0.12, 0.6)), 1.1, 0.45);
        Sig.Saturate(y, 1.3);
        return Mono(y);
    }
}
