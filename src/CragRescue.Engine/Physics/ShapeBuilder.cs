using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CragRescue.Engine.Physics;

/// <summary>
/// Turns a collider's settings into shapes placed in its body's frame. The collider's own transform (and its
/// offset from the body when it sits on a child object) and its world scale are folded in here, so the
/// colliders themselves only describe their size in their own local space.
/// </summary>
internal sealed class ShapeBuilder
{
    readonly List<RigidBodyShape> _shapes = new();
    Collider _owner = null!;
    Vector3 _relPos;
    Quaternion _relRot;
    Vector3 _scale;
    bool _forceConvex;

    public List<RigidBodyShape> Shapes => _shapes;

    /// <summary>World scale of the collider being built (absolute values).</summary>
    public Vector3 Scale => _scale;

    /// <summary>Non-convex meshes are only possible on bodies that never move by themselves.</summary>
    public bool ForceConvex => _forceConvex;

    public void Begin(Collider owner, Vector3 bodyPosition, Quaternion bodyRotation, bool forceConvex)
    {
        _shapes.Clear();
        _owner = owner;
        var t = owner.Transform;
        var inv = Quaternion.Inverse(bodyRotation);
        _relRot = Quaternion.Normalize(inv * t.Rotation);
        _relPos = Vector3.Transform(t.Position - bodyPosition, inv);
        _scale = JitterMath.Abs(t.LossyScale);
        _forceConvex = forceConvex;
    }

    /// <summary>A point in the collider's local space, in the body's frame.</summary>
    public Vector3 ToBody(Vector3 local) => _relPos + Vector3.Transform(local * _scale, _relRot);

    static float Positive(float v) => float.IsFinite(v) && v > 1e-4f ? v : 1e-4f;

    public void AddSphere(Vector3 center, float radius)
    {
        float r = Positive(radius * MathF.Max(_scale.X, MathF.Max(_scale.Y, _scale.Z)));
        var offset = ToBody(center);
        if (offset.LengthSquared() < 1e-12f) _shapes.Add(new SphereProxy(r, _owner));
        else _shapes.Add(new TransformedProxy(new SphereShape(r), offset.ToJ(), JMatrix.Identity, _owner));
    }

    public void AddBox(Vector3 center, Vector3 size)
    {
        var s = JitterMath.Abs(size) * _scale;
        var js = new JVector(Positive(s.X), Positive(s.Y), Positive(s.Z));
        var offset = ToBody(center);
        if (IsPlain(offset, _relRot)) _shapes.Add(new BoxProxy(js, _owner));
        else _shapes.Add(Wrap(new BoxShape(js), offset, _relRot));
    }

    /// <summary>A capsule of total <paramref name="height"/> (caps included) along local axis 0 = X, 1 = Y, 2 = Z.</summary>
    public void AddCapsule(Vector3 center, float radius, float height, int direction)
    {
        float axisScale, radialScale;
        Quaternion toAxis;
        switch (direction)
        {
            case 0:
                axisScale = _scale.X; radialScale = MathF.Max(_scale.Y, _scale.Z);
                toAxis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2); // library capsules run along Y
                break;
            case 2:
                axisScale = _scale.Z; radialScale = MathF.Max(_scale.X, _scale.Y);
                toAxis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                break;
            default:
                axisScale = _scale.Y; radialScale = MathF.Max(_scale.X, _scale.Z);
                toAxis = Quaternion.Identity;
                break;
        }
        float r = Positive(radius * radialScale);
        float length = MathF.Max(0f, height * axisScale - 2f * r);
        var rot = Quaternion.Normalize(_relRot * toAxis);
        var offset = ToBody(center);
        if (IsPlain(offset, rot)) _shapes.Add(new CapsuleProxy(r, length, _owner));
        else _shapes.Add(Wrap(new CapsuleShape(r, length), offset, rot));
    }

    /// <summary>The convex hull of points given in the collider's local space.</summary>
    public void AddHull(ReadOnlySpan<Vector3> points)
    {
        if (points.Length < 4) return;
        var buffer = new JVector[points.Length];
        for (int i = 0; i < points.Length; i++) buffer[i] = ToBody(points[i]).ToJ();
        try { _shapes.Add(new PointCloudProxy(buffer, _owner)); }
        catch (ArgumentException e) { Log.Error($"{_owner}: mesh hull rejected: {e.Message}"); }
    }

    /// <summary>A triangle soup in the collider's local space (static and kinematic bodies only).</summary>
    public void AddTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles)
    {
        if (vertices.Length < 3 || triangles.Length < 3) return;
        var v = new JVector[vertices.Length];
        for (int i = 0; i < v.Length; i++) v[i] = ToBody(vertices[i]).ToJ();
        int count = triangles.Length - triangles.Length % 3;
        for (int i = 0; i < count; i++)
            if ((uint)triangles[i] >= (uint)v.Length)
            {
                Log.Error($"{_owner}: mesh triangle index {triangles[i]} is outside its {v.Length} vertices");
                return;
            }
        TriangleMesh mesh;
        try { mesh = new TriangleMesh(v, triangles[..count], ignoreDegenerated: true); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"{_owner}: mesh rejected: {e.Message}");
            return;
        }
        int n = mesh.Indices.Length;
        for (int i = 0; i < n; i++) _shapes.Add(new TriangleProxy(mesh, i, _owner));
    }

    // A shape centred on the body and lined up with it needs no wrapper (which costs a little on every test).
    static bool IsPlain(Vector3 offset, Quaternion rot) => MathF.Abs(rot.W) > 0.999999f && offset.LengthSquared() < 1e-12f;

    TransformedProxy Wrap(RigidBodyShape inner, Vector3 offset, Quaternion rot)
        => new(inner, offset.ToJ(), JitterMath.RotationMatrix(rot), _owner);
}
