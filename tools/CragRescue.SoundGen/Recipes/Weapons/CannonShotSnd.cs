using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Weapons;

/// <summary>A cannon: a deep boom under a short blast of powder, rolling away down the valley.</summary>
public sealed class CannonShotSnd : Recipe
{
    public override string Name => "cannonShot_snd";

    public override string Description => "cannon: a deep boom rolling away";

    public override double[][] Render()
    {
        var y = Sig.New(2.4);
        Sig.Mix(y, Layers.Thump(85, 38, 0.06, 0.3), 0, 1.3);
        Sig.Mix(y, Layers.Rumble(Random(1), 1.2, Curve.Geometric(0, 900, 0.4, 220, 1.2, 120), t => Env.Perc(t, 0.002, 0.3)), 0, 1.6);
        Sig.Mix(y, Layers.Burst(Random(2), 1300, 0.7, 0.0005, 0.015), 0, 0.6);
        Sig.Saturate(y, 2.2);
        Sig.Echo(y, 0.29, 0.35, 0.4, 500);
        return Mono(y);
    }
}
