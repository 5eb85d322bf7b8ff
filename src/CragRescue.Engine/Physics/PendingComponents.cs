namespace CragRescue.Engine.Physics;

/// <summary>
/// Bodies, colliders and joints that came, went or changed since the world last looked. They are taken in
/// between steps (never while the library steps), bodies before colliders so a collider finds its body, and
/// joints in the order they came: the solver runs faster when a chain's constraints lie in chain order.
/// </summary>
internal sealed class PendingComponents<TBody, TCollider, TJoint>
    where TBody : Component where TCollider : Component where TJoint : Component
{
    readonly List<TBody> _bodies = new();
    readonly List<TCollider> _colliders = new();
    readonly List<TJoint> _joints = new();
    // Destroyed components compare equal to each other, so the queued set goes by reference.
    readonly HashSet<TJoint> _queuedJoints = new(ReferenceEqualityComparer.Instance);
    int _lastColliderId;

    /// <summary>A new collider's id: the older collider of a pair hears of a contact first.</summary>
    public int NextColliderId() => ++_lastColliderId;

    public void Add(TBody body) => _bodies.Add(body);

    public void Add(TCollider collider) => _colliders.Add(collider);

    public void Add(TJoint joint)
    {
        if (_queuedJoints.Add(joint)) _joints.Add(joint);
    }

    public void TakeBodiesAndColliders(Action<TBody> body, Action<TCollider> collider)
    {
        for (int i = 0; i < _bodies.Count; i++) body(_bodies[i]);
        _bodies.Clear();
        for (int i = 0; i < _colliders.Count; i++) collider(_colliders[i]);
        _colliders.Clear();
    }

    /// <summary>Offers each queued joint to <paramref name="settle"/>, which says whether it needs no more
    /// attention; the others wait, in their order, for the next step.</summary>
    public void TakeJoints(Func<TJoint, bool> settle)
    {
        int kept = 0;
        for (int i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (settle(j)) _queuedJoints.Remove(j);
            else _joints[kept++] = j;
        }
        _joints.RemoveRange(kept, _joints.Count - kept);
    }
}
