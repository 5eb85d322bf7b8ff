using CragRescue.Engine.Data;

namespace CragRescue.Engine.Audio;

/// <summary>
/// The launch's sound: one mixer that every audio source plays into, and the output it feeds at the end of
/// each frame with the frame's unscaled time (sound does not stop for the pause page's time scale of 0).
/// The window gives it a <see cref="RaylibAudioOutput"/>, the headless host a <see cref="CaptureAudioOutput"/>.
/// </summary>
public sealed class AudioModule : RuntimeModule
{
    public AudioModule(IAudioOutput output, int sampleRate = AudioMixer.DefaultRate)
    {
        RegisterClipNames();
        Output = output;
        Mixer = new AudioMixer(sampleRate);
        output.Open(sampleRate);
    }

    /// <summary>Scene files name clips: a registered sound or a WAVE file under content/. Known before the module is
    /// made when a scene is read while the window (and so the sound device) is still opening.</summary>
    internal static void RegisterClipNames() => ValueConverters.Register(ReadClip);

    static AudioClip? ReadClip(DataNode n) => n.Kind switch
    {
        DataKind.Null => null,
        DataKind.String when n.AsString.Length == 0 => null,
        // A sound file that is missing or cannot be read costs its sound, never the scene (Get has logged why).
        DataKind.String => AudioClips.Get(n.AsString)
            ?? (AudioClips.IsContentFile(n.AsString) ? AudioClips.Silence(n.AsString) : throw new FormatException($"no sound named '{n.AsString}'")),
        _ => throw new FormatException($"expected the name of a sound, found {n}"),
    };

    public AudioMixer Mixer { get; }
    public IAudioOutput Output { get; }

    /// <summary>The capture buffer of a headless launch, else null.</summary>
    public CaptureAudioOutput? Capture => Output as CaptureAudioOutput;

    protected internal override void EndFrame()
    {
        Mixer.MasterVolume = AudioListener.Volume;
        Mixer.Paused = AudioListener.Pause;
        Output.Pump(Mixer, Time.UnscaledDeltaTime);
    }

    public override void Dispose()
    {
        Mixer.StopAll();
        Output.Dispose();
        base.Dispose();
    }
}
