namespace CragRescue.Engine.Animation;

/// <summary>
/// A value over clip time: keyframes (eased or straight between keys), a wave, or any function.
/// Procedural clips are made of these, so a walk is a pair of waves rather than a recorded file.
/// </summary>
public sealed class Curve
{
    readonly Func<float, float> _f;

    Curve(Func<float, float> f) => _f = f;

    public float Evaluate(float time) => _f(time);

    public static Curve Constant(float value) => new(_ => value);

    public static Curve From(Func<float, float> f) => new(f);

    /// <summary>amplitude × sin(2π (t / period + phase)) + offset; phase in periods (0.5 is the opposite leg).</summary>
    public static Curve Wave(float amplitude, float period, float phase = 0f, float offset = 0f)
        => new(t => offset + amplitude * MathF.Sin(MathF.Tau * (t / period + phase)));

    /// <summary>|sin|: two bumps a period, as a body bobs once per step.</summary>
    public static Curve Bob(float amplitude, float period, float phase = 0f)
        => new(t => amplitude * MathF.Abs(MathF.Sin(MathF.Tau * (t / period + phase))));

    /// <summary>Keys as time, value, time, value...; eased (flat at each key, so motion settles) between them.
    /// Before the first key holds its value, after the last likewise.</summary>
    public static Curve Keys(params float[] timeValue) => FromKeys(timeValue, eased: true);

    /// <summary>Keys joined by straight lines.</summary>
    public static Curve Linear(params float[] timeValue) => FromKeys(timeValue, eased: false);

    static Curve FromKeys(float[] tv, bool eased)
    {
        if (tv.Length < 2 || tv.Length % 2 != 0) throw new ArgumentException("keys come as time, value pairs");
        int n = tv.Length / 2;
        var times = new float[n];
        var values = new float[n];
        for (int i = 0; i < n; i++)
        {
            times[i] = tv[2 * i];
            values[i] = tv[2 * i + 1];
            if (i > 0 && times[i] < times[i - 1]) throw new ArgumentException("key times must not go back");
        }
        return new(t =>
        {
            if (t <= times[0]) return values[0];
            if (t >= times[n - 1]) return values[n - 1];
            int i = 1;
            while (times[i] < t) i++;
            float span = times[i] - times[i - 1];
            float u = span <= 0 ? 1f : (t - times[i - 1]) / span;
            if (eased) u = u * u * (3f - 2f * u);
            return values[i - 1] + (values[i] - values[i - 1]) * u;
        });
    }
}
