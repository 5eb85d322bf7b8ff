/*
 * Strikes four chimes 65 ms apart, thickens the last with two more notes, then adds room sound to
 * the whole mix.
 */
using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Rewards;

/// <summary>The key is yours: a quick, bright major arpeggio that lands on a ringing octave chord.</summary>
public sealed class KeyFound : Recipe
{
    public override string Name => "Key_found";

    public override string Description => "key collected: a bright \"got it\" chime";

    public override double[][] Render()
    {
        var y = Sig.New(2.0);
        int[] run = [84, 88, 91, 96];
        for (int k = 0; k < run.Length; k++)
        {
            bool last = k == run.Length - 1;
            Sig.Mix(y, Layers.Chime(DetMath.MidiToHz(run[k]), last ? 0.35 : 0.2), k * 0.065, last ? 0.5 : 0.38);
        }

        // 3 * 0.065 is the start of the run's last note, 0.195 s; the extra 5 and 10 ms stagger
        // the chord. Changing the run's length or spacing means changing both lines.
        Sig.Mix(y, Layers.Chime(DetMath.MidiToHz(100), 0.3), 3 * 0.065 + 0.005, 0.25);
        Sig.Mix(y, Layers.Chime(DetMath.MidiToHz(91), 0.32), 3 * 0.065 + 0.01, 0.2);
        Sig.Room(y, 0.5, 0.5, 0.5);
        return Mono(y);
    }
}
