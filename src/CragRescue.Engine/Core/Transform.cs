/*
 * Holds the place of a scene object in the tree and turns its local pose into a world pose on
 * demand. The local position, rotation and scale are the stored truth, and world setters convert
 * through the parent into them. A change goes through MarkDirty, which flags this transform and
 * its whole subtree; the next world read calls Refresh, which brings the ancestors up to date
 * first and then rebuilds the cached matrix, rotation and scale. SetParent and SiblingIndex edit
 * the links, and the runtime keeps the order of objects without a parent.
 */
using System.Numerics;

namespace CragRescue.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, plus its ordered children.
/// Axes: +X right, +Y up, +Z forward. World values are cached and recomputed when a parent changes.
/// </summary>
public sealed class Transform : Component
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    internal readonly List<Transform> _children = new();

    /// <summary>
    /// True while the three cached world values below are out of date. Code that writes a local
    /// field directly must call MarkDirty afterwards.
    /// </summary>
    bool _dirty = true;
    Matrix4x4 _localToWorld;
    Quaternion _worldRotation;
    Vector3 _lossyScale;

    /// <summary>Grows every time the world pose of this transform may have changed (its own or a parent's).</summary>
    public int PoseVersion { get; private set; }

    internal Transform() { }

    public Transform? Parent => _parent;
    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// This is the live list, so re-parenting or reordering children while enumerating it makes the
    /// enumeration throw; loop over a copy for that.
    /// </summary>
    public IReadOnlyList<Transform> Children => _children;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized so that rounding from repeated multiplication doesn't build up into a
        // rotation that also scales.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathf.ToEuler(_localRotation);
        set => LocalRotation = Mathf.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        // With a parent at x = 10 and scale 2, setting world x = 14 stores local x = 2.
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent times local, so the parent's inverse goes on the left.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Mathf.ToEuler(Rotation);
        set => Rotation = Mathf.Euler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        // Inverted anew on each read, unlike the cached forward matrix; take it once when
        // converting many points.
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathf.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        // Turns from the world X axis, not from the current pose, so any earlier roll about the
        // new direction is lost.
        set => Rotation = Quaternion.Normalize(FromToRotation(Vector3.UnitX, value));
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quaternion.Normalize(FromToRotation(Vector3.UnitY, value));
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Written to the fields directly so the subtree is marked once, not once per value.
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    // ---- space conversions ----

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>Rotates a direction into world space (scale does not apply).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    // ---- motion ----

    /// <summary>Moves by <paramref name="delta"/> along the object's own axes (Self) or the world's.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
    {
        // The delta is rotated but not scaled: a delta of length 1 moves one world unit even on an
        // object of scale 2.
        if (space == Space.Self) Position += TransformDirection(delta);
        else Position += delta;
    }

    /// <summary>Rotates by Euler angles in degrees about the object's own axes (Self) or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Mathf.Euler(eulerDegrees);
        // In a quaternion product the right factor applies first. With q on the right the turn is
        // about the object's own axes, with q on the left about the world's.
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        // An axis of almost no length has no direction, and normalizing zero would put NaN into
        // the rotation.
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        if (space == Space.Self) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates so that forward points at <paramref name="worldPoint"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3? worldUp = null)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Mathf.LookRotation(dir, worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    // ---- hierarchy ----

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too. It
        // runs before any link changes, which leaves the tree intact when it throws.
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");

        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // Read before the links change, because a refresh works through the current parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        // Taken under the old parent, for ActivityChanged at the end.
        bool wasActive = SceneObject.ActiveInHierarchy;
        var old = _parent;
        old?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        SceneObject.Runtime.OnParentChanged(SceneObject, old, parent);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(wp);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                // Divides per axis: world scale 6 under a parent of world scale 2 gives local 3.
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Needed even when the local pose was kept, since the same local values give another world
        // pose under the new parent.
        MarkDirty();
        SceneObject.ActivityChanged(wasActive);
    }

    /// <summary>
    /// Returns the scale undivided when the parent's is nearly zero, which avoids an infinite or
    /// NaN local scale.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public int SiblingIndex
    {
        get => _parent is null ? SceneObject.Runtime.RootIndexOf(SceneObject) : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null) { SceneObject.Runtime.SetRootIndex(SceneObject, value); return; }
            var list = _parent._children;
            list.Remove(this);
            // The clamp uses the count after removal, which is the last slot. With three children,
            // int.MaxValue becomes 2 and the transform ends up last.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Finds a descendant by a path of child names ("Body/Head"); active or not.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "Body//Head" equals "Body/Head" and an empty path
            // returns this transform.
            if (part.Length == 0) continue;
            if (part == "..") { t = t._parent; if (t is null) return null; continue; }
            Transform? next = null;
            // Takes the first match and doesn't come back to try another: with two children named
            // "Body", a "Head" under the second is not found.
            foreach (var c in t._children)
                if (!c.SceneObject._destroyPending && c.SceneObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search for a descendant with the given name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            // A child is tested before its own subtree, and that subtree before the next sibling.
            // This transform itself is not tested.
            if (c.SceneObject.Name == name && !c.SceneObject._destroyPending) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform ancestor)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent) if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>The path from the root, as "Root/Child/Leaf".</summary>
    public string Path => _parent is null ? SceneObject.Name : _parent.Path + "/" + SceneObject.Name;

    // ---- caching ----

    void MarkDirty()
    {
        // Grows even when the cache is already stale, so code comparing versions notices each
        // change. For the same reason the children are visited in both cases.
        PoseVersion++;
        if (_dirty) { DirtyChildrenOf(this); return; }
        _dirty = true;
        DirtyChildrenOf(this);
    }

    static void DirtyChildrenOf(Transform t)
    {
        var list = t._children;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            c.PoseVersion++;
            if (!c._dirty) c._dirty = true;
            DirtyChildrenOf(c);
        }
    }

    void Refresh()
    {
        if (!_dirty) return;
        // Row-vector order: scale, then rotation, then translation. With scale 2 and offset 10 a
        // point at 1 lands at 12; translating first would give 22.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // Reading the parent's properties refreshes it first, up to the root. Matrices apply
            // left to right, quaternions right to left, hence the opposite order of the two
            // products.
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyScale = _parent.LossyScale * _localScale;
        }
        _dirty = false;
    }

    static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        // Opposite directions have a cross product near zero and so give no axis. Any axis
        // perpendicular to the start will do for the half turn; the second try covers a start
        // along X, where the first is zero.
        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        // The cross product with 1 + dot, normalized, is the half-angle quaternion. At 90 degrees
        // both parts have length 1 and become 0.707, the sine and cosine of 45 degrees.
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }
}
