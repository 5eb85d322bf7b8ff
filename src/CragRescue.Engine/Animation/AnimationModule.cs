using CragRescue.Engine.Data;

namespace CragRescue.Engine.Animation;

/// <summary>
/// Steps every enabled animator and simple animation in the frame's animation stage, with scaled time or,
/// for controllers that ask for it, real time.
/// </summary>
public sealed class AnimationModule : RuntimeModule
{
    readonly List<Component> _live = new();
    Component[] _scratch = Array.Empty<Component>();

    public AnimationModule()
    {
        // Scene files name controllers and clips ("Controller": "humanoid", "Clip": "jumper").
        ValueConverters.Register(n => Named(n, AnimatorPresets.Get, "animator controller"));
        ValueConverters.Register(n => Named(n, AnimationClips.Get, "animation clip"));
    }

    static T? Named<T>(DataNode n, Func<string, T?> find, string what) where T : class => n.Kind switch
    {
        DataKind.Null => null,
        DataKind.String when n.AsString.Length == 0 => null,
        DataKind.String => find(n.AsString) ?? throw new FormatException($"no {what} named '{n.AsString}'"),
        _ => throw new FormatException($"expected the name of a {what}, found {n}"),
    };

    public int Count => _live.Count;

    protected internal override void ComponentEnabled(Component c)
    {
        if (c is Animator or SimpleAnimation) _live.Add(c);
    }

    protected internal override void ComponentDisabled(Component c)
    {
        if (c is Animator or SimpleAnimation) _live.Remove(c);
    }

    protected internal override void Animate()
    {
        int n = _live.Count;
        if (n == 0) return;
        if (_scratch.Length < n) _scratch = new Component[Math.Max(n, _scratch.Length * 2)];
        _live.CopyTo(_scratch);
        for (int i = 0; i < n; i++)
        {
            var c = _scratch[i];
            _scratch[i] = null!;
            // Something earlier this frame (an event, a callback) may have switched it off.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (c is Animator a)
                    a.Tick(a.Controller?.UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
                else if (c is SimpleAnimation s)
                    s.Tick(s.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
            }
            catch (Exception e) { GameRuntime.ReportException(c, e); }
        }
    }
}
