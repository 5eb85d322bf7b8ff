using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Rewards;

/// <summary>
/// One star of the level complete page: a bright bell with its octave sparkling above it. The three stars
/// climb the major chord (C, E, G), so the three in a row sound like a little fanfare.
/// </summary>
public abstract class StarChime : Recipe
{
    /// <summary>The bell's note (MIDI number).</summary>
    protected abstract int Note { get; }

    public override double[][] Render()
    {
        double hz = DetMath.MidiToHz(Note);
        var y = Sig.New(1.4);
        Sig.Mix(y, Layers.Chime(hz, 0.3), 0, 1);
        Sig.Mix(y, Layers.Chime(hz * 2, 0.12), 0.004, 0.28);
        // A few glints two octaves up from the pentatonic scale, falling around the strike.
        var rng = Random();
        int[] glints = [0, 2, 4, 7, 9, 12];
        for (int k = 0; k < 5; k++)
        {
            double g = DetMath.MidiToHz(Note + 12 + glints[rng.Next(glints.Length)]);
            Sig.Mix(y, Layers.Modes(g, [1], [1], [0.05 + 0.05 * rng.NextDouble()]), 0.03 + 0.05 * k + 0.02 * rng.NextDouble(), 0.1);
        }

        return Mono(y);
    }
}
