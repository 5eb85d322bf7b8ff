using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace CragRescue.Engine.Physics;

/// <summary>
/// A pin between the 2D body on its own object and <see cref="ConnectedBody"/> (or the world). With
/// <see cref="AutoConfigureConnectedAnchor"/> (the default) the connected anchor is put where the anchor is when
/// the joint is made; switched off, the joint pulls the two anchors together. The joint is made at the next
/// physics step, so settings changed right after adding or cloning it still count.
/// </summary>
public sealed class HingeJoint2D : Component
{
    Rigidbody2D? _connectedBody;
    Vector2 _anchor;
    Vector2 _connectedAnchor;
    bool _autoConfigure = true;
    bool _useLimits;
    JointAngleLimits2D _limits;
    bool _useMotor;
    JointMotor2D _motor;
    float _breakForce = float.PositiveInfinity;
    bool _enableCollision;

    internal WorldLink<Physics2DWorld, Body2DActor> _link;
    internal RevoluteJoint? _joint;

    [SceneField]
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set { if (ReferenceEquals(_connectedBody, value)) return; _connectedBody = value; Rebuild(); }
    }

    /// <summary>In the own object's local XY plane.</summary>
    [SceneField]
    public Vector2 Anchor
    {
        get => _anchor;
        set { if (_anchor == value) return; _anchor = value; Rebuild(); }
    }

    /// <summary>In the connected body's local XY plane (the world's without one).</summary>
    [SceneField]
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set { if (_connectedAnchor == value) return; _connectedAnchor = value; if (!_autoConfigure) Rebuild(); }
    }

    [SceneField]
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigure;
        set { if (_autoConfigure == value) return; _autoConfigure = value; Rebuild(); }
    }

    [SceneField]
    public bool UseLimits { get => _useLimits; set { _useLimits = value; Apply(); } }

    [SceneField]
    public JointAngleLimits2D Limits { get => _limits; set { _limits = value; Apply(); } }

    [SceneField]
    public bool UseMotor { get => _useMotor; set { _useMotor = value; Apply(); } }

    [SceneField]
    public JointMotor2D Motor { get => _motor; set { _motor = value; Apply(); } }

    [SceneField]
    public float BreakForce
    {
        get => _breakForce;
        set => _breakForce = float.IsNaN(value) ? float.PositiveInfinity : Math.Max(0f, value);
    }

    [SceneField]
    public bool EnableCollision
    {
        get => _enableCollision;
        set { _enableCollision = value; if (_joint is not null) _joint.CollideConnected = value; }
    }

    public bool IsConnected => _joint is not null;

    /// <summary>Degrees the own body has turned relative to the connected one since the joint was made.</summary>
    public float JointAngle => _joint is null ? 0f : -_joint.JointAngle * Mathf.Rad2Deg;


    internal Rigidbody2D? ConnectedBodyRaw => _connectedBody;

    void Rebuild() => _link.World?.JointChanged(this);

    internal void SetConfiguredAnchor(Vector2 v) => _connectedAnchor = v;

    /// <summary>Pushes limits and motor into the library's joint. Its angle runs from the connected body to the
    /// own one, the other way round to ours, so both are mirrored.</summary>
    internal void Apply()
    {
        if (_joint is null) return;
        float lo = Math.Min(_limits.Min, _limits.Max) * Mathf.Deg2Rad, hi = Math.Max(_limits.Min, _limits.Max) * Mathf.Deg2Rad;
        _joint.SetLimits(-hi, -lo);
        _joint.LimitEnabled = _useLimits;
        _joint.MotorSpeed = -_motor.MotorSpeed * Mathf.Deg2Rad;
        _joint.MaxMotorTorque = Math.Max(0f, _motor.MaxMotorTorque);
        _joint.MotorEnabled = _useMotor;
        _joint.CollideConnected = _enableCollision;
        _joint.BodyA.Awake = true;
    }
}
