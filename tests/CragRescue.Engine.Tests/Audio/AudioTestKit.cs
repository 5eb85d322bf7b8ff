using CragRescue.Engine.Audio;
using CragRescue.Engine.Hosting;

namespace CragRescue.Engine.Tests.Audio;

/// <summary>A headless launch with its capture buffer at hand, plus the measurements the audio tests share.</summary>
internal sealed class AudioTestKit : IDisposable
{
    public HeadlessHost Host { get; }
    public CaptureAudioOutput Capture { get; }

    public AudioTestKit(RuntimeOptions? options = null)
    {
        Host = new HeadlessHost(options);
        Capture = Host.Runtime.GetModule<AudioModule>()!.Capture!;
    }

    public AudioSource Source(AudioClip? clip = null, float volume = 1f, bool loop = false, bool playOnAwake = false)
    {
        var o = new SceneObject("speaker");
        var s = o.AddComponent<AudioSource>();
        s.PlayOnAwake = playOnAwake;
        s.Clip = clip;
        s.Volume = volume;
        s.Loop = loop;
        return s;
    }

    /// <summary>Steps <paramref name="seconds"/> and returns the capture of just that stretch.</summary>
    public float[] Listen(float seconds)
    {
        Capture.Clear();
        Host.StepSeconds(seconds);
        return Capture.Samples.ToArray();
    }

    public void Dispose() => Host.Dispose();

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0;
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>Amplitude of the <paramref name="hz"/> component in the left channel (Goertzel), 1 for a full-scale sine.</summary>
    public static float ToneLevel(ReadOnlySpan<float> stereo, float hz, int rate = AudioMixer.DefaultRate)
    {
        int n = stereo.Length / 2;
        if (n == 0) return 0;
        double w = 2 * Math.PI * hz / rate, coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < n; i++)
        {
            double s0 = stereo[2 * i] + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        return (float)(2 * Math.Sqrt(Math.Max(0, power)) / n);
    }
}
