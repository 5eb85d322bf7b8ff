/*
 * Keeps a capsule's measurements and passes them to the ShapeBuilder as stored; a setter calls
 * OnShapeChanged only when the stored value differs.
 */
using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>A capsule: <see cref="Height"/> is the full length including both caps, along the axis
/// <see cref="Direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;
    Vector3 _center;

    [SceneField]
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; OnShapeChanged(); }
    }

    [SceneField]
    public float Height
    {
        get => _height;
        // Height is not checked against the radius here; AddCapsule receives both as set.
        set { if (_height == value) return; _height = value; OnShapeChanged(); }
    }

    [SceneField]
    public int Direction
    {
        get => _direction;
        set
        {
            // Clamping comes before the comparison, so setting 5 while the axis is already 2
            // counts as no change and signals nothing.
            value = Math.Clamp(value, 0, 2);
            if (_direction == value) return;
            _direction = value;
            OnShapeChanged();
        }
    }

    [SceneField]
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; OnShapeChanged(); }
    }

    internal override void AddShapes(ShapeBuilder builder) => builder.AddCapsule(_center, _radius, _height, _direction);
}
