using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes.Pages;

/// <summary>
/// Level failed: a muted horn sighing "wah… wah… wah… waaah" down four semitones, the last note drooping
/// with a slow vibrato over a soft low chord. Sorry, not sad.
/// </summary>
public sealed class LfSnd : Recipe
{
    public override string Name => "Lf_snd";

    public override string Description => "level failed: a gentle descending \"aww\"";

    public override double[][] Render()
    {
        var y = Sig.New(3.3);
        (double At, double Length, int Midi)[] notes = [(0, 0.36, 67), (0.42, 0.36, 66), (0.84, 0.36, 65), (1.26, 1.05, 64)];
        foreach (var (start, length, midi) in notes)
        {
            bool last = midi == 64;
            Sig.Mix(y, Wah(DetMath.MidiToHz(midi), length, last, Random(midi)), start, last ? 0.95 : 0.8);
        }

        // A soft A minor underneath the last note.
        var chord = Sig.New(1.2);
        double[] tones = [DetMath.MidiToHz(45), DetMath.MidiToHz(52), DetMath.MidiToHz(57), DetMath.MidiToHz(60)];
        var lp = Biquad.LowPass(700, 0.7071);
        var osc = tones.Select(_ => new Osc(Shape.Triangle)).ToArray();
        for (int i = 0; i < chord.Length; i++)
        {
            double t = (double)i / Rate;
            double v = 0;
            for (int k = 0; k < tones.Length; k++)
            {
                v += osc[k].Next(tones[k]);
            }

            chord[i] = lp.Process(v / tones.Length) * Env.Swell(t, 0.25, 1.2);
        }

        Sig.Mix(y, chord, 1.26, 0.14);
        Sig.Room(y, 0.6, 0.5, 0.5);
        return Mono(y);
    }

    /// <summary>One muted-horn note: the mute opens ("w") into an open "ah", and the last note droops and wavers.</summary>
    static double[] Wah(double hz, double length, bool last, Rng rng)
    {
        var y = Sig.New(length + 0.2);
        var a = new Osc(Shape.Saw, Audio.EffectRate, rng.NextDouble());
        var b = new Osc(Shape.Saw, Audio.EffectRate, rng.NextDouble());
        var mute = new Formant();
        for (int i = 0; i < y.Length; i++)
        {
            double t = (double)i / Audio.EffectRate;
            double open = Env.Smooth(t / 0.12) * (last ? 1 - 0.5 * Env.Smooth((t - 0.4) / 0.6) : 1);
            double droop = last ? DetMath.Semitones(-0.6 * Env.Smooth((t - 0.35) / 0.7)) : 1;
            double vib = 1 + (last ? 0.012 * Env.Smooth((t - 0.2) / 0.3) : 0.004) * DetMath.SinTurns(t * 5);
            double f = hz * droop * vib;
            double source = 0.5 * a.Next(f) + 0.5 * b.Next(f * 1.003);
            double env = Env.Adsr(t, 0.04, 0.2, 0.8, 0.18, length);
            y[i] = mute.Process(source, Vowel.Lerp(Vowel.U, Vowel.A, open), 1.0, 1.3) * env;
        }

        return y;
    }
}
