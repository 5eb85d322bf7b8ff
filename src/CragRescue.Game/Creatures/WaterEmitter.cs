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
    float _due;
    uint _seed = 2463534242u;

    float Next()
    {
        // A fixed little generator, so that a level pours the same way every run.
        _seed ^= _seed << 13; _seed ^= _seed >> 17; _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000 * 2f - 1f;
    }

    protected override void OnUpdate()
    {
        if (!Reemit || drop is null || emitted >= maxDrops) return;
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
        }
    }
}
