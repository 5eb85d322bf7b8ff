namespace CragRescue.Engine.Audio;

/// <summary>
/// A channel: plays one clip at a time into the launch's mixer, with its own volume, loop and mute.
/// Giving it another clip stops the one it was playing (so "set clip, play" replaces the sound), and
/// one-shots ride on top until they end or the source stops. A disabled or destroyed source is silent.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    float _volume = 1f, _pitch = 1f, _pan;
    bool _loop, _mute;
    AudioVoice? _voice;
    readonly List<(AudioVoice Voice, float Scale)> _oneShots = new();

    [SceneField]
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopMain();
            _clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    [SceneField]
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_voice is not null) _voice.Volume = _volume;
            foreach (var (v, scale) in _oneShots) v.Volume = _volume * scale;
        }
    }

    [SceneField]
    public bool Loop
    {
        get => _loop;
        set { _loop = value; if (_voice is not null) _voice.Loop = value; }
    }

    /// <summary>Plays on, but silently.</summary>
    [SceneField]
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice is not null) _voice.Muted = value;
            foreach (var (v, _) in _oneShots) v.Muted = value;
        }
    }

    [SceneField]
    public float Pitch
    {
        get => _pitch;
        set { _pitch = Math.Clamp(value, 0.05f, 8f); if (_voice is not null) _voice.Pitch = _pitch; }
    }

    /// <summary>-1 left to 1 right.</summary>
    [SceneField]
    public float Pan
    {
        get => _pan;
        set { _pan = Math.Clamp(value, -1f, 1f); if (_voice is not null) _voice.Pan = _pan; }
    }

    /// <summary>Starts the clip when the source becomes enabled.</summary>
    [SceneField]
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The clip is playing (a paused or finished one is not).</summary>
    public bool IsPlaying => _voice is { Finished: false, Paused: false };

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => _voice is { Finished: false } ? _voice.Time : 0f;
        set { if (_voice is { Finished: false }) _voice.Time = value; }
    }

    /// <summary>Plays the clip from its start, replacing what this source was playing.</summary>
    public void Play()
    {
        StopMain();
        if (_clip is null || !IsActiveAndEnabled) return;
        var mixer = Mixer();
        if (mixer is null) return;
        _voice = mixer.Play(_clip, _volume, _loop);
        _voice.Muted = _mute;
        _voice.Pitch = _pitch;
        _voice.Pan = _pan;
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        var mixer = Mixer();
        if (mixer is null) return;
        _oneShots.RemoveAll(static s => s.Voice.Finished);
        float scale = Math.Max(0f, volumeScale);
        var v = mixer.Play(clip, _volume * scale, loop: false);
        v.Muted = _mute;
        v.Pitch = _pitch;
        v.Pan = _pan;
        _oneShots.Add((v, scale));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    public void Pause() { if (_voice is not null) _voice.Paused = true; }

    public void UnPause() { if (_voice is not null) _voice.Paused = false; }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    void StopMain()
    {
        _voice?.Stop();
        _voice = null;
    }

    AudioMixer? Mixer() => SceneObject.Runtime.GetModule<AudioModule>()?.Mixer;
}
