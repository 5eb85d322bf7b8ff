namespace CragRescue.Engine.Animation;

/// <summary>
/// The state machine an animator runs: named states with their clips, the default state, and which trigger
/// leads to which state (from any state, with a short cross-fade). Definitions are data shared by every
/// animator that uses them; scene files name one of <see cref="AnimatorPresets"/>.
/// </summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    readonly Dictionary<string, (string State, float Fade)> _triggers = new(StringComparer.Ordinal);
    string? _default;

    public AnimatorController(string name, AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal)
    {
        Name = name;
        UpdateMode = updateMode;
    }

    public string Name { get; }
    public AnimatorUpdateMode UpdateMode { get; }

    /// <summary>The state a fresh, re-enabled or rebound animator plays; the first state added unless set.</summary>
    public string DefaultState => _default ?? throw new InvalidOperationException($"controller '{Name}' has no states");

    public IReadOnlyDictionary<string, AnimatorState> States => _states;
    public IReadOnlyDictionary<string, (string State, float Fade)> Triggers => _triggers;

    /// <summary>Adds a state. <paramref name="next"/>: where a non-looping clip goes when over (null holds it).</summary>
    public AnimatorController State(string name, AnimationClip clip, string? next = null, float nextFade = 0.2f, float speed = 1f, bool isDefault = false)
    {
        _states[name] = new AnimatorState { Name = name, Clip = clip, Next = next, NextFade = nextFade, Speed = speed };
        if (isDefault || _default is null) _default = name;
        return this;
    }

    /// <summary>From any state, <paramref name="trigger"/> goes to <paramref name="state"/> (by default the state of that name).</summary>
    public AnimatorController Trigger(string trigger, string? state = null, float fade = 0.15f)
    {
        _triggers[trigger] = (state ?? trigger, Math.Max(0f, fade));
        return this;
    }

    /// <summary>Every state name as its own trigger, for controllers whose triggers are their states.</summary>
    public AnimatorController TriggerPerState(float fade = 0.15f)
    {
        foreach (var name in _states.Keys) Trigger(name, name, fade);
        return this;
    }

    /// <summary>Throws when a trigger or a "next" leads to a state that does not exist.</summary>
    public AnimatorController Validate()
    {
        foreach (var (trigger, (state, _)) in _triggers)
            if (!_states.ContainsKey(state)) throw new InvalidOperationException($"controller '{Name}': trigger '{trigger}' leads to missing state '{state}'");
        foreach (var s in _states.Values)
            if (s.Next is not null && !_states.ContainsKey(s.Next)) throw new InvalidOperationException($"controller '{Name}': state '{s.Name}' goes on to missing state '{s.Next}'");
        _ = DefaultState;
        return this;
    }

    public override string ToString() => Name;
}
