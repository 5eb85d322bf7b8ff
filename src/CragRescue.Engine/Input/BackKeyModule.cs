namespace CragRescue.Engine.Input;

/// <summary>
/// Keeps the launch's back-key registrations (see <see cref="BackKey"/>) and runs the topmost when the
/// back key goes down. It comes after the input module, so it sees this frame's keys.
/// </summary>
public sealed class BackKeyModule : RuntimeModule
{
    readonly List<BackKey.Entry> _entries = new();

    internal void Add(BackKey.Entry entry) => _entries.Add(entry);

    protected internal override void ReadInput()
    {
        var input = Runtime.GetModule<InputModule>()?.State;
        if (input is not null && input.KeysPressed.Contains(KeyCode.Escape)) Press();
    }

    internal bool Press()
    {
        var entry = Find();
        if (entry is null) return false;
        if (!entry.IsFallback) entry.Removed = true;
        Log.Info("back key: " + entry.Owner.Name);
        try { entry.Action(); }
        catch (Exception e) { Log.Error($"back key '{entry.Owner.Name}': {e}"); }
        return true;
    }

    internal SceneObject? Topmost() => Find()?.Owner;

    BackKey.Entry? Find()
    {
        _entries.RemoveAll(static e => !e.IsRegistered);
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (!_entries[i].IsFallback && _entries[i].Owner.ActiveInHierarchy) return _entries[i];
        for (int i = _entries.Count - 1; i >= 0; i--)
            if (_entries[i].IsFallback && _entries[i].Owner.ActiveInHierarchy) return _entries[i];
        return null;
    }
}
