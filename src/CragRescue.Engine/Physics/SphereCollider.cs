using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>A sphere; the largest axis of the transform's scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;
    Vector3 _center;

    [SceneField]
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; OnShapeChanged(); }
    }

    /// <summary>Centre in the object's local space.</summary>
    [SceneField]
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; OnShapeChanged(); }
    }

    internal override void AddShapes(ShapeBuilder builder) => builder.AddSphere(_center, _radius);
}
