namespace CragRescue.Engine.Animation;

/// <summary>
/// Plays a controller's state machine on the model it sits on. Triggers set during a frame are taken in
/// the animation stage of that frame (after the per-frame callbacks and routines), in the order they were
/// set; a trigger the controller does not know is dropped and logged once. Each change of state cross-fades
/// from the pose on screen. Enabling the animator (or <see cref="Rebind"/>) starts over from the default
/// state with the parts back at rest and the triggers of its last run forgotten (triggers set before it
/// ever woke are kept); disabling it leaves the pose where it is.
/// Parts are found by <see cref="Rig"/> names the first time the animator runs, so a model may be built
/// after its animator was added.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? _controller;
    PoseRig? _rig;
    Pose? _shown, _from, _target;
    AnimatorState? _state;
    float _time, _fade, _fadeLength;
    bool _justEntered;
    bool _settled; // the pose on screen is the state's last one and nothing moves: stop writing it
    bool _wokenBefore;
    readonly List<string> _triggers = new();
    [PerLaunch] static HashSet<string>? _reported;

    /// <summary>The state machine; scene files name a preset ("humanoid"). Changing it puts the parts back at rest.</summary>
    [SceneField]
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            Unbind();
            _controller = value;
        }
    }

    /// <summary>Whether clips that carry root motion move the animated object itself.</summary>
    [SceneField]
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>Multiplies the speed of every state.</summary>
    [SceneField]
    public float Speed { get; set; } = 1f;

    /// <summary>Fired with the new state's name whenever the state changes.</summary>
    public event Action<Animator, string>? StateChanged;

    /// <summary>Fired with the function name of each clip event as it passes (besides calling it on the behaviours).</summary>
    public event Action<Animator, string>? EventFired;

    /// <summary>The state playing now; before the first frame, the default state.</summary>
    public string? CurrentStateName => _state?.Name ?? (_controller?.States.Count > 0 ? _controller.DefaultState : null);

    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>Seconds into the current state's clip (held at its length once a one-shot clip is over).</summary>
    public float StateTime => _time;

    /// <summary>Fraction of the current clip played; counts on past 1 for looping clips.</summary>
    public float NormalizedTime => _state is null ? 0f : _time / _state.Clip.Length;

    public bool IsInTransition => _from is not null && _fade < _fadeLength;

    /// <summary>Parts the controller's clips name that this model does not have (after the first frame).</summary>
    public IReadOnlyList<string> MissingParts => _rig?.Missing ?? Array.Empty<string>();

    /// <summary>Triggers waiting for this frame's animation stage.</summary>
    public IReadOnlyList<string> PendingTriggers => _triggers;

    public void SetTrigger(string name)
    {
        if (!_triggers.Contains(name)) _triggers.Add(name);
    }

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Jumps to a state at once, with no cross-fade.</summary>
    public void Play(string state, float normalizedTime = 0f) => Enter(state, 0f, normalizedTime);

    /// <summary>Goes to a state, blending from the pose on screen over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds) => Enter(state, seconds, 0f);

    /// <summary>Back to the default state from its start, the parts at rest, the triggers forgotten; parts are found anew.</summary>
    public void Rebind()
    {
        Unbind();
        _triggers.Clear();
        if (!EnsureBound()) return;
        Apply();
    }

    protected internal override void OnEnable()
    {
        Unbind();
        // A trigger set before the animator first woke (a controller asking its start clouds to part while
        // the scene is still being built) is meant for this start, not left over from an earlier one.
        if (_wokenBefore) _triggers.Clear();
        _wokenBefore = true;
    }

    /// <summary>One animation step of <paramref name="dt"/> seconds; the module calls it with the time of the
    /// controller's update mode.</summary>
    internal void Tick(float dt)
    {
        if (!EnsureBound()) return;
        if (_triggers.Count > 0)
        {
            var taken = _triggers.ToArray();
            _triggers.Clear();
            foreach (var t in taken) TakeTrigger(t);
        }
        Advance(dt * Speed);
        if (_state is null) return;
        Apply();
    }

    void TakeTrigger(string trigger)
    {
        if (!_controller!.Triggers.TryGetValue(trigger, out var to))
        {
            Report($"{_controller.Name}#{trigger}", $"Animator on '{SceneObject.Name}' ({_controller.Name}): no trigger named '{trigger}'");
            return;
        }
        // A looping state is not restarted by its own trigger; a one-shot (a pop, a jump) plays again.
        if (_state is not null && _state.Name == to.State && _state.Clip.Loop) return;
        Enter(to.State, to.Fade, 0f);
    }

    void Enter(string name, float fade, float normalizedTime)
    {
        if (!EnsureBound()) return;
        if (!_controller!.States.TryGetValue(name, out var state))
        {
            Report($"{_controller.Name}/{name}", $"Animator on '{SceneObject.Name}' ({_controller.Name}): no state named '{name}'");
            return;
        }
        if (fade > 0f && _state is not null)
        {
            _from ??= _rig!.NewPose();
            _from.CopyFrom(_shown!);
            _fade = 0f;
            _fadeLength = fade;
        }
        else _from = null;
        _state = state;
        _time = Math.Clamp(normalizedTime, 0f, 1f) * state.Clip.Length;
        _justEntered = true;
        _settled = false;
        StateChanged?.Invoke(this, state.Name);
    }

    void Advance(float dt)
    {
        var state = _state!;
        var clip = state.Clip;
        float step = Math.Max(0f, dt * state.Speed);
        float before = _time;
        _time += step;
        if (!clip.Loop) _time = Math.Min(_time, clip.Length);
        if (_from is not null) _fade += Math.Max(0f, dt);

        float a = Wrap(clip, before), b = Wrap(clip, _time);
        bool wrapped = clip.Loop && (int)(_time / clip.Length) != (int)(before / clip.Length);
        if (step > 0f || _justEntered)
            ClipEvents.Fire(this, clip, a, b, wrapped, _justEntered, EventFired is null ? null : f => EventFired?.Invoke(this, f));
        _justEntered = false;
        if (!ReferenceEquals(_state, state)) return; // an event changed the state

        if (ApplyRootMotion && clip.RootMotion is { } motion && step > 0f)
        {
            var delta = wrapped ? motion(clip.Length) - motion(a) + motion(b) - motion(0f) : motion(b) - motion(a);
            _rig!.AddRootMotion(delta);
        }

        if (!clip.Loop && state.Next is not null && _time >= clip.Length) Enter(state.Next, state.NextFade, 0f);
    }

    void Apply()
    {
        // A held pose (a finished one-shot, a still state) is written once; after that other code may move
        // those parts (a knocked-down shooter is put in place by the game) without being fought every frame.
        if (_settled) return;
        var rig = _rig!;
        _target ??= rig.NewPose();
        _shown ??= rig.NewPose();
        rig.Sample(_state!.Clip, Wrap(_state.Clip, _time), _target);
        if (_from is not null && _fade < _fadeLength)
        {
            float w = _fade / _fadeLength;
            w = w * w * (3f - 2f * w);
            _shown.CopyFrom(_from);
            _shown.BlendTowards(_target, w);
        }
        else
        {
            _from = null;
            _shown.CopyFrom(_target);
            var clip = _state.Clip;
            _settled = !clip.Loop && (_time >= clip.Length || clip.Tracks.Count == 0);
        }
        rig.Apply(_shown);
    }

    static float Wrap(AnimationClip clip, float t)
    {
        if (!clip.Loop) return Math.Min(t, clip.Length);
        float w = t % clip.Length;
        return w < 0 ? w + clip.Length : w;
    }

    bool EnsureBound()
    {
        if (_controller is null || _controller.States.Count == 0 || OwnerOrNull is null) return false;
        if (_rig is not null) return true;
        _rig = new PoseRig(Transform, _controller.States.Values.Select(s => s.Clip));
        _shown = _rig.NewPose();
        _shown.SetRest(_rig);
        _from = _target = null;
        _state = null;
        Enter(_controller.DefaultState, 0f, 0f);
        return true;
    }

    void Unbind()
    {
        _rig?.ApplyRest();
        _rig = null;
        _state = null;
        _from = null;
        _shown = _target = null;
    }

    static void Report(string key, string text)
    {
        _reported ??= new HashSet<string>();
        if (_reported.Add(key)) Log.Error(text);
    }
}
