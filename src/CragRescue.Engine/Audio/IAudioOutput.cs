namespace CragRescue.Engine.Audio;

/// <summary>
/// Where the mixed sound goes. Once a frame, on the main thread, the audio module hands the output the
/// mixer and the frame's unscaled seconds; the output pulls as many samples as it needs. An output that
/// cannot play must still pull by time, so sounds end when they would have been heard to end.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Opens the device for stereo float at <paramref name="sampleRate"/>; on failure runs silent.</summary>
    void Open(int sampleRate);

    /// <summary>False when nothing can be heard (no device, or a capture/null output).</summary>
    bool IsAudible { get; }

    void Pump(AudioMixer mixer, float elapsedSeconds);
}

/// <summary>Turns elapsed seconds into whole sample frames, carrying the remainder to the next frame.</summary>
internal struct FrameClock
{
    double _owed;

    /// <summary>The longest step one frame can take, as the frame loop clamps it.</summary>
    public const float MaxStep = 0.25f;

    /// <summary>The most sample frames one <see cref="Take"/> can return.</summary>
    public static int MaxFrames(int sampleRate) => (int)(MaxStep * sampleRate) + 1;

    public int Take(float elapsedSeconds, int sampleRate)
    {
        _owed += Math.Clamp(elapsedSeconds, 0f, MaxStep) * sampleRate;
        int frames = (int)_owed;
        _owed -= frames;
        return frames;
    }
}
