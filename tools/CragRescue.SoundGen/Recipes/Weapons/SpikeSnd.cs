using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Weapons;

/// <summary>A metal spike stabbing out: the "shing" of the blade, a ringing strike and a dull thunk.</summary>
public sealed class SpikeSnd : Recipe
{
    public override string Name => "spike_snd";

    public override string Description => "spike: a metallic stab";

    public override double[][] Render()
    {
        var y = Sig.New(0.85);
        Sig.Mix(y, Layers.Whoosh(Random(1), 0.09, Curve.Geometric(0, 3500, 0.09, 9000), 2, t => Env.Swell(t, 0.06, 0.09)), 0, 0.5);
        // A free steel bar's modes: 1, 2.76, 5.40, 8.93 times the fundamental.
        Sig.Mix(y, Layers.Modes(1180, [1, 2.756, 5.404, 8.933], [1, 0.6, 0.35, 0.2], [0.13, 0.08, 0.045, 0.03]), 0.06, 0.55);
        Sig.Mix(y, Layers.Thump(200, 120, 0.01, 0.035), 0.06, 0.6);
        Sig.Mix(y, Layers.Burst(Random(2), 5000, 1.5, 0.0003, 0.003), 0.06, 0.6);
        return Mono(y);
    }
}
