using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>An axis-aligned box in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;
    Vector3 _center;

    /// <summary>Full edge lengths in the object's local space.</summary>
    [SceneField]
    public Vector3 Size
    {
        get => _size;
        set { if (_size == value) return; _size = value; OnShapeChanged(); }
    }

    [SceneField]
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; OnShapeChanged(); }
    }

    internal override void AddShapes(ShapeBuilder builder) => builder.AddBox(_center, _size);
}
