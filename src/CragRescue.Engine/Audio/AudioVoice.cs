namespace CragRescue.Engine.Audio;

/// <summary>One clip playing in the mixer. Owned by whoever started it (an audio source, a video player);
/// all access is on the main thread.</summary>
public sealed class AudioVoice
{
    internal double _position;      // in clip frames
    internal float _appliedGain;    // the gain the last mixed block ended at, ramped towards the target
    internal bool _fresh = true;

    internal AudioVoice(AudioClip clip) => Clip = clip;

    public AudioClip Clip { get; }
    public float Volume { get; set; } = 1f;
    /// <summary>-1 full left, 0 centre, 1 full right.</summary>
    public float Pan { get; set; }
    /// <summary>Playback speed; 2 is an octave up.</summary>
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Paused { get; set; }
    public bool Muted { get; set; }

    /// <summary>True once the clip ran to its end (not looping) or the voice was stopped.</summary>
    public bool Finished { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => (float)(_position / Clip.SampleRate);
        set => _position = Math.Clamp(value, 0f, Clip.Length) * (double)Clip.SampleRate;
    }

    public void Stop() => Finished = true;
}
