using System.Runtime.CompilerServices;

namespace CragRescue.Engine.UI;

/// <summary>
/// What a button does when clicked: the calls written in the scene (copied with the button when it is
/// cloned), then the actions code added with <see cref="AddListener"/> (not copied: a clone starts with
/// none, so a template's handlers never fire for its copies).
/// </summary>
[Serializable]
public sealed class ButtonClickedEvent
{
    // Runtime listeners live beside the event rather than in it, so copying a button's scene fields
    // cannot carry them over.
    static readonly ConditionalWeakTable<ButtonClickedEvent, List<Action>> Listeners = new();

    public List<UiCall> calls = new();

    public void AddListener(Action action) => Listeners.GetOrCreateValue(this).Add(action);

    public void RemoveListener(Action action)
    {
        if (Listeners.TryGetValue(this, out var l)) l.Remove(action);
    }

    /// <summary>Removes the actions added in code (the scene's calls stay).</summary>
    public void RemoveAllListeners()
    {
        if (Listeners.TryGetValue(this, out var l)) l.Clear();
    }

    public int ListenerCount => Listeners.TryGetValue(this, out var l) ? l.Count : 0;

    /// <summary>Runs every call and action in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var c in calls.ToArray()) c.Invoke();
        if (!Listeners.TryGetValue(this, out var list)) return;
        foreach (var a in list.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Error($"button action {a.Method.DeclaringType?.Name}.{a.Method.Name}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
