/*
 * Renders the lion's roar from a voice and a noise rumble that start together and share one
 * length, summed into a mono buffer and then saturated.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Creatures;

/// <summary>A lion's roar: a rough, breathy "raaawr" that swells, peaks and trails off, on a bed of chest rumble.</summary>
public sealed class LionattackSnd : Recipe
{
    public override string Name => "lionattack_snd";

    public override string Description => "lion attacks: a roar";

    public override double[][] Render()
    {
        const double length = 1.4;
        // The vowel holds A until 0.4 s, is halfway at 0.8 and stays on O from 1.2. The pitch
        // peaks at 0.3 s; a new length moves only its last point, which has to stay later than
        // 0.8.
        var roar = new Voicebox
        {
            Pitch = Curve.Geometric(0, 95, 0.3, 150, 0.8, 120, length, 78),
            Vowel = t => Vowel.Lerp(Vowel.A, Vowel.O, Math.Clamp((t - 0.4) / 0.8, 0, 1)),
            Loudness = t => Env.Swell(t, 0.22, length),
            FormantScale = 0.72,
            Roughness = 1.8,
            Growl = 0.6,
            GrowlHz = 28,
            Breath = 0.55,
            Sub = 0.5,
            Jitter = 0.03,
        }.Render(length, Random(1));
        var y = Sig.New(length);
        Sig.Mix(y, roar, 0, 1);
        Sig.Mix(y, Layers.Rumble(Random(2), length, Curve.Geometric(0, 150, length, 120), t => Env.Swell(t, 0.25, length)), 0, 0.5);
        Sig.Saturate(y, 1.5);
        return Mono(y);
    }
}
