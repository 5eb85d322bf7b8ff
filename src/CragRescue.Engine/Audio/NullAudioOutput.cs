namespace CragRescue.Engine.Audio;

/// <summary>Mixes by time and throws the sound away: clips still start, run and end on time.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    FrameClock _clock;
    float[] _scratch = Array.Empty<float>();
    int _rate = AudioMixer.DefaultRate;

    public bool IsAudible => false;

    public void Open(int sampleRate) => _rate = sampleRate;

    public void Pump(AudioMixer mixer, float elapsedSeconds)
    {
        int frames = _clock.Take(elapsedSeconds, _rate);
        if (frames == 0) return;
        // Sized for the longest frame at once: a frame one sample longer than the last makes no new buffer.
        if (_scratch.Length < frames * 2) _scratch = new float[Math.Max(frames, FrameClock.MaxFrames(_rate)) * 2];
        mixer.Mix(_scratch.AsSpan(0, frames * 2));
    }

    public void Dispose() { }
}
