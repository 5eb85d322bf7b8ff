namespace CragRescue.Engine;

/// <summary>
/// The components that receive one per-frame moment, in the order they were enabled. Removal during
/// iteration leaves a hole that is closed after the pass, so the loop never allocates or skips.
/// </summary>
internal sealed class CallbackList
{
    readonly List<Component?> _items = new();
    readonly CallbackMask _kind;
    int _holes;
    int _iterating;

    public CallbackList(CallbackMask kind) => _kind = kind;

    public int Count => _items.Count - _holes;

    ref int Slot(Component c)
    {
        switch (_kind)
        {
            case CallbackMask.Update: return ref c._updateSlot;
            case CallbackMask.LateUpdate: return ref c._lateSlot;
            default: return ref c._fixedSlot;
        }
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
        if (_iterating == 0) Compact();
    }

    /// <summary>Calls <paramref name="call"/> for each live entry present when the pass began.</summary>
    public void ForEach(Action<Component> call)
    {
        _iterating++;
        try
        {
            int n = _items.Count; // components added during the pass wait for the next one
            for (int i = 0; i < n; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                try { call(c); }
                catch (Exception e) { GameRuntime.ReportException(c, e); }
            }
        }
        finally
        {
            _iterating--;
            if (_iterating == 0 && _holes > 0) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            _items[w] = c;
            Slot(c) = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
