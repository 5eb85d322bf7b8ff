namespace CragRescue.SoundGen.Dsp;

/// <summary>Amplitude envelopes as functions of time in seconds.</summary>
public static class Env
{
    /// <summary>A linear rise over <paramref name="attack"/>, then an exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Perc(double t, double attack, double decay)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < attack)
        {
            return t / attack;
        }

        return DetMath.Exp(-(t - attack) / decay);
    }

    /// <summary>
    /// Attack, decay to sustain, held until <paramref name="gate"/>, then release; each segment is shaped so that the
    /// value is continuous when the gate closes mid-attack or mid-decay.
    /// </summary>
    public static double Adsr(double t, double attack, double decay, double sustain, double release, double gate)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < gate)
        {
            return Held(t, attack, decay, sustain);
        }

        double atGate = Held(gate, attack, decay, sustain);
        double r = (t - gate) / release;
        return r >= 1 ? 0 : atGate * (1 - r) * (1 - r);
    }

    static double Held(double t, double attack, double decay, double sustain)
    {
        if (t < attack)
        {
            // A slightly rounded rise: softer than a straight line at the start.
            double a = t / attack;
            return a * (2 - a);
        }

        return sustain + (1 - sustain) * DetMath.Exp(-(t - attack) / decay);
    }

    /// <summary>Raised-cosine fade: 0 at 0, 1 at 1.</summary>
    public static double Smooth(double x)
    {
        if (x <= 0)
        {
            return 0;
        }

        if (x >= 1)
        {
            return 1;
        }

        return 0.5 - 0.5 * DetMath.CosTurns(x * 0.5);
    }

    /// <summary>A bump that rises over <paramref name="rise"/> and falls to zero at <paramref name="length"/>.</summary>
    public static double Swell(double t, double rise, double length)
    {
        if (t <= 0 || t >= length)
        {
            return 0;
        }

        return t < rise ? Smooth(t / rise) : Smooth((length - t) / (length - rise));
    }
}
