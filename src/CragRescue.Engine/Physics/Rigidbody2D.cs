using System.Numerics;

namespace CragRescue.Engine.Physics;

/// <summary>
/// Puts its object under the 2D simulation in the XY plane: the body's position goes to the transform's X and
/// Y (Z is kept) and its angle to the rotation about Z. As in 3D, kinematic bodies follow their transform and
/// dynamic ones are teleported when their transform is moved by hand. Angles are in degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D _bodyType;
    float _mass = 1f;
    float _gravityScale = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _freezeRotation;
    Vector2 _velocity;
    float _angularVelocity;

    internal WorldLink<Physics2DWorld, Body2DActor> _link;
    internal Vector2 _pendingVelocityChange;
    internal float _pendingAngularImpulse;

    [SceneField]
    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set { if (_bodyType == value) return; _bodyType = value; _link.World?.BodyTypeChanged(this); }
    }

    /// <summary>Shorthand for a kinematic body type (true) or a dynamic one (false).</summary>
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    [SceneField, SceneRange(1e-4, 100_000)]
    public float Mass
    {
        get => _mass;
        set
        {
            value = float.IsFinite(value) ? Math.Max(value, 1e-5f) : 1f;
            if (_mass == value) return;
            _mass = value;
            _link.World?.BodyMassChanged(this);
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 = no gravity).</summary>
    [SceneField]
    public float GravityScale
    {
        get => _gravityScale;
        set { if (!float.IsFinite(value) || _gravityScale == value) return; _gravityScale = value; _link.World?.BodySettingsChanged(this); }
    }

    [SceneField]
    public float Drag
    {
        get => _drag;
        set { _drag = Math.Max(0f, value); _link.World?.BodySettingsChanged(this); }
    }

    [SceneField]
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = Math.Max(0f, value); _link.World?.BodySettingsChanged(this); }
    }

    [SceneField]
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; _link.World?.BodySettingsChanged(this); }
    }

    public Vector2 Velocity
    {
        get
        {
            if (_link.Actor is null) return _velocity;
            if (_bodyType != RigidbodyType2D.Dynamic) return _link.Actor.KinematicVelocity;
            return _link.Actor.Body.LinearVelocity.ToNumerics();
        }
        set
        {
            if (!AetherMath.IsFinite(value)) return;
            if (_link.Actor is null || _bodyType != RigidbodyType2D.Dynamic) { _velocity = value; return; }
            _link.Actor.Body.LinearVelocity = value.ToA();
            _link.Actor.Body.Awake = true;
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get
        {
            if (_link.Actor is null) return _angularVelocity;
            if (_bodyType != RigidbodyType2D.Dynamic) return _link.Actor.KinematicAngularVelocity * Mathf.Rad2Deg;
            return _link.Actor.Body.AngularVelocity * Mathf.Rad2Deg;
        }
        set
        {
            if (!float.IsFinite(value)) return;
            if (_link.Actor is null || _bodyType != RigidbodyType2D.Dynamic) { _angularVelocity = value; return; }
            _link.Actor.Body.AngularVelocity = value * Mathf.Deg2Rad;
            _link.Actor.Body.Awake = true;
        }
    }

    public Vector2 Position
    {
        get => _link.Actor is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : _link.Actor.Body.Position.ToNumerics();
        set => MovePosition(value);
    }

    /// <summary>Angle about Z in degrees.</summary>
    public float Rotation
    {
        get => (_link.Actor is null ? AetherMath.ZAngle(Transform.Rotation) : _link.Actor.Body.Rotation) * Mathf.Rad2Deg;
        set => MoveRotation(value);
    }

    public bool IsSleeping => _link.Actor is not null && !_link.Actor.Body.Awake;

    public bool IsSimulated => _link.Actor is not null;

    /// <summary>A force through the centre of mass; a continuous force acts over one physics step.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!AetherMath.IsFinite(force)) return;
        _pendingVelocityChange += mode == ForceMode2D.Force ? force * (Time.FixedDeltaTime / _mass) : force / _mass;
    }

    /// <summary>A torque about Z (counter-clockwise positive).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque)) return;
        _pendingAngularImpulse += mode == ForceMode2D.Force ? torque * Time.FixedDeltaTime : torque;
    }

    /// <summary>Moves the body to a point of the XY plane: a kinematic body sweeps there in the next physics
    /// step (the cutter does this), a dynamic one is teleported. The transform follows at once.</summary>
    public void MovePosition(Vector2 position)
    {
        if (!AetherMath.IsFinite(position)) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(position.X, position.Y, p.Z);
    }

    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) return;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad);
    }

    public void Sleep()
    {
        if (_link.Actor is not null) _link.Actor.Body.Awake = false;
    }

    public void WakeUp()
    {
        if (_link.Actor is not null && _link.Actor.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) _link.Actor.Body.Awake = true;
    }

    internal (Vector2 Linear, float Angular) TakeStartVelocity()
    {
        var v = (_velocity, _angularVelocity);
        _velocity = Vector2.Zero;
        _angularVelocity = 0f;
        return v;
    }
}
