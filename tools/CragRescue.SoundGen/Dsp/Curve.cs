namespace CragRescue.SoundGen.Dsp;

/// <summary>
/// A breakpoint line through (time, value) pairs, held flat before the first and after the last point.
/// The geometric form interpolates in the log domain, which is how pitch and filter sweeps sound even.
/// </summary>
public sealed class Curve
{
    readonly double[] _times;
    readonly double[] _values;
    readonly double[] _logRatios;
    readonly bool _geometric;
    int _segment;

    Curve(double[] pairs, bool geometric)
    {
        if (pairs.Length < 2 || pairs.Length % 2 != 0)
        {
            throw new ArgumentException("a curve needs (time, value) pairs", nameof(pairs));
        }

        int n = pairs.Length / 2;
        _times = new double[n];
        _values = new double[n];
        _logRatios = new double[n];
        _geometric = geometric;
        for (int i = 0; i < n; i++)
        {
            _times[i] = pairs[2 * i];
            _values[i] = pairs[2 * i + 1];
            if (i > 0 && _times[i] < _times[i - 1])
            {
                throw new ArgumentException("curve times must not go backwards", nameof(pairs));
            }

            if (geometric && _values[i] <= 0)
            {
                throw new ArgumentException("a geometric curve needs positive values", nameof(pairs));
            }
        }

        if (geometric)
        {
            for (int i = 0; i + 1 < n; i++)
            {
                _logRatios[i] = DetMath.Log(_values[i + 1] / _values[i]);
            }
        }
    }

    public static Curve Linear(params double[] pairs) => new(pairs, false);

    public static Curve Geometric(params double[] pairs) => new(pairs, true);

    public double End => _times[^1];

    public double At(double t)
    {
        if (t <= _times[0])
        {
            return _values[0];
        }

        if (t >= _times[^1])
        {
            return _values[^1];
        }

        // Callers nearly always walk forward in time, so remember the segment.
        if (_segment >= _times.Length - 1 || t < _times[_segment])
        {
            _segment = 0;
        }

        while (t >= _times[_segment + 1])
        {
            _segment++;
        }

        double t0 = _times[_segment];
        double span = _times[_segment + 1] - t0;
        double f = span <= 0 ? 1 : (t - t0) / span;
        return _geometric
            ? _values[_segment] * DetMath.Exp(f * _logRatios[_segment])
            : _values[_segment] + (_values[_segment + 1] - _values[_segment]) * f;
    }
}
