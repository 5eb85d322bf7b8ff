namespace CragRescue.Engine.Audio;

/// <summary>
/// The headless output: mixes by time and keeps what was mixed, so a test can measure what a player would
/// have heard. At least the last <see cref="MaxSeconds"/> are kept (at most twice that), in one buffer made
/// once, so a long headless run stays small and a frame allocates nothing.
/// </summary>
public sealed class CaptureAudioOutput : IAudioOutput
{
    FrameClock _clock;
    float[] _buffer = Array.Empty<float>();
    int _count;      // floats kept
    int _rate = AudioMixer.DefaultRate;

    public CaptureAudioOutput(float maxSeconds = 6f) => MaxSeconds = Math.Max(1f, maxSeconds);

    public float MaxSeconds { get; }
    public int SampleRate => _rate;
    public bool IsAudible => false;

    /// <summary>Stereo frames mixed since the launch began (kept or not).</summary>
    public long FramesCaptured { get; private set; }

    /// <summary>Stereo frames held now.</summary>
    public int FramesKept => _count / 2;

    public void Open(int sampleRate) => _rate = sampleRate;

    public void Pump(AudioMixer mixer, float elapsedSeconds)
    {
        int frames = _clock.Take(elapsedSeconds, _rate);
        if (frames == 0) return;
        int need = frames * 2;
        int keep = (int)(MaxSeconds * _rate) * 2;
        // Room for the longest frame there can be, so the buffer is made once and not again each time a
        // frame brings one sample more than any before it.
        int room = 2 * keep + Math.Max(need, FrameClock.MaxFrames(_rate) * 2);
        if (_buffer.Length < room) Array.Resize(ref _buffer, room);
        if (_count + need > _buffer.Length)
        {
            // Full: drop all but the last MaxSeconds at once, so the copy happens rarely.
            int drop = Math.Max(0, _count - keep);
            Array.Copy(_buffer, drop, _buffer, 0, _count - drop);
            _count -= drop;
        }
        if (_buffer.Length < _count + need) Array.Resize(ref _buffer, _count + need);
        mixer.Mix(_buffer.AsSpan(_count, need));
        _count += need;
        FramesCaptured += frames;
    }

    /// <summary>What is kept, interleaved left/right.</summary>
    public ReadOnlySpan<float> Samples => _buffer.AsSpan(0, _count);

    /// <summary>The last <paramref name="seconds"/> kept (all when there is less), interleaved.</summary>
    public ReadOnlySpan<float> Last(float seconds)
    {
        int n = Math.Min(_count, (int)(seconds * _rate) * 2);
        return _buffer.AsSpan(_count - n, n);
    }

    /// <summary>Root mean square level of what is kept, or of its last <paramref name="seconds"/>.</summary>
    public float Rms(float? seconds = null)
    {
        var s = seconds is float sec ? Last(sec) : Samples;
        if (s.Length == 0) return 0f;
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    public float Peak(float? seconds = null)
    {
        var s = seconds is float sec ? Last(sec) : Samples;
        float p = 0;
        foreach (var v in s) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>Forgets what was kept (a test's "from here on").</summary>
    public void Clear() => _count = 0;

    /// <summary>What is kept as a clip, e.g. to write it out with <see cref="WavCodec.Encode"/> and listen.</summary>
    public AudioClip ToClip(string name = "capture") => new(name, Samples.ToArray(), 2, _rate);

    public void Dispose() { }
}
