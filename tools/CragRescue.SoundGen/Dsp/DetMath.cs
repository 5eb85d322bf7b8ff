namespace CragRescue.SoundGen.Dsp;

/// <summary>
/// Sine, exponential and logarithm built from nothing but + − × ÷, exact rounding and scaling by powers
/// of two. The platform's Math.Sin and Math.Exp come from the C library and may differ in the last bit
/// from one machine to the next; ours do not, so every machine writes the same bytes for every clip and
/// the committed files can be checked byte for byte.
/// </summary>
public static class DetMath
{
    public const double Pi = 3.14159265358979323846;
    public const double TwoPi = 6.28318530717958647692;
    public const double Ln2 = 0.693147180559945309417;
    public const double Ln10 = 2.30258509299404568402;
    const double Sqrt2 = 1.41421356237309504880;

    /// <summary>sin(2π·turns): the form the oscillators want, with an exact range reduction.</summary>
    public static double SinTurns(double turns)
    {
        double r = turns - Math.Round(turns);
        // sin(π − x) = sin x folds the circle onto a quarter turn, where the series converges fastest.
        if (r > 0.25)
        {
            r = 0.5 - r;
        }
        else if (r < -0.25)
        {
            r = -0.5 - r;
        }

        double x = r * TwoPi;
        double x2 = x * x;
        return x * (1 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880
            + x2 * (-1.0 / 39916800 + x2 * (1.0 / 6227020800 + x2 * (-1.0 / 1307674368000
            + x2 * (1.0 / 355687428096000)))))))));
    }

    public static double CosTurns(double turns) => SinTurns(turns + 0.25);

    public static double Sin(double x) => SinTurns(x / TwoPi);

    public static double Cos(double x) => CosTurns(x / TwoPi);

    public static double Tan(double x) => Sin(x) / Cos(x);

    public static double Exp(double x)
    {
        if (double.IsNaN(x))
        {
            return x;
        }

        if (x > 709)
        {
            return double.PositiveInfinity;
        }

        if (x < -745)
        {
            return 0;
        }

        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;
        double p = 1 + r * (1 + r * (1.0 / 2 + r * (1.0 / 6 + r * (1.0 / 24 + r * (1.0 / 120 + r * (1.0 / 720
            + r * (1.0 / 5040 + r * (1.0 / 40320 + r * (1.0 / 362880 + r * (1.0 / 3628800
            + r * (1.0 / 39916800 + r * (1.0 / 479001600 + r * (1.0 / 6227020800)))))))))))));
        return Math.ScaleB(p, (int)k);
    }

    public static double Log(double x)
    {
        if (double.IsNaN(x) || x < 0)
        {
            return double.NaN;
        }

        if (x == 0)
        {
            return double.NegativeInfinity;
        }

        if (double.IsPositiveInfinity(x))
        {
            return x;
        }

        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);
        if (m > Sqrt2)
        {
            m *= 0.5;
            e++;
        }

        // ln m = 2·atanh(s) with s = (m − 1)/(m + 1), |s| < 0.172 on [√½, √2].
        double s = (m - 1) / (m + 1);
        double s2 = s * s;
        double series = 1 + s2 * (1.0 / 3 + s2 * (1.0 / 5 + s2 * (1.0 / 7 + s2 * (1.0 / 9 + s2 * (1.0 / 11
            + s2 * (1.0 / 13 + s2 * (1.0 / 15 + s2 * (1.0 / 17 + s2 * (1.0 / 19 + s2 * (1.0 / 21))))))))));
        return 2 * s * series + e * Ln2;
    }

    public static double Log10(double x) => Log(x) / Ln10;

    public static double Pow(double b, double e) => b == 0 ? (e == 0 ? 1 : 0) : Exp(e * Log(b));

    public static double Tanh(double x)
    {
        if (x > 20)
        {
            return 1;
        }

        if (x < -20)
        {
            return -1;
        }

        double e2 = Exp(2 * x);
        return (e2 - 1) / (e2 + 1);
    }

    /// <summary>Amplitude factor of a level in decibels.</summary>
    public static double DbToGain(double db) => Exp(db * (Ln10 / 20));

    public static double GainToDb(double gain) => 20 * Log10(gain);

    /// <summary>Equal-tempered frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double MidiToHz(double note) => 440 * Exp((note - 69) * (Ln2 / 12));

    /// <summary>Frequency ratio of a number of semitones.</summary>
    public static double Semitones(double st) => Exp(st * (Ln2 / 12));
}
