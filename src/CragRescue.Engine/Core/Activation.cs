namespace CragRescue.Engine;

/// <summary>
/// Runs the created / enabled / disabled moments as objects and components come and go.
/// While a batch is open (a scene or a clone being built) the moments wait until the whole tree exists,
/// so a behaviour's "when created" can already find its siblings and children.
/// </summary>
internal sealed class Activation
{
    readonly GameRuntime _rt;
    int _batchDepth;
    readonly List<SceneObject> _pendingWake = new();

    public Activation(GameRuntime rt) => _rt = rt;

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Walking by index: a "when created" may build more objects, which join the end of the list.
        for (int i = 0; i < _pendingWake.Count; i++)
        {
            var o = _pendingWake[i];
            if (!o._destroyed && o._activeInHierarchy) WakeComponents(o);
        }
        _pendingWake.Clear();
    }

    /// <summary>Sets active-in-hierarchy for the subtree of <paramref name="o"/> and fires the moments.</summary>
    public void Apply(SceneObject o, bool parentActive)
    {
        bool now = parentActive && o.ActiveSelf;
        if (now == o._activeInHierarchy)
        {
            return;
        }
        o._activeInHierarchy = now;
        if (now)
        {
            if (_batchDepth > 0) _pendingWake.Add(o);
            else WakeComponents(o);
            // The object's own moments may have switched it off again; children follow its present state.
            var kids = o.Transform._children;
            for (int i = 0; i < kids.Count; i++) Apply(kids[i].SceneObject, o._activeInHierarchy);
        }
        else
        {
            SleepComponents(o);
            var kids = o.Transform._children;
            for (int i = 0; i < kids.Count; i++) Apply(kids[i].SceneObject, false);
        }
    }

    public void ComponentAdded(Component c)
    {
        var o = c.SceneObject;
        if (!o._activeInHierarchy) return;
        if (_batchDepth > 0) { _pendingWake.Add(o); return; }
        Wake(c);
    }

    public void EnabledChanged(Component c)
    {
        var o = c.SceneObject;
        if (!o._activeInHierarchy || !c._created) return;
        if (c.Enabled) EnableOne(c);
        else DisableOne(c);
    }

    void WakeComponents(SceneObject o)
    {
        var list = o._components;
        for (int i = 0; i < list.Count; i++)
        {
            if (!o._activeInHierarchy || o._destroyed) return;
            var c = list[i];
            if (!c._destroyed) Wake(c);
        }
    }

    void Wake(Component c)
    {
        if (!c._created)
        {
            c._created = true;
            try { c.OnCreate(); }
            catch (Exception e) { GameRuntime.ReportException(c, e); }
        }
        var o = c.OwnerOrNull;
        if (o is null || !o._activeInHierarchy || c._destroyed) return;
        if (c.Enabled) EnableOne(c);
    }

    void EnableOne(Component c)
    {
        if (c._live) return;
        c._live = true;
        _rt.Register(c);
        try { c.OnEnable(); }
        catch (Exception e) { GameRuntime.ReportException(c, e); }
        if (!c._started && !c._startQueued && c._live) _rt.QueueStart(c);
    }

    void SleepComponents(SceneObject o)
    {
        var list = o._components;
        bool hasBehaviour = false;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is Behaviour) hasBehaviour = true;
            DisableOne(c);
        }
        // Deactivating an object ends the timed routines of its behaviours.
        if (hasBehaviour) _rt.Scheduler.StopAllOn(o);
    }

    public void DisableOne(Component c)
    {
        if (!c._live) return;
        c._live = false;
        _rt.Unregister(c);
        try { c.OnDisable(); }
        catch (Exception e) { GameRuntime.ReportException(c, e); }
    }
}
