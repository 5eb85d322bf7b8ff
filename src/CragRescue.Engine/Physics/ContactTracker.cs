using System.Numerics;
using System.Runtime.InteropServices;

namespace CragRescue.Engine.Physics;

/// <summary>
/// Remembers which collider pairs touch, step by step, so that "contact began" and "trigger entered" fire once
/// per new pair: a pair seen in consecutive steps is one contact; a pair that was not seen for a step (and was
/// not kept, see <see cref="IPairKeeper"/>) is forgotten and counts again when it comes back.
/// </summary>
internal sealed class ContactTracker
{
    readonly Dictionary<PairKey, PairRecord> _pairs = new();
    readonly Stack<PairRecord> _pool = new();
    readonly List<ContactEvent> _events = new();
    int _step;

    public int Step => _step;
    public int PairCount => _pairs.Count;
    public List<ContactEvent> Events => _events;

    public void BeginStep() => _step++;

    /// <summary>The pair touches in this step. Point, normal (toward <paramref name="a"/>) and relative velocity
    /// (b's minus a's) are only kept when the pair is new.</summary>
    public void Seen(Component a, int idA, Component b, int idB, bool trigger, Vector3 point, Vector3 normalTowardA, Vector3 relativeVelocity)
    {
        var key = idA < idB ? new PairKey(idA, idB) : new PairKey(idB, idA);
        ref var rec = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool exists);
        if (exists)
        {
            rec!.LastSeen = _step;
            // A trigger that turned solid (or back) while touching starts a new kind of touch.
            if (rec.Trigger == trigger) return;
        }
        else rec = _pool.Count > 0 ? _pool.Pop() : new PairRecord();
        rec.A = a;
        rec.B = b;
        rec.Trigger = trigger;
        rec.LastSeen = _step;
        _events.Add(new ContactEvent(a, idA, b, idB, trigger, point, normalTowardA, relativeVelocity));
    }

    /// <summary>Marks an already known pair of the same kind as seen; false when the pair is new (then call
    /// <see cref="Seen"/> with its details).</summary>
    public bool Refresh(int idA, int idB, bool trigger)
    {
        var key = idA < idB ? new PairKey(idA, idB) : new PairKey(idB, idA);
        if (!_pairs.TryGetValue(key, out var rec) || rec.Trigger != trigger) return false;
        rec.LastSeen = _step;
        return true;
    }

    public bool IsTouching(int idA, int idB)
        => _pairs.ContainsKey(idA < idB ? new PairKey(idA, idB) : new PairKey(idB, idA));

    /// <summary>Drops the pairs not seen in this step, unless the keeper says they still touch.</summary>
    public void Sweep(IPairKeeper keeper)
    {
        foreach (var kv in _pairs)
        {
            var rec = kv.Value;
            if (rec.LastSeen == _step) continue;
            if (keeper.Keep(rec))
            {
                rec.LastSeen = _step;
                continue;
            }
            _pairs.Remove(kv.Key);
            rec.A = null!;
            rec.B = null!;
            _pool.Push(rec);
        }
    }

    /// <summary>
    /// Tells both colliders of each new pair, in the order the pairs were found; within a pair the older collider
    /// hears first, whichever side found it. The listener checks that both are still live.
    /// </summary>
    public void Dispatch(IContactListener listener)
    {
        // Callbacks may start new pairs' objects but never report pairs: the list only grows inside a step.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            var a = e.A;
            var b = e.B;
            var normal = e.NormalTowardA;
            var relative = e.RelativeVelocity;
            if (e.IdA > e.IdB)
            {
                (a, b) = (b, a);
                normal = -normal;
                relative = -relative;
            }
            if (e.Trigger)
            {
                listener.Triggered(a, b);
                listener.Triggered(b, a);
            }
            else
            {
                listener.Touched(a, b, e.Point, normal, relative);
                listener.Touched(b, a, e.Point, -normal, -relative);
            }
        }
        _events.Clear();
    }

    public void Clear()
    {
        _pairs.Clear();
        _events.Clear();
    }
}

/// <summary>Decides whether a pair the simulation did not report this step still touches (both bodies asleep, say).</summary>
internal interface IPairKeeper
{
    bool Keep(PairRecord pair);
}

/// <summary>Hears the pairs of a step from <see cref="ContactTracker.Dispatch"/>: <paramref name="self"/> is told about
/// <paramref name="other"/>; the normal points toward self, the relative velocity is other's minus self's.</summary>
internal interface IContactListener
{
    void Triggered(Component self, Component other);
    void Touched(Component self, Component other, Vector3 point, Vector3 normal, Vector3 relativeVelocity);
}

internal readonly record struct PairKey(int A, int B);

internal sealed class PairRecord
{
    public Component A = null!;
    public Component B = null!;
    public bool Trigger;
    public int LastSeen;
}

internal readonly record struct ContactEvent(Component A, int IdA, Component B, int IdB, bool Trigger, Vector3 Point, Vector3 NormalTowardA, Vector3 RelativeVelocity);
