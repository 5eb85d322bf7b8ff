namespace CragRescue.SoundGen.Dsp;

/// <summary>
/// A plucked string: a delay line one period long, filled with a burst of filtered noise and fed back
/// through a two-point average. An all-pass stage supplies the fractional part of the period, so high
/// notes stay in tune.
/// </summary>
public sealed class KarplusStrong
{
    readonly double[] _line;
    readonly double _loss;
    readonly double _stretch;
    readonly double _allpass;
    int _index;
    double _last;
    double _apIn, _apOut;

    /// <param name="hz">Pitch.</param>
    /// <param name="ringSeconds">Time for the string to fall by 60 dB.</param>
    /// <param name="brightness">0..1: how much treble the pluck starts with (the noise burst's low-pass).</param>
    /// <param name="damping">0..1: 0.5 is the classic average; lower keeps the treble ringing longer.</param>
    public KarplusStrong(double hz, double ringSeconds, double brightness, Rng rng, double damping = 0.5, double rate = Audio.EffectRate)
    {
        _stretch = Math.Clamp(damping, 0.05, 0.5);
        double period = rate / hz;
        // The averaging filter delays by `_stretch` samples; the all-pass makes up the fraction.
        double rest = period - _stretch;
        int n = Math.Max(2, (int)Math.Floor(rest - 0.1));
        double frac = rest - n;
        _allpass = (1 - frac) / (1 + frac);
        _line = new double[n];
        _loss = DetMath.Exp(-3 * DetMath.Ln10 / (ringSeconds * hz));

        var lp = new OnePole(200 + brightness * brightness * 12000, rate);
        double mean = 0;
        for (int i = 0; i < n; i++)
        {
            _line[i] = lp.Low(rng.Bipolar());
            mean += _line[i];
        }

        mean /= n;
        double peak = 1e-9;
        for (int i = 0; i < n; i++)
        {
            _line[i] -= mean;
            peak = Math.Max(peak, Math.Abs(_line[i]));
        }

        for (int i = 0; i < n; i++)
        {
            _line[i] /= peak;
        }
    }

    public double Next()
    {
        double x = _line[_index];
        double avg = (1 - _stretch) * x + _stretch * _last;
        _last = x;
        // First-order all-pass: y = c·x + x[n−1] − c·y[n−1].
        double ap = _allpass * avg + _apIn - _allpass * _apOut;
        _apIn = avg;
        _apOut = ap;
        _line[_index] = ap * _loss;
        _index++;
        if (_index == _line.Length)
        {
            _index = 0;
        }

        return x;
    }
}
