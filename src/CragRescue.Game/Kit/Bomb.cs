using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Physics;

namespace tavren;

/// <summary>A 2D bomb: the first thing it touches sets it off, and whatever can be killed nearby is.</summary>
public class Bomb : Behaviour
{
    public float explosionRadius = 2f;
    public SceneObject? explosionEffect;

    bool _exploded;

    protected override void OnContactBegin2D(Collision2D collision) => Explode();

    public void Explode()
    {
        // Several contacts can begin in one step; the bomb goes off once.
        if (_exploded) return;
        _exploded = true;
        var at = Transform.Position;
        if (explosionEffect is not null) Instantiate(explosionEffect, at, Quaternion.Identity);
        foreach (var c in Physics2D.OverlapCircleAll(new Vector2(at.X, at.Y), explosionRadius))
            foreach (var k in c.SceneObject.GetComponents<IKillable>()) k.Kill();
        Destroy(SceneObject);
    }
}
