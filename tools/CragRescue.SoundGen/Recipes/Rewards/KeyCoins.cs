using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Rewards;

/// <summary>Coins pouring out: many little metallic "tings", thick at first and thinning out, each coin tuned a little differently.</summary>
public sealed class KeyCoins : Recipe
{
    public override string Name => "Key_coins";

    public override string Description => "coins from the treasure box: a jingle";

    public override double[][] Render()
    {
        var y = Sig.New(1.5);
        var rng = Random();
        double at = 0;
        for (int c = 0; c < 16; c++)
        {
            double hz = rng.Range(2300, 3600);
            double level = (0.5 + 0.5 * rng.NextDouble()) * (c == 0 ? 1.2 : 1);
            // A small disc's modes: not harmonic, which is what makes it sound like metal and not a bell.
            var coin = Layers.Modes(hz, [1, 1.59, 2.14, 2.65], [1, 0.6, 0.4, 0.25],
                [0.09 + 0.06 * rng.NextDouble(), 0.06, 0.04, 0.025]);
            Sig.Mix(y, coin, at, 0.28 * level);
            Sig.Mix(y, Layers.Burst(rng, 7000, 2, 0.0002, 0.0015), at, 0.12 * level);
            at += 0.025 + 0.05 * rng.NextDouble() * (1 + c / 6.0);
            if (at > 0.85)
            {
                break;
            }
        }

        return Mono(y);
    }
}
