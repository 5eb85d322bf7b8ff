namespace CragRescue.Engine.Audio;

/// <summary>
/// Adds every playing voice into one stereo float stream at <see cref="SampleRate"/>: resampled from each
/// clip's own rate, scaled by its volume (ramped over a block so a change does not click), panned, then by
/// the master volume, and softly clipped so several loud sounds at once saturate instead of cracking.
/// Runs on the main thread; the output backends pull blocks from it.
/// </summary>
public sealed class AudioMixer
{
    public const int DefaultRate = 48000;

    readonly List<AudioVoice> _voices = new();

    public AudioMixer(int sampleRate = DefaultRate)
    {
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Scales everything (the listener volume); 0 is silence.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Sample frames mixed since the mixer was made.</summary>
    public long FramesMixed { get; private set; }

    public int VoiceCount => _voices.Count;

    /// <summary>While set the mix is silent and no voice moves on.</summary>
    public bool Paused { get; set; }

    public AudioVoice Play(AudioClip clip, float volume = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new AudioVoice(clip) { Volume = volume, Loop = loop };
        _voices.Add(v);
        return v;
    }

    public void StopAll()
    {
        foreach (var v in _voices) v.Finished = true;
        _voices.Clear();
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, ...) with the next block and moves every voice on.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        FramesMixed += frames;
        if (Paused) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!v.Finished && !v.Paused) MixVoice(v, stereo, frames);
            if (v.Finished) _voices.RemoveAt(i);
        }
        float master = Math.Max(0f, MasterVolume);
        for (int i = 0; i < frames * 2; i++) stereo[i] = SoftClip(stereo[i] * master);
    }

    void MixVoice(AudioVoice v, Span<float> stereo, int frames)
    {
        if (v.Clip.Pcm16 is { } pcm) MixVoice(v, new Pcm16Samples(pcm), stereo, frames);
        else MixVoice(v, new FloatSamples(v.Clip.Floats!), stereo, frames);
    }

    interface ISamples { float this[int i] { get; } }
    readonly struct FloatSamples(float[] a) : ISamples { public float this[int i] => a[i]; }
    readonly struct Pcm16Samples(short[] a) : ISamples { public float this[int i] => a[i] * AudioClip.Pcm16Scale; }

    // One loop for both kinds of clip: a struct parameter is compiled once for each, with the read inlined.
    void MixVoice<T>(AudioVoice v, T data, Span<float> stereo, int frames) where T : struct, ISamples
    {
        var clip = v.Clip;
        int ch = clip.Channels, n = clip.Frames;
        double step = clip.SampleRate / (double)SampleRate * Math.Clamp(v.Pitch, 0.05f, 8f);
        float target = v.Muted ? 0f : Math.Max(0f, v.Volume);
        float start = v._fresh ? target : v._appliedGain;
        v._fresh = false;
        float pan = Math.Clamp(v.Pan, -1f, 1f);
        // Linear pan with the centre at full level: a centred sound is as loud as the clip itself.
        float panL = pan > 0 ? 1f - pan : 1f, panR = pan < 0 ? 1f + pan : 1f;
        double pos = v._position;
        float g = start, gStep = (target - start) / frames;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!v.Loop || n == 0) { v.Finished = true; break; }
                pos %= n;
            }
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = v.Loop ? 0 : i0;
            g += gStep;
            float l = Lerp(data[i0 * ch], data[i1 * ch], frac);
            float r = ch == 1 ? l : Lerp(data[i0 * ch + 1], data[i1 * ch + 1], frac);
            stereo[2 * f] += l * g * panL;
            stereo[2 * f + 1] += r * g * panR;
            pos += step;
        }
        v._position = pos;
        v._appliedGain = target;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Straight up to 0.75, then a tanh knee that never passes 1.</summary>
    public static float SoftClip(float x)
    {
        const float knee = 0.75f;
        float a = MathF.Abs(x);
        if (a <= knee) return x;
        float over = (a - knee) / (1f - knee);
        return MathF.CopySign(knee + (1f - knee) * MathF.Tanh(over), x);
    }
}
