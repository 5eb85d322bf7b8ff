namespace CragRescue.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved float PCM in [-1, 1], mono or stereo, at its own sample rate.
/// Clips never change once made, so sources, scenes and clones can share one freely.
/// A scene file names a clip by a string that <see cref="AudioClips.Get"/> resolves.
/// </summary>
public sealed class AudioClip
{
    readonly float[] _samples;

    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Seconds the clip lasts at normal pitch.</summary>
    public float Length => Frames / (float)SampleRate;

    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Wraps <paramref name="interleaved"/> (not copied: the caller hands it over).</summary>
    public AudioClip(string name, float[] interleaved, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"sample rate {sampleRate} is not supported");
        if (interleaved.Length % channels != 0) throw new ArgumentException("the sample count is not a whole number of frames");
        Name = name ?? "";
        _samples = interleaved;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = interleaved.Length / channels;
    }

    /// <summary>The sample of <paramref name="channel"/> at <paramref name="frame"/>; a mono clip answers both channels.</summary>
    public float Sample(int frame, int channel) => _samples[frame * Channels + (Channels == 1 ? 0 : channel)];

    internal float[] Raw => _samples;

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
