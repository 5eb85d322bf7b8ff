namespace CragRescue.Engine.Physics;

/// <summary>
/// A world's simulated bodies, with the ones whose shapes must be rebuilt and the ones that moved since the last
/// overlap pass. Removal swaps the last body into the gap, so every actor knows its place and leaves in O(1).
/// </summary>
internal sealed class ActorList<TActor> where TActor : PhysicsActor
{
    readonly List<TActor> _all = new();
    readonly List<TActor> _dirty = new();
    readonly List<TActor> _moved = new();
    readonly List<TActor> _writes = new();

    /// <summary>Every body, static ones included. Read it; change it through <see cref="Add"/> and <see cref="Remove"/>.</summary>
    public List<TActor> All => _all;

    /// <summary>The bodies marked by <see cref="MarkMoved"/> since <see cref="ClearMoved"/>.</summary>
    public List<TActor> Moved => _moved;

    public int Count => _all.Count;

    public void Add(TActor actor)
    {
        actor.Index = _all.Count;
        _all.Add(actor);
    }

    public void Remove(TActor actor)
    {
        int i = actor.Index;
        if (i < 0) return;
        int last = _all.Count - 1;
        if (i != last)
        {
            var moved = _all[last];
            _all[i] = moved;
            moved.Index = i;
        }
        _all.RemoveAt(last);
        actor.Index = -1;
    }

    public void MarkShapesDirty(TActor actor)
    {
        if (actor.ShapesDirty) return;
        actor.ShapesDirty = true;
        _dirty.Add(actor);
    }

    public void MarkMoved(TActor actor)
    {
        if (actor.Moved) return;
        actor.Moved = true;
        _moved.Add(actor);
    }

    public void ClearMoved()
    {
        foreach (var a in _moved) a.Moved = false;
        _moved.Clear();
    }

    /// <summary>Rebuilds the shapes of every body still in the world that was marked since the last call.</summary>
    public void RebuildDirty(Action<TActor> rebuild)
    {
        for (int i = 0; i < _dirty.Count; i++)
        {
            var a = _dirty[i];
            if (a.Index >= 0 && a.ShapesDirty) rebuild(a);
        }
        _dirty.Clear();
    }

    /// <summary>Queues a body whose simulated pose goes back into its transform at <see cref="WritePoses"/>.</summary>
    public void QueueWrite(TActor actor)
    {
        int depth = 0;
        for (var p = actor.Transform.Parent; p is not null; p = p.Parent) depth++;
        actor.Depth = depth;
        _writes.Add(actor);
    }

    /// <summary>Writes the queued poses, parents first: a child's world pose is only right once its parent has
    /// been placed. The written transforms count as in step with their bodies.</summary>
    public void WritePoses(Action<TActor> write)
    {
        int maxDepth = 0;
        for (int i = 0; i < _writes.Count; i++) maxDepth = Math.Max(maxDepth, _writes[i].Depth);
        for (int d = 0; d <= maxDepth; d++)
            for (int i = 0; i < _writes.Count; i++)
                if (_writes[i].Depth == d) write(_writes[i]);
        for (int i = 0; i < _writes.Count; i++) _writes[i].SyncedPoseVersion = _writes[i].Transform.PoseVersion;
        _writes.Clear();
    }
}
