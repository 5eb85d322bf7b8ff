namespace CragRescue.SoundGen.Dsp;

/// <summary>
/// A bank of three band-passes tuned to a vowel. Fed with a buzzing saw (or noise for breath) it talks;
/// sliding the vowel and scaling the formants down turns it into a growl or a groan.
/// </summary>
public sealed class Formant
{
    readonly Svf _f1;
    readonly Svf _f2;
    readonly Svf _f3;

    public Formant(double rate = Audio.EffectRate)
    {
        _f1 = new Svf(rate);
        _f2 = new Svf(rate);
        _f3 = new Svf(rate);
    }

    /// <param name="x">Source sample.</param>
    /// <param name="v">The vowel.</param>
    /// <param name="scale">Formant frequency scale: below 1 is a bigger creature.</param>
    /// <param name="width">Bandwidth scale: above 1 is rougher.</param>
    public double Process(double x, Vowel v, double scale = 1, double width = 1)
    {
        double y1 = _f1.BandPass(x, v.F1 * scale, v.F1 / (v.B1 * width));
        double y2 = _f2.BandPass(x, v.F2 * scale, v.F2 / (v.B2 * width));
        double y3 = _f3.BandPass(x, v.F3 * scale, v.F3 / (v.B3 * width));
        return v.A1 * y1 + v.A2 * y2 + v.A3 * y3;
    }
}
