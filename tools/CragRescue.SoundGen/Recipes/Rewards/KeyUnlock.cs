/*
 * Lays the events on one timeline: ticks at 0 and 0.075 s, the clunk at 0.16 s, and chimes from
 * 0.27 s with a faint whoosh under them. Each tick pairs a noise burst with short metallic modes
 * at the same start time, so the two must move together.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Rewards;

/// <summary>A treasure box's lock: two ticks of the mechanism, the bolt clunking back, then a rising sparkle.</summary>
public sealed class KeyUnlock : Recipe
{
    public override string Name => "Key_unlock";

    public override string Description => "treasure box lock opens: click, clunk and sparkle";

    public override double[][] Render()
    {
        var y = Sig.New(1.9);
        Sig.Mix(y, Layers.Burst(Random(1), 3600, 6, 0.0002, 0.004), 0, 0.8);
        Sig.Mix(y, Layers.Modes(2900, [1, 1.52], [1, 0.6], [0.02, 0.012]), 0, 0.3);
        Sig.Mix(y, Layers.Burst(Random(2), 2300, 6, 0.0002, 0.004), 0.075, 0.7);
        Sig.Mix(y, Layers.Modes(2150, [1, 1.47], [1, 0.5], [0.02, 0.01]), 0.075, 0.25);
        Sig.Mix(y, Layers.Thump(260, 170, 0.01, 0.03), 0.16, 0.7);
        Sig.Mix(y, Layers.Burst(Random(3), 800, 1.5, 0.0005, 0.01), 0.16, 0.6);

        int[] run = [84, 86, 88, 91, 93, 96];
        for (int k = 0; k < run.Length; k++)
        {
            // The six notes start from 0.27 to 0.595 s while their level climbs from 0.3 to 0.5,
            // and the last one rings twice as long.
            double at = 0.27 + k * 0.065;
            Sig.Mix(y, Layers.Chime(DetMath.MidiToHz(run[k]), k == run.Length - 1 ? 0.28 : 0.14), at, 0.3 + 0.04 * k);
        }

        Sig.Mix(y, Layers.Whoosh(Random(4), 0.8, Curve.Geometric(0, 5000, 0.8, 9000), 1.2, t => Env.Swell(t, 0.3, 0.8)), 0.3, 0.06);
        return Mono(y);
    }
}
