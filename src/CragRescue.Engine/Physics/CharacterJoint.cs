using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace CragRescue.Engine.Physics;

/// <summary>
/// A ball joint with limits, as ropes and limbs use: the bodies turn about <see cref="Axis"/> (twist, between
/// <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/>) and swing away from it, up to
/// <see cref="Swing1Limit"/> when turning about <see cref="SwingAxis"/> and up to <see cref="Swing2Limit"/> about
/// the axis at right angles to both. Axes are in the own object's local space; angles in degrees.
/// Changing a limit acts at once; changing an axis rebuilds the joint at the current pose.
/// </summary>
public sealed class CharacterJoint : Joint
{
    Vector3 _axis = Vector3.UnitX;
    Vector3 _swingAxis = Vector3.UnitY;
    SoftJointLimit _lowTwist = new(-20f);
    SoftJointLimit _highTwist = new(70f);
    SoftJointLimit _swing1 = new(40f);
    SoftJointLimit _swing2 = new(40f);

    TwistAngle? _twist;
    EllipticalConeLimit? _cone;

    [SceneField]
    public Vector3 Axis
    {
        get => _axis;
        set { if (_axis == value) return; _axis = value; Rebuild(); }
    }

    [SceneField]
    public Vector3 SwingAxis
    {
        get => _swingAxis;
        set { if (_swingAxis == value) return; _swingAxis = value; Rebuild(); }
    }

    [SceneField]
    public SoftJointLimit LowTwistLimit { get => _lowTwist; set { _lowTwist = value; ApplyLimits(); } }

    [SceneField]
    public SoftJointLimit HighTwistLimit { get => _highTwist; set { _highTwist = value; ApplyLimits(); } }

    [SceneField]
    public SoftJointLimit Swing1Limit { get => _swing1; set { _swing1 = value; ApplyLimits(); } }

    [SceneField]
    public SoftJointLimit Swing2Limit { get => _swing2; set { _swing2 = value; ApplyLimits(); } }

    internal override void Build(in JointFrame f, List<Constraint> into)
    {
        var ball = f.World.CreateConstraint<BallSocket>(f.Body1, f.Body2);
        ball.Initialize(f.WorldAnchor.ToJ());
        if (Vector3.DistanceSquared(f.WorldAnchor, f.WorldConnectedAnchor) > 1e-10f) ball.Anchor2 = f.WorldConnectedAnchor.ToJ();
        into.Add(ball);

        var (axis, reference) = Axes(f.Rotation);
        _twist = f.World.CreateConstraint<TwistAngle>(f.Body1, f.Body2);
        _twist.Initialize(axis.ToJ(), axis.ToJ(), TwistRange());
        into.Add(_twist);

        _cone = f.World.CreateConstraint<EllipticalConeLimit>(f.Body1, f.Body2);
        _cone.Initialize(axis.ToJ(), reference.ToJ(), SwingRange(_swing1), SwingRange(_swing2));
        into.Add(_cone);
    }

    (Vector3 Axis, Vector3 Reference) Axes(Quaternion rotation)
    {
        var axis = _axis.LengthSquared() > 1e-12f ? Vector3.Normalize(_axis) : Vector3.UnitX;
        var swing = _swingAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(_swingAxis) : Vector3.UnitY;
        // Turning about the swing axis tilts the twist axis toward swing × axis: that is the first semiaxis.
        var reference = Vector3.Cross(swing, axis);
        if (reference.LengthSquared() < 1e-8f)
            reference = Vector3.Cross(MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ, axis);
        return (Vector3.Normalize(Vector3.Transform(axis, rotation)), Vector3.Normalize(Vector3.Transform(Vector3.Normalize(reference), rotation)));
    }

    AngularLimit TwistRange()
    {
        float lo = Math.Clamp(_lowTwist.Limit, -179f, 179f), hi = Math.Clamp(_highTwist.Limit, -179f, 179f);
        if (lo > hi) (lo, hi) = (hi, lo);
        return AngularLimit.FromDegree(lo, hi);
    }

    // The cone needs an opening strictly between 0 and 180 degrees.
    static AngularLimit SwingRange(SoftJointLimit l)
        => new(JAngle.FromDegree(0f), JAngle.FromDegree(Math.Clamp(MathF.Abs(l.Limit), 0.5f, 177f)));

    void ApplyLimits()
    {
        if (!_built) return;
        if (_twist is not null) _twist.Limit = TwistRange();
        _cone?.SetLimits(SwingRange(_swing1), SwingRange(_swing2));
    }
}
