/*
 * Renders the gorilla's attack as a timed sequence in one mono buffer: two grunts, a bark, then
 * five chest beats, with saturation applied to the finished mix.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Creatures;

/// <summary>A gorilla squaring up: two "hoo" grunts and a barking "HAH", then a quick drumming on its chest.</summary>
public sealed class GorillaattackSnd : Recipe
{
    public override string Name => "gorillaattack_snd";

    public override string Description => "gorilla attacks: grunts and chest thumps";

    public override double[][] Render()
    {
        var y = Sig.New(1.45);
        double[] grunts = [0, 0.17];
        // Each grunt lasts 0.14 s, leaving a 0.03 s gap before the second, which is pitched 15
        // higher (155 to 180 against 140 to 165). The salts are 1 and 2; a third grunt would reuse
        // the bark's salt 3.
        for (int g = 0; g < grunts.Length; g++)
        {
            var hoo = new Voicebox
            {
                Pitch = Curve.Geometric(0, 140 + 15 * g, 0.13, 165 + 15 * g),
                Vowel = t => Vowel.Lerp(Vowel.U, Vowel.O, Math.Min(1, t / 0.13)),
                Loudness = t => Env.Swell(t, 0.025, 0.14),
                FormantScale = 0.85,
                Roughness = 1.4,
                Growl = 0.4,
                GrowlHz = 24,
                Breath = 0.2,
                Sub = 0.3,
            }.Render(0.14, Random(1 + g));
            Sig.Mix(y, hoo, grunts[g], 0.9);
        }

        var hah = new Voicebox
        {
            Pitch = Curve.Geometric(0, 180, 0.08, 200, 0.24, 130),
            Vowel = t => Vowel.Lerp(Vowel.O, Vowel.A, Math.Min(1, t / 0.05)),
            Loudness = t => Env.Swell(t, 0.02, 0.24),
            FormantScale = 0.82,
            Roughness = 1.7,
            Growl = 0.55,
            GrowlHz = 30,
            Breath = 0.4,
            Sub = 0.4,
        }.Render(0.24, Random(3));
        // The bark runs from 0.34 to 0.58, just clear of the first chest beat at 0.6.
        Sig.Mix(y, hah, 0.34, 1.2);

        // Chest drumming: alternate hands, the second a little softer.
        for (int k = 0; k < 5; k++)
        {
            // Beats fall at 0.6, 0.7, 0.8, 0.9 and 1.0. Salts 10 to 14 and 20 to 24 give every
            // burst its own noise, and the two ranges stay apart for up to ten beats.
            double at = 0.6 + k * 0.1;
            double level = k % 2 == 0 ? 1 : 0.8;
            Sig.Mix(y, Layers.Thump(105, 68, 0.015, 0.06), at, 0.9 * level);
            Sig.Mix(y, Layers.Burst(Random(10 + k), 200, 1.5, 0.001, 0.03), at, 0.9 * level);
            Sig.Mix(y, Layers.Burst(Random(20 + k), 1100, 1, 0.0005, 0.006), at, 0.35 * level);
        }

        Sig.Saturate(y, 1.3);
        return Mono(y);
    }
}
