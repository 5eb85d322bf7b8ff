namespace CragRescue.SoundGen.Dsp;

/// <summary>Three formants of a vowel: centre frequencies (Hz), bandwidths (Hz) and linear gains.</summary>
public readonly record struct Vowel(double F1, double F2, double F3, double B1, double B2, double B3, double A1, double A2, double A3)
{
    // Adult low voice; the creatures scale them down for bigger throats.
    public static readonly Vowel A = new(650, 1080, 2650, 80, 90, 120, 1.0, 0.50, 0.25);
    public static readonly Vowel E = new(400, 1700, 2600, 70, 80, 100, 1.0, 0.30, 0.30);
    public static readonly Vowel I = new(290, 1870, 2800, 50, 90, 100, 1.0, 0.15, 0.20);
    public static readonly Vowel O = new(450, 800, 2830, 70, 80, 100, 1.0, 0.35, 0.10);
    public static readonly Vowel U = new(330, 620, 2400, 50, 60, 100, 1.0, 0.15, 0.05);

    public static Vowel Lerp(Vowel a, Vowel b, double t) => new(
        a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t,
        a.B1 + (b.B1 - a.B1) * t, a.B2 + (b.B2 - a.B2) * t, a.B3 + (b.B3 - a.B3) * t,
        a.A1 + (b.A1 - a.A1) * t, a.A2 + (b.A2 - a.A2) * t, a.A3 + (b.A3 - a.A3) * t);
}
