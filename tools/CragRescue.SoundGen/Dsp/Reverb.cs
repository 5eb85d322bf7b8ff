namespace CragRescue.SoundGen.Dsp;

/// <summary>
/// A small stereo room: eight damped feedback combs in parallel and four all-passes in series per side, the
/// right side's delays a little longer than the left's so the tail spreads.
/// </summary>
public sealed class Reverb
{
    static readonly int[] CombTunings = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    static readonly int[] AllpassTunings = [556, 441, 341, 225];
    const int Spread = 23;

    readonly Comb[] _combsL;
    readonly Comb[] _combsR;
    readonly Allpass[] _allL;
    readonly Allpass[] _allR;

    /// <param name="room">0..1, the tail length.</param>
    /// <param name="damp">0..1, how quickly the tail loses treble.</param>
    public Reverb(double room, double damp, double rate = Audio.EffectRate)
    {
        double scale = rate / 44100.0;
        double feedback = 0.7 + 0.28 * room;
        double d = 0.4 * damp;
        _combsL = CombTunings.Select(t => new Comb((int)(t * scale), feedback, d)).ToArray();
        _combsR = CombTunings.Select(t => new Comb((int)((t + Spread) * scale), feedback, d)).ToArray();
        _allL = AllpassTunings.Select(t => new Allpass((int)(t * scale))).ToArray();
        _allR = AllpassTunings.Select(t => new Allpass((int)((t + Spread) * scale))).ToArray();
    }

    /// <summary>Feeds one (already mono-summed or stereo) sample pair and returns the wet pair.</summary>
    public (double L, double R) Process(double inL, double inR)
    {
        double input = (inL + inR) * 0.015;
        double l = 0, r = 0;
        for (int i = 0; i < _combsL.Length; i++)
        {
            l += _combsL[i].Process(input);
            r += _combsR[i].Process(input);
        }

        for (int i = 0; i < _allL.Length; i++)
        {
            l = _allL[i].Process(l);
            r = _allR[i].Process(r);
        }

        return (l, r);
    }

    sealed class Comb(int length, double feedback, double damp)
    {
        readonly double[] _buf = new double[Math.Max(1, length)];
        int _i;
        double _store;

        public double Process(double x)
        {
            double y = _buf[_i];
            _store = y * (1 - damp) + _store * damp;
            _buf[_i] = x + _store * feedback;
            if (++_i == _buf.Length)
            {
                _i = 0;
            }

            return y;
        }
    }

    sealed class Allpass(int length)
    {
        readonly double[] _buf = new double[Math.Max(1, length)];
        int _i;

        public double Process(double x)
        {
            double b = _buf[_i];
            double y = b - x;
            _buf[_i] = x + b * 0.5;
            if (++_i == _buf.Length)
            {
                _i = 0;
            }

            return y;
        }
    }
}
