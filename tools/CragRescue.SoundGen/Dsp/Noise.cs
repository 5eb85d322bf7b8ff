namespace CragRescue.SoundGen.Dsp;

/// <summary>White, pink and brown noise from one seeded generator.</summary>
public sealed class Noise
{
    readonly Rng _rng;
    double _b0, _b1, _b2, _b3, _b4, _b5, _b6;
    double _brown;

    public Noise(Rng rng)
    {
        _rng = rng;
    }

    public double White() => _rng.Bipolar();

    /// <summary>Pink (−3 dB per octave), Paul Kellet's filter; roughly unit peak.</summary>
    public double Pink()
    {
        double w = _rng.Bipolar();
        _b0 = 0.99886 * _b0 + w * 0.0555179;
        _b1 = 0.99332 * _b1 + w * 0.0750759;
        _b2 = 0.96900 * _b2 + w * 0.1538520;
        _b3 = 0.86650 * _b3 + w * 0.3104856;
        _b4 = 0.55000 * _b4 + w * 0.5329522;
        _b5 = -0.7616 * _b5 - w * 0.0168980;
        double pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362;
        _b6 = w * 0.115926;
        return pink * 0.2;
    }

    /// <summary>Brown (−6 dB per octave), a leaky integral of white; rumbles.</summary>
    public double Brown()
    {
        _brown = 0.996 * _brown + 0.06 * _rng.Bipolar();
        return _brown * 2.5;
    }
}
