/*
 * Filters a signal one sample at a time with five coefficients and two remembered values. The
 * factories and the Set methods get the angle and bandwidth terms from Prepare, work out raw
 * coefficients and pass them to Set, which normalises them. Process then advances the memory with
 * each sample, so an instance belongs to one signal, fed in order. Response reads only the
 * coefficients and leaves the memory alone.
 */
namespace CragRescue.SoundGen.Dsp;

/// <summary>Second-order filter with the usual cookbook designs; transposed direct form II.</summary>
public sealed class Biquad
{
    double _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// Carry the past inputs and outputs from one Process call to the next; both start at zero, as
    /// if silence came before.
    /// </summary>
    double _z1, _z2;

    /// <summary>A filter from normalised coefficients (a0 = 1).</summary>
    public static Biquad FromCoefficients(double b0, double b1, double b2, double a1, double a2)
    {
        var f = new Biquad();
        f.Set(b0, b1, b2, 1, a1, a2);
        return f;
    }

    public static Biquad LowPass(double hz, double q = 0.7071, double rate = Audio.EffectRate)
    {
        var f = new Biquad();
        f.SetLowPass(hz, q, rate);
        return f;
    }

    public static Biquad HighPass(double hz, double q = 0.7071, double rate = Audio.EffectRate)
    {
        var f = new Biquad();
        f.SetHighPass(hz, q, rate);
        return f;
    }

    /// <summary>Band-pass with unit gain at the centre.</summary>
    public static Biquad BandPass(double hz, double q, double rate = Audio.EffectRate)
    {
        var f = new Biquad();
        f.SetBandPass(hz, q, rate);
        return f;
    }

    public static Biquad Peak(double hz, double q, double gainDb, double rate = Audio.EffectRate)
    {
        var (cw, alpha) = Prepare(hz, q, rate);
        // Half the decibels, because a multiplies the numerator's term and divides the
        // denominator's, so the gain at the centre is a * a. For 12 dB, a is about 2 and the
        // centre gain about 4.
        double a = DetMath.DbToGain(gainDb / 2);
        var f = new Biquad();
        f.Set(1 + alpha * a, -2 * cw, 1 - alpha * a, 1 + alpha / a, -2 * cw, 1 - alpha / a);
        return f;
    }

    public static Biquad HighShelf(double hz, double q, double gainDb, double rate = Audio.EffectRate)
    {
        var (cw, alpha) = Prepare(hz, q, rate);
        double a = DetMath.DbToGain(gainDb / 2);
        double sq = 2 * Math.Sqrt(a) * alpha;
        var f = new Biquad();
        // At 0 Hz numerator and denominator sums are equal, giving gain 1; at the top of the band
        // the gain reaches a * a.
        f.Set(a * ((a + 1) + (a - 1) * cw + sq), -2 * a * ((a - 1) + (a + 1) * cw), a * ((a + 1) + (a - 1) * cw - sq),
            (a + 1) - (a - 1) * cw + sq, 2 * ((a - 1) - (a + 1) * cw), (a + 1) - (a - 1) * cw - sq);
        return f;
    }

    public static Biquad LowShelf(double hz, double q, double gainDb, double rate = Audio.EffectRate)
    {
        var (cw, alpha) = Prepare(hz, q, rate);
        double a = DetMath.DbToGain(gainDb / 2);
        double sq = 2 * Math.Sqrt(a) * alpha;
        var f = new Biquad();
        // The high shelf mirrored by flipping the sign of the cw terms: a * a at 0 Hz, falling to
        // 1 at the top.
        f.Set(a * ((a + 1) - (a - 1) * cw + sq), 2 * a * ((a - 1) - (a + 1) * cw), a * ((a + 1) - (a - 1) * cw - sq),
            (a + 1) + (a - 1) * cw + sq, -2 * ((a - 1) + (a + 1) * cw), (a + 1) + (a - 1) * cw - sq);
        return f;
    }

    /// <summary>
    /// Changes the coefficients but keeps the filter's memory, so a cutoff can be swept in
    /// mid-signal without restarting from silence.
    /// </summary>
    public void SetLowPass(double hz, double q, double rate = Audio.EffectRate)
    {
        var (cw, alpha) = Prepare(hz, q, rate);
        Set((1 - cw) / 2, 1 - cw, (1 - cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    }

    public void SetHighPass(double hz, double q, double rate = Audio.EffectRate)
    {
        var (cw, alpha) = Prepare(hz, q, rate);
        Set((1 + cw) / 2, -(1 + cw), (1 + cw) / 2, 1 + alpha, -2 * cw, 1 - alpha);
    }

    public void SetBandPass(double hz, double q, double rate = Audio.EffectRate)
    {
        var (cw, alpha) = Prepare(hz, q, rate);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cw, 1 - alpha);
    }

    public double Process(double x)
    {
        // The order matters: y uses the old _z1, and _z1 must take the old _z2 before the last
        // line replaces it.
        double y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }

    /// <summary>Filters a whole signal in place.</summary>
    public void Run(double[] signal)
    {
        // Starts from whatever memory earlier calls left, so consecutive blocks of one signal join
        // without a seam.
        for (int i = 0; i < signal.Length; i++)
        {
            signal[i] = Process(signal[i]);
        }
    }

    /// <summary>Magnitude response at <paramref name="hz"/>, for checks.</summary>
    public double Response(double hz, double rate = Audio.EffectRate)
    {
        double w = DetMath.TwoPi * hz / rate;
        // |B(e^jw)| / |A(e^jw)| with e^-jw = cos w − j sin w.
        double c1 = DetMath.Cos(w), s1 = DetMath.Sin(w), c2 = DetMath.Cos(2 * w), s2 = DetMath.Sin(2 * w);
        double br = _b0 + _b1 * c1 + _b2 * c2, bi = -(_b1 * s1 + _b2 * s2);
        double ar = 1 + _a1 * c1 + _a2 * c2, ai = -(_a1 * s1 + _a2 * s2);
        return Math.Sqrt((br * br + bi * bi) / (ar * ar + ai * ai));
    }

    static (double Cw, double Alpha) Prepare(double hz, double q, double rate)
    {
        // Keeps the frequency between 1 Hz and just under half the rate (21609 Hz at 44100), so
        // the sine stays positive and so does alpha for a positive q. A larger q gives a smaller
        // alpha and a narrower resonance.
        double w = DetMath.TwoPi * Math.Clamp(hz, 1, rate * 0.49) / rate;
        return (DetMath.Cos(w), DetMath.Sin(w) / (2 * q));
    }

    /// <summary>
    /// Dividing by a0 makes the leading denominator coefficient 1, which Process and Response
    /// assume and so never store.
    /// </summary>
    void Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }
}
