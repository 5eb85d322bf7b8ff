using System.Numerics;
using Jitter2.Dynamics.Constraints;
using JHingeJoint = Jitter2.Dynamics.Constraints.HingeJoint;

namespace CragRescue.Engine.Physics;

/// <summary>
/// Lets the bodies turn about one <see cref="Axis"/> (in the own object's local space) through the anchor,
/// optionally between <see cref="Limits"/> and driven by a <see cref="Motor"/>. Limits and motor act at once.
/// </summary>
public sealed class HingeJoint : Joint
{
    Vector3 _axis = Vector3.UnitX;
    bool _useLimits;
    JointLimits _limits;
    bool _useMotor;
    JointMotor _motor;
    JHingeJoint? _hinge;

    [SceneField]
    public Vector3 Axis
    {
        get => _axis;
        set { if (_axis == value) return; _axis = value; Rebuild(); }
    }

    [SceneField]
    public bool UseLimits { get => _useLimits; set { _useLimits = value; Apply(); } }

    [SceneField]
    public JointLimits Limits { get => _limits; set { _limits = value; Apply(); } }

    [SceneField]
    public bool UseMotor { get => _useMotor; set { _useMotor = value; Apply(); } }

    [SceneField]
    public JointMotor Motor { get => _motor; set { _motor = value; Apply(); } }

    /// <summary>The hinge's angle in degrees from its pose when the joint was made, turning by the right-hand
    /// rule about <see cref="Axis"/>.</summary>
    // The library counts the other way round, so its angle and limits are mirrored here.
    public float Angle => _hinge is null ? 0f : -(float)_hinge.HingeAngle.Angle.Degree;

    internal override void Build(in JointFrame f, List<Constraint> into)
    {
        var axis = _axis.LengthSquared() > 1e-12f ? Vector3.Normalize(_axis) : Vector3.UnitX;
        var worldAxis = Vector3.Normalize(Vector3.Transform(axis, f.Rotation));
        // Always built with a motor: switching it on and off only changes its torque, so the hinge keeps its zero angle.
        _hinge = new JHingeJoint(f.World, f.Body1, f.Body2, f.WorldAnchor.ToJ(), worldAxis.ToJ(), Range(), JointDrive.Motor);
        if (Vector3.DistanceSquared(f.WorldAnchor, f.WorldConnectedAnchor) > 1e-10f) _hinge.BallSocket.Anchor2 = f.WorldConnectedAnchor.ToJ();
        foreach (var c in _hinge.Constraints) into.Add(c);
        ApplyMotor();
    }

    AngularLimit Range()
    {
        if (!_useLimits) return AngularLimit.Full;
        float lo = Math.Clamp(_limits.Min, -180f, 180f), hi = Math.Clamp(_limits.Max, -180f, 180f);
        if (lo > hi) (lo, hi) = (hi, lo);
        return AngularLimit.FromDegree(-hi, -lo);
    }

    void ApplyMotor()
    {
        if (_hinge?.Motor is not { } m) return;
        m.TargetVelocity = -_motor.TargetVelocity * Mathf.Deg2Rad;
        m.MaximumTorque = _useMotor && !_motor.FreeSpin ? Math.Max(0f, _motor.Force) : 0f;
    }

    void Apply()
    {
        if (!_built || _hinge is null) return;
        _hinge.HingeAngle.Limit = Range();
        ApplyMotor();
        _link.World?.WakeBody(_hinge.Body1);
    }
}
