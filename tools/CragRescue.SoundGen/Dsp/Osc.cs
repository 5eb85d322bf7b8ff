namespace CragRescue.SoundGen.Dsp;

/// <summary>
/// A phase-accumulating oscillator. Saw and square are band-limited with polyBLEP corrections, which keeps
/// the high sweeps of the creature voices from folding back as whistles.
/// </summary>
public sealed class Osc
{
    readonly Shape _shape;
    readonly double _rate;
    double _phase;

    public Osc(Shape shape, double rate = Audio.EffectRate, double startPhase = 0)
    {
        _shape = shape;
        _rate = rate;
        _phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>Pulse width of the square, 0..1.</summary>
    public double Width { get; set; } = 0.5;

    /// <summary>Advances by one sample at <paramref name="hz"/> and returns the wave, −1..1.</summary>
    public double Next(double hz) => Next(hz, 0);

    /// <summary>Like <see cref="Next(double)"/>, with the phase shifted by <paramref name="offsetTurns"/> (phase modulation).</summary>
    public double Next(double hz, double offsetTurns)
    {
        double dt = Math.Abs(hz) / _rate;
        double p = _phase + offsetTurns;
        p -= Math.Floor(p);
        _phase += hz / _rate;
        _phase -= Math.Floor(_phase);
        return _shape switch
        {
            Shape.Sine => DetMath.SinTurns(p),
            Shape.Triangle => Triangle(p),
            Shape.Saw => 2 * p - 1 - Blep(p, dt),
            _ => SquareAt(p, dt),
        };
    }

    double SquareAt(double p, double dt)
    {
        double v = p < Width ? 1 : -1;
        double q = p + 1 - Width;
        q -= Math.Floor(q);
        return v + Blep(p, dt) - Blep(q, dt);
    }

    /// <summary>Starts at zero and rises, like a sine.</summary>
    static double Triangle(double p)
    {
        double q = p + 0.25;
        q -= Math.Floor(q);
        return 1 - 4 * Math.Abs(q - 0.5);
    }

    static double Blep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }

        return 0;
    }
}
