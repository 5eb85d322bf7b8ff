using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.World;

/// <summary>The finger's whoosh through the air, and the snip of the rope parting near its end.</summary>
public sealed class SwipeSnd : Recipe
{
    public override string Name => "swipe_snd";

    public override string Description => "rope cut: a quick whoosh and a snip";

    public override double[][] Render()
    {
        var y = Layers.Whoosh(Random(1), 0.28, Curve.Geometric(0, 700, 0.16, 5200, 0.24, 3200), 1.4, t => Env.Swell(t, 0.11, 0.22));
        Sig.Mix(y, Layers.Burst(Random(2), 6500, 3, 0.0002, 0.004), 0.125, 0.7);
        Sig.Mix(y, Layers.Modes(2300, [1, 2.63], [1, 0.4], [0.025, 0.01]), 0.125, 0.22);
        return Mono(y);
    }
}
