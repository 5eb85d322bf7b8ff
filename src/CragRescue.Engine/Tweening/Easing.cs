namespace CragRescue.Engine.Tweening;

/// <summary>
/// The easing curves as functions of normalised time: 0 at t = 0, 1 at t = 1, with back, elastic and
/// spring overshooting in between. Also turns the names designers write ("easeOutQuart",
/// "ease-out-quart", "OutQuart", "linear") into <see cref="Ease"/> values.
/// </summary>
public static class Easing
{
    const float BackOvershoot = 1.70158f;
    const float BackOvershootInOut = BackOvershoot * 1.525f;
    const float ElasticPeriod = 2f * MathF.PI / 3f;
    const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;
    const float HalfPi = MathF.PI / 2f;

    /// <summary>The eased progress at <paramref name="t"/>; t is clamped to [0, 1], and the ends are exact
    /// so a finished tween lands precisely on its target.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also catches NaN
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.Spring => Spring(t),

            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - Sq(1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Sq(2f - 2f * t) / 2f,

            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(2f - 2f * t) / 2f,

            Ease.InQuart => Sq(t * t),
            Ease.OutQuart => 1f - Sq(Sq(1f - t)),
            Ease.InOutQuart => t < 0.5f ? 8f * Sq(t * t) : 1f - Sq(Sq(2f - 2f * t)) / 2f,

            Ease.InQuint => Sq(t * t) * t,
            Ease.OutQuint => 1f - Sq(Sq(1f - t)) * (1f - t),
            Ease.InOutQuint => t < 0.5f ? 16f * Sq(t * t) * t : 1f - Sq(Sq(2f - 2f * t)) * (2f - 2f * t) / 2f,

            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * t)) / 2f,

            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * t)) / 2f,

            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - Sq(t - 1f)),
            Ease.InOutCirc => t < 0.5f ? (1f - MathF.Sqrt(1f - Sq(2f * t))) / 2f : (MathF.Sqrt(1f - Sq(2f - 2f * t)) + 1f) / 2f,

            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1f + (BackOvershoot + 1f) * Cube(t - 1f) + BackOvershoot * Sq(t - 1f),
            Ease.InOutBack => t < 0.5f
                ? Sq(2f * t) * ((BackOvershootInOut + 1f) * 2f * t - BackOvershootInOut) / 2f
                : (Sq(2f * t - 2f) * ((BackOvershootInOut + 1f) * (2f * t - 2f) + BackOvershootInOut) + 2f) / 2f,

            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f
                : MathF.Pow(2f, 10f - 20f * t) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f,

            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,

            _ => t,
        };
    }

    static float Sq(float x) => x * x;
    static float Cube(float x) => x * x * x;

    static float OutBounce(float t)
    {
        // Four parabolic hops, each lower than the last, landing exactly on 1.
        const float k = 7.5625f, d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }

    /// <summary>Our popups' spring: leaves fast, passes the target a fifth of the way in, overshoots by
    /// about a fifth and settles with a damped wobble.</summary>
    static float Spring(float t) => 1f - MathF.Cos(2.5f * MathF.PI * t) * Cube(1f - t);

    // ---- names ----

    static readonly Dictionary<string, Ease> ByName = BuildNames();

    static Dictionary<string, Ease> BuildNames()
    {
        var map = new Dictionary<string, Ease>(StringComparer.Ordinal);
        foreach (var e in Enum.GetValues<Ease>()) map[Normalise(e.ToString())] = e;
        return map;
    }

    // "easeOutQuart", "EaseOutQuart", "ease-out-quart", "OutQuart" and "ease_out_quart" all reduce to "outquart".
    static string Normalise(string name)
    {
        Span<char> buf = stackalloc char[Math.Min(name.Length, 64)];
        int n = 0;
        foreach (char c in name)
        {
            if (c is '-' or '_' or ' ' or '.') continue;
            if (n == buf.Length) break;
            buf[n++] = char.ToLowerInvariant(c);
        }
        var s = new string(buf[..n]);
        return s.StartsWith("ease", StringComparison.Ordinal) && s.Length > 4 ? s[4..] : s;
    }

    /// <summary>The easing a designer's name stands for; false for names that match no curve.</summary>
    public static bool TryParse(string? name, out Ease ease)
    {
        ease = Ease.OutExpo;
        if (string.IsNullOrWhiteSpace(name)) return false;
        return ByName.TryGetValue(Normalise(name.Trim()), out ease);
    }

    /// <summary>The easing a designer's name stands for, or a <see cref="FormatException"/> listing the
    /// names we know.</summary>
    public static Ease Parse(string name)
    {
        if (TryParse(name, out var ease)) return ease;
        throw new FormatException($"'{name}' is not an easing; use one of linear, spring, or ease + In/Out/InOut + " +
                                  "Quad, Cubic, Quart, Quint, Sine, Expo, Circ, Back, Elastic, Bounce (e.g. easeOutQuart)");
    }
}
