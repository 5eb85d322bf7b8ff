using CragRescue.Engine.Audio;

namespace CragRescue.Engine.Video;

/// <summary>
/// Plays a local MP4 file: <see cref="Prepare"/> probes it and decodes its first picture off the main thread,
/// <see cref="Play"/> runs it on real time (the pause page does not hold it), the picture lands in
/// <see cref="CurrentFrameRgba"/> (the UI's raw image or the full-screen drawing uploads it whenever
/// <see cref="FrameVersion"/> moves) and the sound plays through the launch's mixer at the direct audio
/// volume. Every event is raised on the main thread in the animation stage. A file that cannot be played,
/// or a machine without ffmpeg, ends a prepare with <see cref="ErrorReceived"/> and a line in the log.
/// </summary>
public sealed class VideoPlayer : Component
{
    sealed record Prepared(string Path, VideoInfo? Info, AudioClip? Audio, VideoDecoder? Decoder, string? Error, bool ToolMissing);

    string _url = "";
    Task<Prepared>? _preparing;
    CancellationTokenSource? _life;
    string? _path;
    VideoInfo? _info;
    AudioClip? _audio;
    VideoDecoder? _decoder;
    VideoDecoder? _nextLoop; // a looping film's next pass, started ahead so the loop does not stall
    AudioVoice? _voice;
    bool _prepared, _playing, _paused, _playWhenReady;
    double _time;
    long _shown = -1;
    float _volume = 1f;
    bool _mute;
    byte[]? _frame;
    [PerLaunch] static HashSet<string>? _reported;

    /// <summary>The file: a path inside the content or data folder (relative paths are in content/), or a file: URL.</summary>
    [SceneField]
    public string Url
    {
        get => _url;
        set
        {
            value ??= "";
            if (value == _url) return;
            Release();
            _url = value;
        }
    }

    [SceneField] public bool PlayOnAwake { get; set; }
    [SceneField] public bool IsLooping { get; set; }
    /// <summary>Drawn over the whole screen on black, fitted with its shape kept, instead of into a raw image.</summary>
    [SceneField] public bool FullScreen { get; set; }
    [SceneField] public float PlaybackSpeed { get; set; } = 1f;

    public event Action<VideoPlayer>? PrepareCompleted;
    public event Action<VideoPlayer, string>? ErrorReceived;
    public event Action<VideoPlayer>? Started;
    /// <summary>The end of the film was reached (it then starts again when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    public bool IsPrepared => _prepared;
    public bool IsPreparing => _preparing is not null;
    public bool IsPlaying => _playing;
    public bool IsPaused => _paused;
    public string? LastError { get; private set; }

    /// <summary>Seconds into the film; setting it seeks.</summary>
    public double Time
    {
        get => _time;
        set => Seek(value);
    }

    public double Length => _info?.Duration ?? 0;
    public double FrameRate => _info?.FrameRate ?? 0;
    public long FrameCount => _info is null ? 0 : (long)Math.Round(_info.Duration * _info.FrameRate);
    /// <summary>Index of the picture shown, -1 before the first.</summary>
    public long Frame => _shown;
    public int Width => _info?.Width ?? 0;
    public int Height => _info?.Height ?? 0;
    /// <summary>The picture shown: Width × Height × 4 bytes, RGBA, top row first; null when there is none.</summary>
    public byte[]? CurrentFrameRgba => _frame;
    /// <summary>Grows each time <see cref="CurrentFrameRgba"/> changes.</summary>
    public int FrameVersion { get; private set; }
    public ushort AudioTrackCount => (ushort)(_audio is null ? 0 : 1);

    public void SetDirectAudioVolume(ushort track, float volume)
    {
        if (track != 0) return;
        _volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        if (_voice is not null) _voice.Volume = _volume;
    }

    public float GetDirectAudioVolume(ushort track) => track == 0 ? _volume : 0f;

    public void SetDirectAudioMute(ushort track, bool mute)
    {
        if (track != 0) return;
        _mute = mute;
        if (_voice is not null) _voice.Muted = mute;
    }

    /// <summary>Starts getting the file ready; <see cref="PrepareCompleted"/> or <see cref="ErrorReceived"/> follows.</summary>
    public void Prepare()
    {
        if (_prepared || _preparing is not null || OwnerOrNull is null) return;
        var path = MediaPaths.Resolve(_url, out var why);
        if (path is null) { Fail(why!, toolMissing: false); return; }
        _life = new CancellationTokenSource();
        var token = _life.Token;
        double start = _time;
        _preparing = Task.Run(() => Work(path, start, token));
    }

    static Prepared Work(string path, double start, CancellationToken cancel)
    {
        try
        {
            var info = VideoInfo.Probe(path, cancel, out var error, out bool missing);
            if (info is null) return new Prepared(path, null, null, null, error, missing);
            var audio = VideoDecoder.DecodeAudio(path, info, cancel);
            var decoder = VideoDecoder.Start(path, info, Math.Min(start, info.Duration), out error, out missing);
            if (decoder is null) return new Prepared(path, info, null, null, error, missing);
            if (!decoder.WaitFirstFrame(TimeSpan.FromSeconds(10), cancel) || cancel.IsCancellationRequested)
            {
                decoder.Dispose();
                return new Prepared(path, info, null, null, cancel.IsCancellationRequested ? "cancelled" : "the picture could not be decoded", false);
            }
            return new Prepared(path, info, audio, decoder, null, false);
        }
        catch (OperationCanceledException)
        {
            return new Prepared(path, null, null, null, "cancelled", false);
        }
    }

