namespace CragRescue.Engine.Audio;

/// <summary>
/// Makes the game's sounds in code: tones, sweeps, noise bursts and note sequences, shaped by envelopes.
/// Everything is mono and deterministic (noise takes a seed), so a sound is the same on every run.
/// </summary>
public static class ToneSynth
{
    public const int DefaultRate = 44100;

    /// <summary>A steady tone.</summary>
    public static AudioClip Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null,
        float amplitude = 0.5f, int sampleRate = DefaultRate, string? name = null)
        => Sweep(frequency, frequency, seconds, wave, envelope, amplitude, sampleRate, name ?? $"tone {frequency:0.#} Hz");

    /// <summary>A tone gliding exponentially from <paramref name="from"/> to <paramref name="to"/> Hz (a whoosh, a fall, a coin).</summary>
    public static AudioClip Sweep(float from, float to, float seconds, Waveform wave = Waveform.Sine, Envelope? envelope = null,
        float amplitude = 0.5f, int sampleRate = DefaultRate, string? name = null)
    {
        var env = envelope ?? Envelope.Flat;
        int n = FrameCount(seconds, sampleRate);
        var data = new float[n];
        double phase = 0;
        float ratio = from > 0 && to > 0 ? to / from : 1f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            float u = n > 1 ? i / (float)(n - 1) : 0f;
            float f = from > 0 && to > 0 ? from * MathF.Pow(ratio, u) : from + (to - from) * u;
            data[i] = Shape(wave, (float)phase) * amplitude * env.Gain(t, seconds);
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
        return new AudioClip(name ?? $"sweep {from:0}-{to:0} Hz", data, 1, sampleRate);
    }

    /// <summary>White noise through a one-pole low-pass: <paramref name="brightness"/> 1 is hiss, 0.05 a rumble (explosions).</summary>
    public static AudioClip Noise(float seconds, Envelope? envelope = null, float amplitude = 0.5f, float brightness = 1f,
        int seed = 1, int sampleRate = DefaultRate, string? name = null)
    {
        var env = envelope ?? Envelope.Flat;
        int n = FrameCount(seconds, sampleRate);
        var data = new float[n];
        uint state = seed == 0 ? 0x9E3779B9u : (uint)seed;
        float a = Math.Clamp(brightness, 0.001f, 1f), y = 0;
        // A low-passed noise loses level; make it up so brightness changes the colour, not the loudness.
        float makeUp = MathF.Sqrt((2f - a) / a);
        for (int i = 0; i < n; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = (state / (float)uint.MaxValue) * 2f - 1f;
            y += a * (white - y);
            data[i] = Math.Clamp(y * makeUp, -1f, 1f) * amplitude * env.Gain(i / (float)sampleRate, seconds);
        }
        return new AudioClip(name ?? "noise", data, 1, sampleRate);
    }

    public static AudioClip Silence(float seconds, int sampleRate = DefaultRate, string? name = null)
        => new(name ?? "silence", new float[FrameCount(seconds, sampleRate)], 1, sampleRate);

    /// <summary>Notes one after another; a frequency of 0 is a rest. Each note gets the envelope of its own length.</summary>
    public static AudioClip Notes(IEnumerable<(float Frequency, float Seconds)> notes, Waveform wave = Waveform.Triangle,
        Envelope? envelope = null, float amplitude = 0.4f, int sampleRate = DefaultRate, string? name = null)
    {
        var env = envelope ?? Envelope.Pluck;
        var parts = notes.Select(n => n.Frequency > 0
            ? Tone(n.Frequency, n.Seconds, wave, env, amplitude, sampleRate)
            : Silence(n.Seconds, sampleRate)).ToArray();
        return Concat(name ?? "notes", parts);
    }

    /// <summary>Clips one after another; all must share the sample rate and be mono.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        CheckMono(clips);
        var data = new float[clips.Sum(c => c.Frames)];
        int at = 0;
        foreach (var c in clips) { c.Samples.CopyTo(data.AsSpan(at)); at += c.Frames; }
        return new AudioClip(name, data, 1, clips.Length > 0 ? clips[0].SampleRate : DefaultRate);
    }

    /// <summary>Clips laid over each other from the start; as long as the longest.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        CheckMono(clips);
        var data = new float[clips.Length == 0 ? 0 : clips.Max(c => c.Frames)];
        foreach (var c in clips)
        {
            var s = c.Samples;
            for (int i = 0; i < s.Length; i++) data[i] += s[i];
        }
        for (int i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return new AudioClip(name, data, 1, clips.Length > 0 ? clips[0].SampleRate : DefaultRate);
    }

    /// <summary>Equal-tempered frequency of a note, counted in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    static void CheckMono(AudioClip[] clips)
    {
        foreach (var c in clips)
        {
            if (c.Channels != 1) throw new ArgumentException($"'{c.Name}' is not mono");
            if (c.SampleRate != clips[0].SampleRate) throw new ArgumentException($"'{c.Name}' has another sample rate");
        }
    }

    static int FrameCount(float seconds, int rate) => Math.Max(1, (int)MathF.Round(Math.Max(0f, seconds) * rate));

    static float Shape(Waveform wave, float phase) => wave switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => 2f * phase - 1f,
    };
}
