namespace CragRescue.Engine.Audio;

/// <summary>
/// A sound in memory: interleaved PCM, mono or stereo, at its own sample rate. Clips the game makes hold floats in
/// [-1, 1]; clips read from 16-bit sound files keep their 16-bit samples (half the memory of floats: the game's music
/// and effects take 10 MB instead of 21), which the mixer scales as it reads them.
/// Clips never change once made, so sources, scenes and clones can share one freely.
/// A scene file names a clip by a string that <see cref="AudioClips.Get"/> resolves.
/// </summary>
public sealed class AudioClip
{
    readonly float[]? _samples;
    readonly short[]? _pcm16;

    public string Name { get; }
    public int SampleRate { get; }
    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }
    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Seconds the clip lasts at normal pitch.</summary>
    public float Length => Frames / (float)SampleRate;

    /// <summary>The samples as floats; for a clip of 16-bit samples a copy made at each call (for tools and tests,
    /// not for a frame).</summary>
    public ReadOnlySpan<float> Samples => _samples ?? Array.ConvertAll(_pcm16!, static v => v * Pcm16Scale);

    /// <summary>Whether the clip keeps 16-bit samples.</summary>
    public bool Is16Bit => _pcm16 is not null;

    /// <summary>What one step of a 16-bit sample is worth.</summary>
    internal const float Pcm16Scale = 1f / 32768f;

    /// <summary>Wraps <paramref name="interleaved"/> (not copied: the caller hands it over).</summary>
    public AudioClip(string name, float[] interleaved, int channels, int sampleRate)
        : this(name, interleaved.Length, channels, sampleRate) => _samples = interleaved;

    /// <summary>Wraps 16-bit samples, as a sound file holds them (not copied: the caller hands them over).</summary>
    public AudioClip(string name, short[] interleaved, int channels, int sampleRate)
        : this(name, interleaved.Length, channels, sampleRate) => _pcm16 = interleaved;

    AudioClip(string name, int samples, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "clips are mono or stereo");
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"sample rate {sampleRate} is not supported");
        if (samples % channels != 0) throw new ArgumentException("the sample count is not a whole number of frames");
        Name = name ?? "";
        Channels = channels;
        SampleRate = sampleRate;
        Frames = samples / channels;
    }

    /// <summary>The sample of <paramref name="channel"/> at <paramref name="frame"/>; a mono clip answers both channels.</summary>
    public float Sample(int frame, int channel)
    {
        int i = frame * Channels + (Channels == 1 ? 0 : channel);
        return _samples is { } f ? f[i] : _pcm16![i] * Pcm16Scale;
    }

    internal float[]? Floats => _samples;
    internal short[]? Pcm16 => _pcm16;

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