    /// <summary>Plays from where it is, preparing first when needed.</summary>
    public void Play()
    {
        if (!_prepared)
        {
            _playWhenReady = true;
            Prepare();
            return;
        }
        if (_playing) return;
        if (_time >= Length) Seek(0);
        _playing = true;
        _paused = false;
        StartSound();
        Started?.Invoke(this);
    }

    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _paused = true;
        if (_voice is not null) _voice.Paused = true;
    }

    /// <summary>Stops, lets go of the decoder and goes back to the start; the next play prepares again.</summary>
    public void Stop()
    {
        Release();
        _time = 0;
        if (_frame is not null) { _frame = null; FrameVersion++; }
        _shown = -1;
    }

    void Seek(double seconds)
    {
        seconds = Math.Max(0, seconds);
        if (_info is not null) seconds = Math.Min(seconds, _info.Duration);
        _time = seconds;
        if (!_prepared) return;
        Restart(seconds);
        if (_voice is not null) _voice.Time = (float)seconds;
    }

    void Restart(double at)
    {
        _nextLoop?.Dispose();
        _nextLoop = null;
        _decoder?.Dispose();
        _decoder = VideoDecoder.Start(_path!, _info!, at, out var error, out bool missing);
        if (_decoder is null) { Fail(error ?? "the decoder stopped", missing); Release(); }
    }

    void StartSound()
    {
        if (_audio is null) return;
        if (_voice is { Finished: false }) { _voice.Paused = false; return; }
        var mixer = SceneObject.Runtime.GetModule<AudioModule>()?.Mixer;
        if (mixer is null) return;
        _voice = mixer.Play(_audio, _volume);
        _voice.Muted = _mute;
        _voice.Time = (float)_time;
    }

    /// <summary>One frame of real time; the video module calls it.</summary>
    internal void Tick(float dt)
    {
        if (_preparing is { IsCompleted: true } done)
        {
            _preparing = null;
            Take(done.Result);
        }
        if (!_prepared || _decoder is null) return;
        if (_playing) _time += dt * Math.Max(0f, PlaybackSpeed);
        if (IsLooping && _playing && _nextLoop is null && _time >= _info!.Duration - 0.5)
            _nextLoop = VideoDecoder.Start(_path!, _info, 0, out _, out _);
        double frameRate = _info!.FrameRate;
        long due = Math.Max(_decoder.FirstIndex, (long)Math.Floor(Math.Min(_time, _info.Duration) * frameRate + 1e-6));
        // Headless runs wait for the frame that is due, so what a test sees does not depend on machine load.
        Show(_decoder.Take(due, SceneObject.Runtime.Options.Headless ? TimeSpan.FromSeconds(2) : TimeSpan.Zero));
        if (_playing && _time >= _info.Duration) ReachedEnd();
    }

    void Take(Prepared p)
    {
        if (p.Decoder is null)
        {
            if (p.Error != "cancelled") Fail(p.Error ?? "unknown error", p.ToolMissing);
            _playWhenReady = false;
            return;
        }
        _path = p.Path;
        _info = p.Info;
        _audio = p.Audio;
        _decoder = p.Decoder;
        _prepared = true;
        LastError = null;
        PrepareCompleted?.Invoke(this);
        if (_playWhenReady && _prepared)
        {
            _playWhenReady = false;
            Play();
        }
    }

    void Show((long Index, byte[] Pixels)? frame)
    {
        if (frame is not { } f) return;
        if (_frame is not null) _decoder?.Recycle(_frame);
        _frame = f.Pixels;
        _shown = f.Index;
        FrameVersion++;
    }

    void ReachedEnd()
    {
        LoopPointReached?.Invoke(this);
        if (!_prepared) return; // a listener stopped or released it
        if (IsLooping)
        {
            _time = Math.Max(0, _time - _info!.Duration);
            if (_nextLoop is not null)
            {
                _decoder?.Dispose();
                _decoder = _nextLoop;
                _nextLoop = null;
            }
            else Restart(_time);
            if (_voice is not null)
            {
                _voice.Stop();
                _voice = null;
                StartSound();
            }
        }
        else
        {
            _time = _info!.Duration;
            _playing = false;
            _voice?.Stop();
            _voice = null;
        }
    }

    void Fail(string reason, bool toolMissing)
    {
        LastError = reason;
        if (toolMissing) VideoTools.ReportMissing(reason);
        else
        {
            _reported ??= new HashSet<string>();
            if (_reported.Add(_url + "\n" + reason)) Log.Error($"Video '{_url}' cannot be prepared: {reason}");
        }
        ErrorReceived?.Invoke(this, reason);
    }

    /// <summary>Lets go of everything the film holds: the decoding process, the queued pictures, the sound.</summary>
    internal void Release()
    {
        _life?.Cancel();
        _life = null;
        // A prepare still running (or finished but not yet taken) hands its decoder back to be closed.
        _preparing?.ContinueWith(static t => t.Result.Decoder?.Dispose(), TaskScheduler.Default);
        _preparing = null;
        _decoder?.Dispose();
        _decoder = null;
        _nextLoop?.Dispose();
        _nextLoop = null;
        _voice?.Stop();
        _voice = null;
        _prepared = _playing = _paused = _playWhenReady = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Release();

    protected internal override void OnDestroy() => Release();
}
