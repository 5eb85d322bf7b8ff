namespace CragRescue.Engine.Animation;

/// <summary>
/// Plays one clip, its default, with no state machine: a jumper's spring, a pressure plate. With
/// <see cref="PlayAutomatically"/> it starts whenever it is enabled; <see cref="Play"/> starts it over.
/// </summary>
public sealed class SimpleAnimation : Component
{
    AnimationClip? _clip;
    PoseRig? _rig;
    Pose? _pose;
    float _time;
    bool _playing, _justStarted, _autoPending;

    /// <summary>The default clip; scene files name one of <see cref="AnimationClips"/>.</summary>
    [SceneField]
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _rig?.ApplyRest();
            _rig = null;
            _playing = false;
            _clip = value;
            // Built in code: enabled first, given its clip after. It still starts as if enabled with it.
            if (_autoPending && value is not null && IsActiveAndEnabled) { _autoPending = false; Play(); }
        }
    }

    [SceneField]
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Plays in real time, through the pause page.</summary>
    [SceneField]
    public bool UnscaledTime { get; set; }

    public bool IsPlaying => _playing;

    public float Time => _time;

    /// <summary>Plays the default clip from its start.</summary>
    public void Play()
    {
        if (_clip is null) return;
        _time = 0f;
        _playing = true;
        _justStarted = true;
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => _playing = false;

    /// <summary>Stops and puts the parts back at rest.</summary>
    public void Rewind()
    {
        _playing = false;
        _time = 0f;
        _rig?.ApplyRest();
    }

    protected internal override void OnEnable()
    {
        if (!PlayAutomatically) return;
        if (_clip is null) _autoPending = true;
        else Play();
    }

    protected internal override void OnDisable() => _autoPending = false;

    internal void Tick(float dt)
    {
        if (!_playing || _clip is null) return;
        _rig ??= new PoseRig(Transform, new[] { _clip });
        _pose ??= _rig.NewPose();
        float before = _time;
        _time += Math.Max(0f, dt);
        bool wrapped = false;
        if (_time >= _clip.Length)
        {
            if (_clip.Loop) { _time %= _clip.Length; wrapped = true; }
            else { _time = _clip.Length; _playing = false; }
        }
        ClipEvents.Fire(this, _clip, before, _time, wrapped, _justStarted, null);
        _justStarted = false;
        _rig.Sample(_clip, _time, _pose);
        _rig.Apply(_pose);
    }
}
