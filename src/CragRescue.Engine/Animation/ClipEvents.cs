/*
 * Turns the stretch of clip time an animator has just played into calls on the behaviours beside
 * it. Fire splits a looped step in two, FireRange picks the events inside each stretch, and Call
 * finds the method by reflection and invokes it. An event that neither a behaviour nor the notify
 * callback takes is logged by Report.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace CragRescue.Engine.Animation;

/// <summary>Fires a clip's events whose time was passed this frame, by calling the named operation on the
/// behaviours of the animated object.</summary>
internal static class ClipEvents
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    [PerLaunch] static HashSet<string>? _reported;

    /// <summary>Fires events in (<paramref name="from"/>, <paramref name="to"/>] of clip time, or [from, to] when
    /// <paramref name="includeStart"/>; <paramref name="wrapped"/> means the clip looped in between.</summary>
    public static void Fire(Component owner, AnimationClip clip, float from, float to, bool wrapped, bool includeStart, Action<string>? notify)
    {
        if (clip.Events.Count == 0) return;
        if (wrapped)
        {
            // With a 0.8 s clip going from 0.7 to 0.1, this fires (0.7, 0.8], then [0, 0.1]; the
            // second range includes its start so that an event at 0 fires on each loop.
            FireRange(owner, clip, from, clip.Length, includeStart, notify);
            FireRange(owner, clip, 0f, to, true, notify);
        }
        else FireRange(owner, clip, from, to, includeStart, notify);
    }

    static void FireRange(Component owner, AnimationClip clip, float from, float to, bool includeStart, Action<string>? notify)
    {
        foreach (var e in clip.Events)
        {
            bool inside = (includeStart ? e.Time >= from : e.Time > from) && e.Time <= to;
            if (!inside) continue;
            // Checked again before each event, because the handler of the previous one may have
            // disabled or destroyed the owner.
            if (owner.IsDestroyed || !owner.IsActiveAndEnabled) return;
            bool handled = Call(owner, e.Function);
            if (notify is not null) { notify(e.Function); handled = true; }
            if (!handled) Report(owner, clip, e.Function);
        }
    }

    static bool Call(Component owner, string function)
    {
        bool any = false;
        foreach (var c in owner.SceneObject.Components)
        {
            if (c is not Behaviour b || !b.IsActiveAndEnabled) continue;
            // Only a parameterless method matches. Misses are cached as null too, so reflection is
            // not repeated for them.
            var m = Methods.GetOrAdd((b.GetType(), function), static k =>
                k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
            if (m is null) continue;
            any = true;
            // Invoke wraps what the handler throws; reporting the inner exception here lets the
            // remaining behaviours still get the event.
            try { m.Invoke(b, null); }
            catch (TargetInvocationException e) { GameRuntime.ReportException(b, e.InnerException ?? e); }
        }
        return any;
    }

    static void Report(Component owner, AnimationClip clip, string function)
    {
        _reported ??= new HashSet<string>();
        if (_reported.Add(clip.Name + "/" + function))
            Log.Error($"AnimationEvent '{function}' of clip '{clip.Name}' on '{owner.SceneObject.Name}' has no receiver");
    }
}
