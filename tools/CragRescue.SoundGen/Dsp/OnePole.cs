namespace CragRescue.SoundGen.Dsp;

/// <summary>One-pole low-pass (and the high-pass left over), the cheapest smoothing there is.</summary>
public sealed class OnePole
{
    double _a;
    double _y;

    public OnePole(double hz, double rate = Audio.EffectRate)
    {
        SetCutoff(hz, rate);
    }

    public void SetCutoff(double hz, double rate = Audio.EffectRate)
    {
        _a = 1 - DetMath.Exp(-DetMath.TwoPi * hz / rate);
    }

    public double Low(double x)
    {
        _y += _a * (x - _y);
        return _y;
    }

    public double High(double x) => x - Low(x);
}
