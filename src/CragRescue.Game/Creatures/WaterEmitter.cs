using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace CragRescue.Game;

/// <summary>
/// Pours water as separate drops: copies of a small "water"-tagged body with a collider, thrown from here
/// with a little spread, so that a fire below can count them. Off until something switches Reemit on.
/// </summary>
public class WaterEmitter : Behaviour
{
    public Transform? drop;
    public bool Reemit;
    public float rate = 40f;
    public float speed = 2f;
    public float spread = 0.6f;
    public float lifetime = 4f;
    public int maxDrops = 200;
    public int emitted;
    /// <summary>A pool (with a <see cref="WaterSurface"/>) laid on the ground under the spout when the pour starts,
    /// growing from a splash to its full size over <see cref="puddleDrops"/> drops.</summary>
    public SceneObject? puddle;
    public int puddleDrops = 60;
    float _due;
    bool _puddleLaid;
    int _laidAt;
    SceneObject? _probe, _lastDrop;
    float _probeSince;
    Vector3 _puddleSize;
    uint _seed = 2463534242u;

    float Next()
    {
        // A fixed little generator, so that a level pours the same way every run.
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000 * 2f - 1f;
    }

    protected override void OnUpdate()
    {
        if (!Reemit || drop is null) return;
        if (puddle is not null && emitted > 0) GrowPuddle();
        if (emitted >= maxDrops) return;
        _due += rate * Time.DeltaTime;
        while (_due >= 1f && emitted < maxDrops)
        {
            _due -= 1f;
            var d = SceneObject.Clone(drop.SceneObject, Transform.Position + new Vector3(Next() * 0.15f, 0, Next() * 0.1f), Quaternion.Identity);
            d.Tag = "water";
            d.SetActive(true);
            var body = d.GetComponent<Rigidbody>();
            if (body is not null) body.Velocity = Transform.Forward * speed + new Vector3(Next() * spread, 0, Next() * spread * 0.3f);
            Destroy(d, lifetime);
            emitted++;
            _lastDrop = d;
        }
    }

    void GrowPuddle()
    {
        if (!_puddleLaid)
        {
            // The pool goes where the water comes down: the first drop that settles (or falls as far as the
            // ground under it) marks the place. A drop the fire drinks first just hands over to a later one.
            if (_probe is null || _probe.IsDestroyed || !_probe.ActiveInHierarchy) { _probe = _lastDrop; _probeSince = Time.GameTime; return; }
            var body = _probe.GetComponent<Rigidbody>();
            // Thrown level from the spout, a drop is still for a moment at first: only a later stop counts.
            bool settled = body is null || (Time.GameTime - _probeSince > 0.3f && MathF.Abs(body.Velocity.Y) < 0.3f);
            if (!settled) return;
            _puddleLaid = true;
            _laidAt = emitted;
            // Only solid ground catches the water: ropes, triggers and the bucket itself are looked through.
            int ground = Layers.GetMask("Default", "Ground");
            var from = _probe.Transform.Position + new Vector3(0, 0.5f, 0);
            if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, 40f, ground, hitTriggers: false)) { puddle = null; return; }
            _puddleSize = puddle!.Transform.LocalScale;
            puddle.Transform.SetParent(null, true);
            puddle.Transform.Position = new Vector3(hit.Point.X, hit.Point.Y + 0.03f, 0);
            puddle.Transform.Rotation = System.Numerics.Quaternion.Identity;
            puddle.SetActive(true);
        }
        float grown = 0.3f + 0.7f * Math.Clamp((emitted - _laidAt) / (float)Math.Max(1, puddleDrops), 0f, 1f);
        puddle!.Transform.LocalScale = new Vector3(_puddleSize.X * grown, _puddleSize.Y, _puddleSize.Z * grown);
    }
}
