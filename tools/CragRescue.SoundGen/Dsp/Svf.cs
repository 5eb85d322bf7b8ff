namespace CragRescue.SoundGen.Dsp;

/// <summary>
/// Trapezoidal state-variable filter: low, band and high outputs at once, and stable while its cutoff
/// moves every sample, which the sweeps (whooshes, wah vowels, roars) need.
/// </summary>
public sealed class Svf
{
    readonly double _rate;
    double _ic1, _ic2;

    public Svf(double rate = Audio.EffectRate)
    {
        _rate = rate;
    }

    public double Low { get; private set; }

    public double Band { get; private set; }

    /// <summary>Band-pass scaled to unit gain at the centre frequency.</summary>
    public double BandNorm { get; private set; }

    public double High { get; private set; }

    public void Process(double x, double hz, double q)
    {
        double g = DetMath.Tan(DetMath.Pi * Math.Clamp(hz, 5, _rate * 0.45) / _rate);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        BandNorm = k * v1;
        High = x - k * v1 - v2;
    }

    public double LowPass(double x, double hz, double q = 0.7071)
    {
        Process(x, hz, q);
        return Low;
    }

    public double HighPass(double x, double hz, double q = 0.7071)
    {
        Process(x, hz, q);
        return High;
    }

    public double BandPass(double x, double hz, double q)
    {
        Process(x, hz, q);
        return BandNorm;
    }
}
