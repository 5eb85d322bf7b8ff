using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Creatures;

/// <summary>
/// A dragon charging: a huge, low roar with a rush of flame over it. The charge restarts the clip every
/// frame, so it starts at full force within a few milliseconds.
/// </summary>
public sealed class DragonattackSnd : Recipe
{
    public override string Name => "dragonattack_snd";

    public override string Description => "dragon attacks: a fiery roar and whoosh";

    public override double[][] Render()
    {
        const double length = 1.3;
        var roar = new Voicebox
        {
            Pitch = Curve.Geometric(0, 72, 0.25, 98, 0.9, 80, length, 58),
            Vowel = t => Vowel.Lerp(Vowel.A, Vowel.O, Math.Clamp(t / length, 0, 1)),
            Loudness = t => Env.Smooth(t / 0.01) * (0.75 + 0.25 * Env.Smooth(t / 0.2)) * (1 - Env.Smooth((t - 0.7) / 0.6)),
            FormantScale = 0.55,
            Roughness = 2,
            Growl = 0.7,
            GrowlHz = 34,
            Breath = 0.6,
            Sub = 0.8,
            Jitter = 0.03,
        }.Render(length, Random(1));
        var y = Sig.New(length);
        Sig.Mix(y, roar, 0, 1);
        var flame = Layers.Rumble(Random(2), length, Curve.Geometric(0, 400, 0.25, 3800, 0.8, 1800, length, 900),
            t => Env.Smooth(t / 0.008) * (1 - Env.Smooth((t - 0.5) / 0.8)), 1.1);
        Sig.Mix(y, flame, 0, 0.55);
        Sig.Mix(y, Layers.Crackles(Random(3), length, t => 40 * Env.Swell(t, 0.2, length), 1200, 5000), 0, 0.35);
        Sig.Saturate(y, 1.6);
        return Mono(y);
    }
}
