namespace CragRescue.Engine.Audio;

/// <summary>
/// Attack, decay, sustain, release in seconds (sustain is a level). Short attacks and releases keep
/// synthesised sounds from clicking at their edges.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Straight on and off, with 5 ms ramps against clicks.</summary>
    public static readonly Envelope Flat = new(0.005f, 0f, 1f, 0.005f);

    /// <summary>A struck sound: instant attack, falling away.</summary>
    public static readonly Envelope Pluck = new(0.002f, 0.15f, 0.25f, 0.1f);

    /// <summary>Gain at <paramref name="t"/> seconds into a sound lasting <paramref name="length"/> seconds.</summary>
    public float Gain(float t, float length)
    {
        if (t < 0 || t > length) return 0f;
        float g;
        if (Attack > 0 && t < Attack) g = t / Attack;
        else if (Decay > 0 && t < Attack + Decay) g = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else g = Sustain;
        float untilEnd = length - t;
        if (Release > 0 && untilEnd < Release) g *= untilEnd / Release;
        return g;
    }
}
