/*
 * Places a Voicebox moan at the start of a 1.75 s buffer, then lays a thump and a noise rumble
 * together at 0.98 s, so the fall lands just before the moan ends at 1.05 s. Saturation comes
 * after the mixing and so acts on the summed layers.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Creatures;

/// <summary>A knocked-out lion: a short yelp sinking into a sad, wobbling moan, and the thud of it flopping over.</summary>
public sealed class LiondeadSnd : Recipe
{
    public override string Name => "liondead_snd";

    public override string Description => "lion knocked out: a sinking moan and a thud";

    public override double[][] Render()
    {
        const double length = 1.75;
        // Time and hertz in pairs: 260 Hz at 0 s, 230 at 0.12 s, 85 at 1.05 s, the moment the moan
        // ends.
        var moanPitch = Curve.Geometric(0, 260, 0.12, 230, 1.05, 85);
        var moan = new Voicebox
        {
            Pitch = moanPitch,
            Vowel = t => Vowel.Lerp(Vowel.A, Vowel.U, Math.Clamp(t / 0.9, 0, 1)),
            Loudness = t => Env.Swell(t, 0.05, 1.05) * (1 + 0.25 * DetMath.SinTurns(t * 6)),
            FormantScale = 0.78,
            Roughness = 1.4,
            Growl = 0.3,
            GrowlHz = 20,
            Breath = 0.3,
            Sub = 0.25,
        }.Render(1.05, Random(1));
        var y = Sig.New(length);
        Sig.Mix(y, moan, 0, 1);
        Sig.Mix(y, Layers.Thump(110, 45, 0.03, 0.12), 0.98, 0.8);
        Sig.Mix(y, Layers.Rumble(Random(2), 0.3, Curve.Geometric(0, 900, 0.3, 200), t => Env.Perc(t, 0.003, 0.06)), 0.98, 0.5);
        Sig.Saturate(y, 1.2);
        return Mono(y);
    }
}
