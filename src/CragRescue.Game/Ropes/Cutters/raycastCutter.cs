using System.Numerics;
using CragRescue.Engine;
using CragRescue.Engine.Physics;
using tavren;

namespace CragRescue.Game;

/// <summary>A fixed cutter: a 2D ray from this point that cuts every kit link it meets, frame after frame.</summary>
/// <remarks>The name, odd spelling and all, is the one the scene files bind: it must not be corrected.</remarks>
public class raycastCutter : Behaviour
{
    public Vector2 direction;

    // The line logged for what the ray meets, made once per object it meets rather than once a frame.
    SceneObject? _lastHit;
    string _lastLine = "";

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        var hit = Physics2D.Raycast(new Vector2(p.X, p.Y), direction, Physics2D.UnlimitedDistance, Physics2D.DefaultRaycastLayers);
        if (!hit) return;
        var obj = hit.SceneObject!;
        if (!ReferenceEquals(obj, _lastHit)) (_lastHit, _lastLine) = (obj, "aa " + obj.Name);
        Log.Info(_lastLine);
        if (!obj.CompareTag("Chain")) return;
        obj.GetComponentInParent<Rope>()?.Cut(obj.Transform, p);
    }
}
