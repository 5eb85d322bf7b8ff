using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Weapons;

/// <summary>An explosion: a crack, a blast whose roar darkens as it spreads, a sub-bass punch, and debris pattering down.</summary>
public sealed class BombSnd : Recipe
{
    public override string Name => "bomb_snd";

    public override string Description => "bomb: an explosion with falling debris";

    public override double[][] Render()
    {
        const double length = 2.6;
        var y = Sig.New(length);
        Sig.Mix(y, Layers.Burst(Random(1), 2500, 0.5, 0.0003, 0.008), 0, 1.2);
        Sig.Mix(y, Layers.Rumble(Random(2), 1.8, Curve.Geometric(0, 6500, 0.12, 2500, 1.0, 300, 1.8, 150), t => Env.Perc(t, 0.003, 0.35)), 0, 1.8);
        Sig.Mix(y, Layers.Thump(75, 40, 0.05, 0.32), 0, 1.3);
        Sig.Mix(y, Layers.Crackles(Random(3), 1.6, t => 60 * DetMath.Exp(-t / 0.5) * Env.Smooth((t - 0.15) / 0.1), 1800, 5500), 0.1, 1.0);
        Sig.Saturate(y, 2.5);
        Sig.Room(y, 0.8, 0.5, 0.6);
        return Mono(y);
    }
}
