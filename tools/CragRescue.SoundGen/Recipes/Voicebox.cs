using CragRescue.SoundGen.Dsp;

namespace CragRescue.SoundGen.Recipes;

/// <summary>
/// The creatures' throat: a buzzing saw (with a sub-octave for the big ones) whose pitch wanders a little,
/// roughened by a growl (a fast, unsteady tremble) and mixed with breath noise, then shaped by a vowel's
/// formants. Small formant scales make big animals; wide bandwidths make rough ones.
/// </summary>
public sealed class Voicebox
{
    public required Curve Pitch { get; init; }

    public required Func<double, Vowel> Vowel { get; init; }

    public required Func<double, double> Loudness { get; init; }

    public double FormantScale { get; init; } = 1;

    public double Roughness { get; init; } = 1;

    public double GrowlHz { get; init; } = 25;

    /// <summary>0..1: how deep the growl trembles.</summary>
    public double Growl { get; init; }

    /// <summary>Breath noise mixed into the source, relative to the buzz.</summary>
    public double Breath { get; init; } = 0.1;

    /// <summary>A saw an octave down, relative to the buzz.</summary>
    public double Sub { get; init; }

    /// <summary>How far the pitch wanders, as a fraction.</summary>
    public double Jitter { get; init; } = 0.015;

    public double[] Render(double seconds, Rng rng)
    {
        int n = Sig.Samples(seconds);
        var y = new double[n];
        var buzz = new Osc(Shape.Saw, Audio.EffectRate, rng.NextDouble());
        var low = new Osc(Shape.Saw, Audio.EffectRate, rng.NextDouble());
        var throat = new Formant();
        var noise = new Noise(rng);
        var wander = new OnePole(6);
        var tremble = new OnePole(60);
        double growlPhase = rng.NextDouble();
        double growlRate = GrowlHz;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Audio.EffectRate;
            double f = Pitch.At(t) * (1 + Jitter * 40 * wander.Low(noise.White()));
            // The growl's own rate drifts, so it sounds like flesh rather than a motor.
            growlRate += (GrowlHz * (1 + 0.3 * noise.White()) - growlRate) * 0.002;
            growlPhase += growlRate / Audio.EffectRate;
            double shake = 0.5 + 0.5 * DetMath.SinTurns(growlPhase) + 0.6 * tremble.Low(noise.White());
            double am = 1 - Growl + Growl * Math.Clamp(shake, 0, 1.3);
            double source = (buzz.Next(f) + Sub * low.Next(f * 0.5)) * am + Breath * noise.White() * (0.5 + 0.5 * am);
            y[i] = throat.Process(source, Vowel(t), FormantScale, Roughness) * Loudness(t);
        }

        return y;
    }
}
