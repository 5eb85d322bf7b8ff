/*
 * Renders the gorilla's knockout as two voiced groans followed by a fall, mixed by start time into
 * a 1.95 s mono buffer and saturated together at the end.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Creatures;

/// <summary>A gorilla knocked out: a dazed "ooh… ohh" sinking lower, and its heavy body hitting the ground.</summary>
public sealed class GoriladeadSnd : Recipe
{
    public override string Name => "goriladead_snd";

    public override string Description => "gorilla knocked out: a dazed groan and a heavy fall";

    public override double[][] Render()
    {
        var y = Sig.New(1.95);
        var ooh = new Voicebox
        {
            Pitch = Curve.Geometric(0, 215, 0.4, 180),
            Vowel = _ => Vowel.U,
            Loudness = t => Env.Swell(t, 0.05, 0.42),
            FormantScale = 0.9,
            Roughness = 1.3,
            Growl = 0.25,
            GrowlHz = 18,
            Breath = 0.2,
            Sub = 0.2,
        }.Render(0.42, Random(1));
        Sig.Mix(y, ooh, 0, 0.9);
        // The second groan starts 0.03 s after the first ends and falls further, from 195 to 95.
        // Its render outlasts the 0.7 s vowel slide, so Math.Min keeps the blend from passing 1.
        var ohh = new Voicebox
        {
            Pitch = Curve.Geometric(0, 195, 0.7, 95),
            Vowel = t => Vowel.Lerp(Vowel.O, Vowel.U, Math.Min(1, t / 0.7)),
            Loudness = t => Env.Swell(t, 0.06, 0.72),
            FormantScale = 0.85,
            Roughness = 1.4,
            Growl = 0.35,
            GrowlHz = 15,
            Breath = 0.25,
            Sub = 0.35,
        }.Render(0.72, Random(2));
        Sig.Mix(y, ohh, 0.45, 1);
        // Thump and rumble share the start time 1.12 so they read as one impact; it overlaps the
        // groan, which ends at 1.17. Move them together.
        Sig.Mix(y, Layers.Thump(90, 40, 0.03, 0.15), 1.12, 1.2);
        Sig.Mix(y, Layers.Rumble(Random(3), 0.35, Curve.Geometric(0, 1200, 0.35, 250), t => Env.Perc(t, 0.002, 0.07)), 1.12, 0.6);
        Sig.Saturate(y, 1.2);
        return Mono(y);
    }
}
